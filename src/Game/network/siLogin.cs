using Engine;
using Engine.Hosting;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// The login: the SDK user id and the device's identity, no credentials. Success creates the account record, or
/// reloads it on a later login; an answer that yields no account counts as failed.
/// </summary>
public class siLogin : ServerImplBase
{
    public siLogin(string folder, string name, string info) : base(folder, name, info)
    {
    }

    public override void StartRun(onWebSeesionRet? retCallback)
    {
        base.StartRun(retCallback);
        var request = new webSecretDataPost(methodName);
        request.addPostItem("qpOpenId", _gameProgress.qpsdk_openid);
        request.addPostItem("clientCode", Application.version);
        request.addPostItem("channel", _gameProgress.qpsdk_channelid);
        request.addPostItem("oaid", _gameProgress.qpsdk_oaid);
        request.addPostItem("imei", _gameProgress.qpsdk_imei);
        request.addPostItem("androidId", _gameProgress.qpsdk_androidId);
        request.addPostItem("mac", _gameProgress.qpsdk_mac);
        startRequest(request);
    }

    public override void OnSessionRet(webRet ret, webSession session)
    {
        if (ret == webRet.success)
        {
            try
            {
                if (netConfigBase.LoginComplete)
                    netConfigBase.getConfig<ncUserInfo>()!.loadJson(session.getData);
                else
                    netConfigBase.rigisterConfig(new ncUserInfo(session.getData));
            }
            catch (Exception e)
            {
                // Record errors name members and JSON kinds only; other exceptions are named by type.
                Debug.LogWarning("login answer yields no account: " + (e is ServerDataException ? e.Message : e.GetType().Name));
                ret = webRet.failed;
            }
        }
        base.OnSessionRet(ret, session);
    }
}
