using Microsoft.Extensions.Configuration;
using PondHop.Persistence;

namespace Game.Desktop;

/// <summary>
/// The settings of this build, from appsettings.json beside the program, with the command line's overrides on
/// top. Values that are secrets of the build (the save passphrase) are never logged.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "appsettings.json";

    private DesktopSettings(IConfiguration configuration, SaveFileSettings save, string dataFolder)
    {
        Configuration = configuration;
        Save = save;
        DataFolder = dataFolder;
    }

    /// <summary>Everything read, for the parts of the program that bring their own sections.</summary>
    public IConfiguration Configuration { get; }

    /// <summary>"Save:Passphrase" and "Save:SaltHex".</summary>
    public SaveFileSettings Save { get; }

    public string DataFolder { get; }

    /// <param name="settingsFile">The settings file; appsettings.json beside the program by default.</param>
    /// <exception cref="SettingsException">The file is missing or unreadable, or a value is missing or malformed.</exception>
    public static DesktopSettings Load(CommandLineOptions options, string? settingsFile = null,
        Func<string, string?>? environment = null)
    {
        settingsFile = Path.GetFullPath(settingsFile ?? Path.Combine(AppContext.BaseDirectory, FileName));
        IConfiguration configuration;
        try
        {
            configuration = new ConfigurationBuilder()
                .AddJsonFile(settingsFile, optional: false, reloadOnChange: false)
                .AddInMemoryCollection(Overrides(options))
                .Build();
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
        {
            throw new SettingsException($"cannot read the settings file {settingsFile}: {e.Message}");
        }

        string passphrase = Required(configuration, "Save:Passphrase", settingsFile);
        string saltHex = Required(configuration, "Save:SaltHex", settingsFile);
        SaveFileSettings save;
        try
        {
            save = SaveFileSettings.FromHex(passphrase, saltHex);
        }
        catch (ArgumentException e)
        {
            throw new SettingsException($"{settingsFile}: {e.Message}");
        }

        string dataFolder = Game.Desktop.DataFolder.Resolve(configuration["DataDir"], environment);
        return new DesktopSettings(configuration, save, dataFolder);
    }

    // The command line wins over the file.
    private static Dictionary<string, string?> Overrides(CommandLineOptions options)
    {
        var overrides = new Dictionary<string, string?>();
        if (options.DataDir is not null)
            overrides["DataDir"] = options.DataDir;
        // The splash is one of the loading screen's waits: it is still asked for and answered, only not waited on.
        if (options.FastStart)
            overrides[HostWiring.Section + ":SplashSeconds"] = "0";
        return overrides;
    }

    private static string Required(IConfiguration configuration, string key, string settingsFile) =>
        configuration[key] is { Length: > 0 } value
            ? value
            : throw new SettingsException($"{settingsFile}: the setting \"{key}\" is missing");
}
