using Engine;

namespace PondHop.Network;

/// <summary>
/// The network's requests to the host bridge. The bridge plugs its own calls in here when it starts;
/// until then a request is only logged.
/// </summary>
public static class BridgeHooks
{
    /// <summary>Sends "set_servuid"; set by the host bridge.</summary>
    public static Action? SetServerUid { get; set; }

    /// <summary>Sends "dmp_active_report"; set by the host bridge.</summary>
    public static Action? ReportDmpActiveEvent { get; set; }

    /// <summary>Sends "sdklogin" and keeps the callback for "SDKLogin_End"; set by the host bridge.</summary>
    public static Action<Action>? SdkLogin { get; set; }

    /// <summary>Sends "int_sdk_uuid"; set by the host bridge.</summary>
    public static Action? ReqUUID { get; set; }

    /// <summary>Asks the host for its SDK login; <paramref name="callback"/> runs at the end of every SDK login it reports.</summary>
    public static void CallSdkLogin(Action callback)
    {
        if (SdkLogin != null)
            SdkLogin(callback);
        else
            Debug.LogError("host bridge not attached: sdklogin not sent, the login waits");
    }

    public static void CallReqUUID()
    {
        if (ReqUUID != null)
            ReqUUID();
        else
            Debug.Log("host bridge not attached: int_sdk_uuid not sent");
    }

    public static void CallSetServerUid()
    {
        if (SetServerUid != null)
            SetServerUid();
        else
            Debug.Log("host bridge not attached: set_servuid not sent");
    }

    public static void CallReportDmpActiveEvent()
    {
        if (ReportDmpActiveEvent != null)
            ReportDmpActiveEvent();
        else
            Debug.Log("host bridge not attached: dmp_active_report not sent");
    }
}
