namespace SubSystem.Network;

/// <summary>The normal red bag table call: fetches its rows into <see cref="ncNormalRegbagCfg"/>.</summary>
public class siNormalRegBagSet : ServerImplBase
{
    public siNormalRegBagSet(string folder, string name, string info) : base(folder, name, info)
    {
    }

    public override void StartRun(onWebSeesionRet? retCallback)
    {
        base.StartRun(retCallback);
        startConfigRequest("reward");
    }

    public override void OnSessionRet(webRet ret, webSession session) => finishConfig(ret, session, json => new ncNormalRegbagCfg(json));
}
