using System.Globalization;

namespace Game.Desktop;

/// <summary>
/// The program's command line: "--name value", "--name=value" or a bare "--flag". Every option is listed once in
/// <see cref="Options"/>, which also writes the usage text; anything else is a usage error.
/// </summary>
public sealed class CommandLineOptions
{
    private sealed record OptionDef(string Name, string? ValueName, string Help, Action<CommandLineOptions, string> Apply);

    private static readonly OptionDef[] Options =
    [
        Flag("headless", "run without a window (the game's frames back to back)", o => o.Headless = true),
        Value("autoplay", "N", "play N jumps with the built-in player; 0: start up to the first jump, save, exit",
            (o, v) => o.Autoplay = ParseInt("autoplay", v, min: 0)),
        Value("autoplay-miss-rate", "R", "share of the built-in player's jumps that miss, 0 to 1",
            (o, v) => o.AutoplayMissRate = ParseDouble("autoplay-miss-rate", v, 0, 1)),
        Flag("autoplay-economy", "with --autoplay: the built-in player takes the course's props, opens every other red bag by video, withdraws every ready tier, and the summary counts them",
            o => o.AutoplayEconomy = true),
        Value("summary-json", "FILE", "write a JSON summary of the run to FILE", (o, v) => o.SummaryJson = v),
        Value("width", "PX", "window width", (o, v) => o.Width = ParseInt("width", v, min: 1)),
        Value("height", "PX", "window height", (o, v) => o.Height = ParseInt("height", v, min: 1)),
        Value("server", "URL", "play against this game server (HTTPS, or HTTP on loopback) instead of the embedded one",
            (o, v) => o.Server = ParseServerUrl(v)),
        Value("server-public-key", "FILE", "PEM file of the --server's RSA public key",
            (o, v) => o.ServerPublicKey = v),
        Value("screenshot", "FILE", "save a PNG of the window to FILE", (o, v) => o.Screenshot = v),
        Value("screenshot-at", "S", "take the --screenshot S seconds after start",
            (o, v) => o.ScreenshotAt = ParseDouble("screenshot-at", v, 0, double.MaxValue)),
        Value("screenshot-frame", "N", "with --autoplay: take the --screenshot on the Nth frame of play from the start button on (the same moment in every run)",
            (o, v) => o.ScreenshotFrame = ParseInt("screenshot-frame", v, min: 1)),
        Value("quit-after", "S", "quit S seconds after start",
            (o, v) => o.QuitAfter = ParseDouble("quit-after", v, 0, double.MaxValue)),
        Value("generate-icons", "DIR", "render the animal icons into DIR and exit", (o, v) => o.GenerateIcons = v),
        Flag("fast-start", "skip the loading screen's waits (preload pages and bar steps, the splash countdown)", o => o.FastStart = true),
        Flag("report-fps", "log the frame rate", o => o.ReportFps = true),
        Flag("report-render", "log the renderer's work per frame, by pass (draws, vertices, triangles; the GPU's own counts where the driver has them)",
            o => o.ReportRender = true),
        Flag("report-startup", "log when each step of the start-up ended, in ms from the process start", o => o.ReportStartUp = true),
        Value("data-dir", "DIR", "keep the save file and the embedded server's data in DIR", (o, v) => o.DataDir = v),
        Flag("help", "show this text", o => o.Help = true),
    ];

    public bool Headless { get; private set; }
    public int? Autoplay { get; private set; }
    public double? AutoplayMissRate { get; private set; }
    public bool AutoplayEconomy { get; private set; }
    public string? SummaryJson { get; private set; }
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public Uri? Server { get; private set; }
    public string? ServerPublicKey { get; private set; }
    public string? Screenshot { get; private set; }
    public double? ScreenshotAt { get; private set; }
    public int? ScreenshotFrame { get; private set; }
    public double? QuitAfter { get; private set; }
    public string? GenerateIcons { get; private set; }
    public bool FastStart { get; private set; }
    public bool ReportFps { get; private set; }
    public bool ReportRender { get; private set; }
    public bool ReportStartUp { get; private set; }
    public string? DataDir { get; private set; }
    public bool Help { get; private set; }

    public static string Usage
    {
        get
        {
            var text = new System.Text.StringBuilder("Usage: PondHop [options]\n\nOptions:\n");
            foreach (OptionDef option in Options)
            {
                string left = "--" + option.Name + (option.ValueName is null ? "" : " " + option.ValueName);
                text.Append("  ").Append(left.PadRight(28)).Append(option.Help).Append('\n');
            }
            return text.ToString();
        }
    }

    /// <exception cref="CommandLineException">An unknown option, a missing or malformed value, an option given
    /// twice, or options that need each other given alone.</exception>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "-?")
                arg = "--help";
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"unexpected argument \"{arg}\"");

            int equals = arg.IndexOf('=');
            string name = equals < 0 ? arg[2..] : arg[2..equals];
            OptionDef option = Array.Find(Options, s => s.Name == name)
                ?? throw new CommandLineException($"unknown option \"--{name}\"");
            if (!seen.Add(name))
                throw new CommandLineException($"--{name} is given twice");

            string value;
            if (option.ValueName is null)
            {
                if (equals >= 0)
                    throw new CommandLineException($"--{name} takes no value");
                value = "";
            }
            else if (equals >= 0)
            {
                value = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                throw new CommandLineException($"--{name} needs a value ({option.ValueName})");
            }
            if (option.ValueName is not null && value.Length == 0)
                throw new CommandLineException($"--{name} needs a value ({option.ValueName})");
            option.Apply(options, value);
        }

        if ((options.Server is null) != (options.ServerPublicKey is null))
            throw new CommandLineException("--server and --server-public-key go together");
        if (options.ScreenshotAt is not null && options.Screenshot is null)
            throw new CommandLineException("--screenshot-at needs --screenshot");
        if (options.ScreenshotFrame is not null && (options.Screenshot is null || options.Autoplay is null || options.ScreenshotAt is not null))
            throw new CommandLineException("--screenshot-frame needs --screenshot and --autoplay, and not --screenshot-at");
        if (options.AutoplayEconomy && options.Autoplay is null)
            throw new CommandLineException("--autoplay-economy needs --autoplay");
        return options;
    }

    private static OptionDef Flag(string name, string help, Action<CommandLineOptions> apply) =>
        new(name, null, help, (o, _) => apply(o));

    private static OptionDef Value(string name, string valueName, string help, Action<CommandLineOptions, string> apply) =>
        new(name, valueName, help, apply);

    private static int ParseInt(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min)
            throw new CommandLineException($"--{name} needs a whole number of at least {min}, not \"{text}\"");
        return value;
    }

    private static double ParseDouble(string name, string text, double min, double max)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            || !double.IsFinite(value) || value < min || value > max)
        {
            string range = max == double.MaxValue ? $"of at least {min}" : $"from {min} to {max}";
            throw new CommandLineException($"--{name} needs a number {range}, not \"{text}\"");
        }
        return value;
    }

    // Only the loopback may be spoken to in plain HTTP; anything else must be HTTPS.
    private static Uri ParseServerUrl(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? url)
            || (url.Scheme != Uri.UriSchemeHttps && !(url.Scheme == Uri.UriSchemeHttp && url.IsLoopback)))
            throw new CommandLineException($"--server needs an https:// URL (http:// only on loopback), not \"{text}\"");
        return url;
    }
}
