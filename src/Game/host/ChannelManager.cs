using System.Diagnostics.CodeAnalysis;
using CoreFramework;
using Engine;
using PondHop.Host;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// The host bridge: the only part of the game that talks to the host activity. Commands go out through four
/// host methods with string arguments; the host answers through the public entry points of this object, which
/// it addresses by the object's name (sent with "cmd_Init"). Process-wide; main thread only.
/// </summary>
public partial class ChannelManager : Singleton<ChannelManager>
{
    public const string GeneralEntryPoint = "onJNICallabck";

    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static of the host bridge; ProcessState.Reset puts it back.")]
    public static IHostActivity? jo;
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static of the host bridge; ProcessState.Reset puts it back.")]
    public static Action<adsRewardRet>? _rewardCallback;
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static of the host bridge; ProcessState.Reset puts it back.")]
    public static Action<adsSplashRet>? _splashCallback;
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static of the host bridge; ProcessState.Reset puts it back.")]
    public static Action? _sdkLoginCallback;
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static of the host bridge; ProcessState.Reset puts it back.")]
    public static Action<string>? _wxLoginCallback;
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static of the host bridge; ProcessState.Reset puts it back.")]
    public static float _ads_pre_timescale = 1f;
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static of the host bridge; ProcessState.Reset puts it back.")]
    public static bool _jni_ready;

    protected override void Awake()
    {
        SetAsPersistant();
        jo = HostChannel.CurrentActivity;
        // No line of the game reaches the platform log from here on.
        Debug.logEnabled = false;
        BridgeHooks.SetServerUid = callSetServerUid;
        BridgeHooks.ReportDmpActiveEvent = callReportDmpActiveEvent;
        BridgeHooks.SdkLogin = callSdkLogin;
        BridgeHooks.ReqUUID = callReqUUID;
    }

    protected override void Start()
    {
        callJNI("cmd_Init", gameObject.name);
        callJNI("cmd_funName", GeneralEntryPoint);
        if (string.IsNullOrEmpty(_gameProgress.qpsdk_openid))
            callJNI("registerEvent", "");
    }

    /// <summary>Sends <paramref name="cmd"/> through "recieveMsgFromVell", whether or not the host is ready.</summary>
    public static void callJNI(string cmd, string param1) => callHost("recieveMsgFromVell", cmd, param1);

    public static void postAnalysis(string eventID, string data) =>
        callHost("recieveAnalysis", eventID, new AnalsisJNIParam { anData = data }.toJson());

    public static void showAdBanner(adBannerJNIParam param) => callJNI("ad_banner", param.toJson());

    public static void showAdNative(adBannerJNIParam param) => callJNI("ad_native", param.toJson());

    /// <summary>Asks the host to log the player in; <paramref name="callback"/> runs at every "SDKLogin_End".</summary>
    public static void callSdkLogin(Action callback)
    {
        _sdkLoginCallback = callback;
        callJNI("sdklogin", "");
    }

    /// <summary>Asks for the WeChat authorisation code; <paramref name="callback"/> gets it, empty on failure.</summary>
    public static void callWXLogin(Action<string> callback)
    {
        _wxLoginCallback = callback;
        callJNI("wx_login", "");
    }

    public static void callSetServerUid() => callJNI("set_servuid", _gameProgress.qpsrv_uid);

    public static void callPreLoadRewardAds() => callJNI("preLoadRewardAds", "");

    public static void callReqUUID() => callJNI("int_sdk_uuid", "");

    public static void callReportAdsEvent(adsEventParam param) => callJNI("reward_report", param.toJson());

    public static void callReportDmpActiveEvent() => callJNI("dmp_active_report", "");

    // A host that cannot be reached is logged, never thrown into the caller; false tells the caller.
    private static bool callHost(string methodName, params string[] args)
    {
        if (jo == null)
        {
            Debug.LogWarning("no host activity: " + methodName + " " + args[0] + " not sent");
            return false;
        }
        try
        {
            jo.Invoke(methodName, args);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("host method " + methodName + " failed: " + e.Message);
            return false;
        }
    }

    /// <summary>The statics as a new process has them.</summary>
    internal static void resetStatics()
    {
        jo = null;
        _rewardCallback = null;
        _splashCallback = null;
        _sdkLoginCallback = null;
        _wxLoginCallback = null;
        _ads_pre_timescale = 1f;
        _jni_ready = false;
        _instance = null;
    }
}
