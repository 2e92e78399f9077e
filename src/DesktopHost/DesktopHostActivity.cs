using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace DesktopHost;

/// <summary>
/// The stand-in for the phone's host activity. The game calls its four methods with strings
/// (<see cref="Call"/>); it answers through <see cref="AnswerSink"/> to the object the game named with "cmd_Init".
/// It knows nothing of the game beyond those strings. Called on the game's main thread.
/// </summary>
public sealed class DesktopHostActivity
{
    private const string DefaultGeneralEntryPoint = "onJNICallabck";

    // Commands that are reports: logged, not answered.
    private static readonly HashSet<string> s_reports =
        ["registerEvent", "loginEvent", "init_payEvent", "reward_report", "dmp_active_report", "set_servuid", "preLoadRewardAds"];

    // Their parameter is the SDK user id, which logs in to the account: logged as a fingerprint only.
    private static readonly HashSet<string> s_userIdReports = ["registerEvent", "loginEvent", "init_payEvent"];

    private readonly DesktopHostSettings _settings;
    private readonly HostIdentity _identity;
    private readonly HostEventLog _log;
    private readonly IHostPresenter _presenter;
    private readonly WeChatCodes _weChatCodes;
    private readonly AnswerSink _answer;
    private readonly Action<string> _warn;
    private string? _target;
    private string _generalEntryPoint = DefaultGeneralEntryPoint;
    private bool _videoPlaying;
    private string _videoPlacement = "";
    private readonly Action<RewardedOutcome> _videoEnded;
    private const int MaxSlotCommandsKept = 16;
    private readonly Dictionary<string, bool> _slotCommands = new(StringComparer.Ordinal);

    public DesktopHostActivity(DesktopHostSettings settings, HostIdentity identity, HostEventLog log,
        IHostPresenter presenter, AnswerSink answer, Action<string>? warn = null, TimeProvider? clock = null)
    {
        _settings = settings;
        _identity = identity;
        _log = log;
        _presenter = presenter;
        _answer = answer;
        _warn = warn ?? (_ => { });
        _weChatCodes = new WeChatCodes(settings.WeChatCodeSecret, clock);
        _videoEnded = OnVideoEnded;
    }

    /// <summary>The game's object that answers go to; none until "cmd_Init".</summary>
    public string? Target => _target;

    /// <summary>The player pressed an ad slot.</summary>
    public void ReportAdClick() => General("on_ad_click");

    /// <summary>One call of a host method: "recieveMsgFromVell", "recieveAnalysis", "recieveRewardAds" or "callShowSplash".</summary>
    public void Call(string methodName, params string[] args)
    {
        switch (methodName)
        {
            case "recieveMsgFromVell" when args.Length == 2:
                OnCommand(args[0], args[1]);
                break;
            case "recieveAnalysis" when args.Length == 2:
                _log.Write("analytics", args[0], args[1]);
                break;
            case "recieveRewardAds" when args.Length == 1:
                PlayRewarded(args[0]);
                break;
            case "callShowSplash" when args.Length == 1:
                ShowSplash();
                break;
            default:
                _warn($"host method {methodName} with {args.Length} arguments is unknown; ignored");
                break;
        }
    }

    private void OnCommand(string cmd, string param)
    {
        switch (cmd)
        {
            case "cmd_Init":
                _target = param;
                return;
            case "cmd_funName":
                _generalEntryPoint = param;
                // Once the game can hear it, the host tells who it is and that it is ready.
                Answer("OnJNISetChannel", _settings.Channel);
                Answer("OnJNISetDeviceInfo", _identity.DeviceInfoJson());
                General("JNI_Ready");
                return;
            case "sdklogin":
                Answer("onJNISetOpenID", _identity.SdkUserId);
                General("SDKLogin_End");
                return;
            case "wx_login":
                AskWeChat();
                return;
            case "int_sdk_uuid":
                Answer("onJNIPostUUID", _identity.DeviceId);
                return;
            case "ad_banner":
                SetSlot(AdSlotKind.Banner, param);
                return;
            case "ad_native":
                SetSlot(AdSlotKind.Native, param);
                return;
        }
        if (cmd == "preLoadRewardAds")
            _presenter.PreloadRewarded();
        if (s_userIdReports.Contains(cmd))
            _log.Write("report", cmd, param, static (w, userId) => w.WriteString("user", Fingerprint(userId)));
        else if (s_reports.Contains(cmd))
            _log.Write("report", cmd, param);
        else
            _warn($"host command {cmd} is unknown; ignored");
    }

