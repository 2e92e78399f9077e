using System.Globalization;
using DesktopHost;
using Engine.Scene;
using Microsoft.Extensions.Configuration;
using PondHop.Host;
using SubSystem.Network;

namespace Game.Desktop;

/// <summary>
/// Connects the game's host bridge to the desktop host: commands from the bridge reach the host's activity, and
/// the host's answers go to the bridge's object by name on the main thread. Both sides speak strings only.
/// </summary>
public static class HostWiring
{
    public const string Section = "DesktopHost";

    /// <summary>The bridge object's name when "DesktopHost:BridgeObject" does not give one.</summary>
    public const string DefaultBridgeObject = "ChannelManager";

    /// <summary>
    /// Makes the desktop host for this installation (its identity and event log in the data folder), hands it to
    /// the game as the current activity, and creates the bridge's object. Call on the main thread with the host
    /// running, before the managers that use the bridge are created. A bridge that the first scene already holds
    /// is kept; otherwise one is made, named by "DesktopHost:BridgeObject", unless <paramref name="createBridge"/>
    /// is false (the first scene about to load spawns its own). The host learns the name from the bridge itself
    /// ("cmd_Init"), so any name works.
    /// </summary>
    /// <returns>The event log, to close when the game ends (it is flushed line by line, so this is optional).</returns>
    /// <exception cref="SettingsException">A desktop host setting is malformed.</exception>
    /// <exception cref="IOException">The identity or the log cannot be written in the data folder.</exception>
    public static IDisposable Attach(DesktopSettings settings, bool headless, bool createBridge = true)
    {
        var section = settings.Configuration.GetSection(Section);
        var hostSettings = ReadSettings(section);
        Action<string> warn = message => Console.Error.WriteLine("PondHop host: " + message);
        var identity = HostIdentity.LoadOrCreate(settings.DataFolder, warn);
        var log = new HostEventLog(settings.DataFolder);
        DesktopHostActivity? activity = null;
        IHostPresenter presenter = headless
            ? new HeadlessPresenter()
            : new OverlayPresenter(hostSettings, () => activity!.ReportAdClick());
        activity = new DesktopHostActivity(hostSettings, identity, log, presenter, HostChannel.SendMessage, warn);
        HostChannel.CurrentActivity = new HostActivityChannel(activity);

        if (createBridge && !ChannelManager.IsInstantiated())
        {
            var bridgeName = section["BridgeObject"] is { Length: > 0 } name ? name : DefaultBridgeObject;
            new GameObject(bridgeName).AddComponent<ChannelManager>();
        }
        return log;
    }

    /// <exception cref="SettingsException">A value is malformed; the message names the key, never the value.</exception>
    public static DesktopHostSettings ReadSettings(IConfiguration section)
    {
        var defaults = new DesktopHostSettings();
        var secret = section["WeChat:CodeSecret"] is { Length: > 0 } s ? s : defaults.WeChatCodeSecret;
        if (secret.Length < 16)
            throw new SettingsException($"the setting \"{Section}:WeChat:CodeSecret\" needs at least 16 characters");
        return new DesktopHostSettings
        {
            Channel = section["Channel"] is { Length: > 0 } channel ? channel : defaults.Channel,
            Rewarded = Enum(section, "Rewarded", defaults.Rewarded),
            SplashCompletes = Bool(section, "SplashCompletes", defaults.SplashCompletes),
            WeChatConsents = Bool(section, "WeChatConsents", defaults.WeChatConsents),
            RewardedSeconds = Seconds(section, "RewardedSeconds", defaults.RewardedSeconds),
            SplashSeconds = Seconds(section, "SplashSeconds", defaults.SplashSeconds),
            EcpmPerVideo = Int(section, "EcpmPerVideo", defaults.EcpmPerVideo),
            WeChatCodeSecret = secret,
        };
    }

    private static RewardedMode Enum(IConfiguration section, string key, RewardedMode fallback) =>
        section[key] is not { Length: > 0 } text ? fallback
        : System.Enum.TryParse<RewardedMode>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value) && !char.IsDigit(text[0]) ? value
        : throw Malformed(key, "one of " + string.Join(", ", System.Enum.GetNames<RewardedMode>()));

    private static bool Bool(IConfiguration section, string key, bool fallback) =>
        section[key] is not { Length: > 0 } text ? fallback
        : bool.TryParse(text, out var value) ? value
        : throw Malformed(key, "true or false");

    private static float Seconds(IConfiguration section, string key, float fallback) =>
        section[key] is not { Length: > 0 } text ? fallback
        : float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value is >= 0f and <= 60f ? value
        : throw Malformed(key, "seconds from 0 to 60");

    private static int Int(IConfiguration section, string key, int fallback) =>
        section[key] is not { Length: > 0 } text ? fallback
        : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= 0 ? value
        : throw Malformed(key, "a whole number, 0 or more");

    private static SettingsException Malformed(string key, string expected) =>
        new($"the setting \"{Section}:{key}\" must be {expected}");
}
