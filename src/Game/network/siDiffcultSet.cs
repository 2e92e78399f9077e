namespace SubSystem.Network;

/// <summary>The difficulty table call: fetches the sections into <see cref="ncDifficultSet"/>.</summary>
public class siDiffcultSet : ServerImplBase
{
    public siDiffcultSet(string folder, string name, string info) : base(folder, name, info)
    {
    }

    public override void StartRun(onWebSeesionRet? retCallback)
    {
        base.StartRun(retCallback);
        startConfigRequest("difficulty");
    }

    public override void OnSessionRet(webRet ret, webSession session) => finishConfig(ret, session, json => new ncDifficultSet(json));
}
