using Engine;

namespace PondHop.Network;

/// <summary>
/// The network's requests to the host bridge. The bridge plugs its own calls in here when it starts;
/// until then a request is only logged.
/// </summary>
public static class BridgeHooks
{
    /// <summary>Sends "set_servuid"; set by the host bridge.</summary>
    public static Action? setServerUid;

    /// <summary>Sends "dmp_active_report"; set by the host bridge.</summary>
    public static Action? reportDmpActiveEvent;

    /// <summary>Sends "sdklogin" and keeps the callback for "SDKLogin_End"; set by the host bridge.</summary>
    public static Action<Action>? sdkLogin;

    /// <summary>Sends "int_sdk_uuid"; set by the host bridge.</summary>
    public static Action? reqUUID;

    /// <summary>Asks the host for its SDK login; <paramref name="callback"/> runs at the end of every SDK login it reports.</summary>
    public static void callSdkLogin(Action callback)
    {
        if (sdkLogin != null)
            sdkLogin(callback);
        else
            Debug.LogError("host bridge not attached: sdklogin not sent, the login waits");
    }

    public static void callReqUUID()
    {
        if (reqUUID != null)
            reqUUID();
        else
            Debug.Log("host bridge not attached: int_sdk_uuid not sent");
    }

    public static void callSetServerUid()
    {
        if (setServerUid != null)
            setServerUid();
        else
            Debug.Log("host bridge not attached: set_servuid not sent");
    }

    public static void callReportDmpActiveEvent()
    {
        if (reportDmpActiveEvent != null)
            reportDmpActiveEvent();
        else
            Debug.Log("host bridge not attached: dmp_active_report not sent");
    }
}