    private void PlayRewarded(string placement)
    {
        if (_videoPlaying)
        {
            // The game asks for one video at a time; a second would leave the first without an answer.
            _warn($"rewarded video {placement} asked while one plays; refused");
            General("rewardAds_showErr");
            return;
        }
        switch (_settings.Rewarded)
        {
            case RewardedMode.Closed:
                EndRewarded(placement, RewardedOutcome.Closed);
                return;
            case RewardedMode.LoadError:
                EndRewarded(placement, RewardedOutcome.LoadError);
                return;
            case RewardedMode.ShowError:
                EndRewarded(placement, RewardedOutcome.ShowError);
                return;
        }
        _videoPlaying = true;
        _videoPlacement = placement;
        _presenter.PlayRewarded(placement, _videoEnded);
    }

    private void OnVideoEnded(RewardedOutcome outcome)
    {
        _videoPlaying = false;
        EndRewarded(_videoPlacement, outcome);
    }

    private void EndRewarded(string placement, RewardedOutcome outcome)
    {
        _log.Write("ad", "rewarded", (placement, outcome), static (w, ad) =>
        {
            w.WriteString("placement", ad.placement);
            w.WriteString("outcome", ad.outcome.ToString());
        });
        if (outcome == RewardedOutcome.Watched && _settings.EcpmPerVideo != 0)
            Answer("OnJNIPostEcpm", _settings.EcpmPerVideo.ToString(CultureInfo.InvariantCulture));
        General(outcome switch
        {
            RewardedOutcome.Watched => "rewardAds_success",
            RewardedOutcome.Closed => "rewardAds_fail",
            RewardedOutcome.LoadError => "rewardAds_loadErr",
            _ => "rewardAds_showErr",
        });
    }

    private void ShowSplash()
    {
        if (!_settings.SplashCompletes)
        {
            EndSplash(false);
            return;
        }
        _presenter.ShowSplash(EndSplash);
    }

    private void EndSplash(bool completed)
    {
        _log.Write("ad", "splash", Json.Object(w => w.WriteBoolean("completed", completed)));
        General(completed ? "splashAds_close_ok" : "splashAds_close_fail");
    }

    private void AskWeChat()
    {
        if (!_settings.WeChatConsents)
        {
            Answer("OnJINWxLoginRet", "");
            return;
        }
        // The code is a credential for one binding: it goes to the game only, never to a log.
        _presenter.AskWeChatConsent(confirmed =>
            Answer("OnJINWxLoginRet", confirmed ? _weChatCodes.NewCode(_identity.WeChatSeed) : ""));
    }

    private void SetSlot(AdSlotKind kind, string param)
    {
        // The game sends the same few texts at every show and close of a screen: each is read once.
        if (_slotCommands.TryGetValue(param, out var known))
        {
            _presenter.SetSlot(kind, known);
            return;
        }
        bool show;
        try
        {
            using var document = JsonDocument.Parse(param);
            show = document.RootElement.ValueKind == JsonValueKind.Object
                   && document.RootElement.TryGetProperty("show", out var value)
                   && value.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            _warn($"ad slot command for {kind} is not JSON; ignored");
            return;
        }
        if (_slotCommands.Count >= MaxSlotCommandsKept)
            _slotCommands.Clear();
        _slotCommands.Add(param, show);
        _presenter.SetSlot(kind, show);
    }

    private void General(string text) => Answer(_generalEntryPoint, text);

    private void Answer(string entryPoint, string argument)
    {
        if (_target == null)
        {
            _warn($"answer {entryPoint} before cmd_Init has nowhere to go; dropped");
            return;
        }
        _answer(_target, entryPoint, argument);
    }

    private static string Fingerprint(string userId) =>
        userId.Length == 0 ? "" : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(userId)))[..12];
}
