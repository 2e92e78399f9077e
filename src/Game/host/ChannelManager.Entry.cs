using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using CoreFramework;
using Engine;
using Engine.Timing;

namespace SubSystem.Network;

// The entry points the host calls by name, each with one string; they run on the main thread.
public partial class ChannelManager
{
    private static readonly (string member, string key)[] s_deviceInfoKeys =
    [
        ("oaid", "qpsdk_oaid"),
        ("imei", "qpsdk_imei"),
        ("androidId", "qpsdk_androidId"),
        ("mac", "qpsdk_mac"),
    ];

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A host entry point: the host calls it by name on the bridge's object, and only instance methods are found.")]
    public void onJNICallabck(string eventText)
    {
        switch (eventText)
        {
            case "JNI_Ready":
                _jni_ready = true;
                break;
            case "on_ad_click":
                _eventManager.postEvent(eventType.ON_AD_CLICK);
                break;
            case "rewardAds_success":
                endRewardAds(adsRewardRet.iSuccess);
                break;
            case "rewardAds_fail":
                endRewardAds(adsRewardRet.iFailed);
                break;
            case "rewardAds_loadErr":
                endRewardAds(adsRewardRet.iLoadError);
                break;
            case "rewardAds_showErr":
                endRewardAds(adsRewardRet.iShowError);
                break;
            case "splashAds_close_ok":
                _splashCallback?.Invoke(adsSplashRet.End);
                break;
            case "splashAds_close_fail":
                _splashCallback?.Invoke(adsSplashRet.Close);
                break;
            case "SDKLogin_End":
                _sdkLoginCallback?.Invoke();
                break;
        }
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A host entry point: the host calls it by name on the bridge's object, and only instance methods are found.")]
    public void onJNISetOpenID(string openId) => _gameProgress.qpsdk_openid = openId;

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A host entry point: the host calls it by name on the bridge's object, and only instance methods are found.")]
    public void OnJNISetChannel(string channelId) => _gameProgress.qpsdk_channelid = channelId;

    /// <summary>Stores each present string member; a missing one leaves its key as it is.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A host entry point: the host calls it by name on the bridge's object, and only instance methods are found.")]
    public void OnJNISetDeviceInfo(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            Debug.LogError("device information is not JSON; nothing stored");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("device information is not a JSON object; nothing stored");
                return;
            }
            foreach (var (member, key) in s_deviceInfoKeys)
            {
                if (!document.RootElement.TryGetProperty(member, out var value))
                    continue;
                if (value.ValueKind == JsonValueKind.String)
                    _gameProgress.SetString(key, value.GetString());
                else
                    Debug.LogWarning("device information: \"" + member + "\" is not a string; " + key + " unchanged");
            }
        }
    }

    /// <summary>Hands the WeChat code (empty when the login failed) to the waiting caller; the callback stays set.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A host entry point: the host calls it by name on the bridge's object, and only instance methods are found.")]
    public void OnJINWxLoginRet(string code) => _wxLoginCallback?.Invoke(code);

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A host entry point: the host calls it by name on the bridge's object, and only instance methods are found.")]
    public void onJNIPostUUID(string uuid) =>
        ServerImplBase.createImplement("User/updateUUID", "uuid", "绑定uuid")
            .appendData("uuid", uuid)
            .prepareSession(webContentType.Form)
            .setRetCallabck(null)
            .runImplement();

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A host entry point: the host calls it by name on the bridge's object, and only instance methods are found.")]
    public void OnJNIPostEcpm(string ecpm)
    {
        if (!int.TryParse(ecpm, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            Debug.LogError("ecpm is not a decimal integer; the sum is unchanged");
            return;
        }
        var user = netConfigBase.getConfig<ncUserInfo>();
        if (user == null)
        {
            Debug.LogError("ecpm before login; the sum is unchanged");
            return;
        }
        user.plusEcpmSum(value);
    }

    /// <summary>The start events; a host that wants them calls this by name (it runs as a deferred routine).</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A host entry point: the host calls it by name on the bridge's object, and only instance methods are found.")]
    public IEnumerator startInit()
    {
        var openId = _gameProgress.qpsdk_openid;
        if (string.IsNullOrEmpty(openId))
        {
            openId = Guid.NewGuid().ToString("D");
            _gameProgress.qpsdk_openid = openId;
            callJNI("registerEvent", openId);
            yield return new WaitForSeconds(0.2f);
        }
        callJNI("loginEvent", openId);
        yield return new WaitForSeconds(0.2f);
        callJNI("init_payEvent", openId);
        yield return null;
    }
}
