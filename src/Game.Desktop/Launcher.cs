namespace Game.Desktop;

/// <summary>Reads the command line and the settings, prepares the data folder and starts the game.</summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args)
    {
        var timeline = new StartUpTimeline();
        timeline.Mark(StartUpTimeline.Main);
        CommandLineOptions options;
        try
        {
            options = CommandLineOptions.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("PondHop: " + e.Message);
            Console.Error.WriteLine("Run with --help for the options.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.Out.Write(CommandLineOptions.Usage);
            return ExitOk;
        }
        if (options.GenerateIcons is { } iconDirectory)
            return IconGeneration.Run(iconDirectory);
        // A first start's server key pair is the longest part of the server's start: begun before anything else, for
        // the folder the command line names (it wins over the settings file), else once the settings name it.
        var keysAhead = options.Server is null && options.DataDir is { } named ? GameServerConnection.StartKeysAhead(named) : null;
        try
        {
            StartUpWarmUp.Begin(window: !options.Headless);

            DesktopSettings settings;
            try
            {
                settings = DesktopSettings.Load(options);
                DataFolder.Ensure(settings.DataFolder);
            }
            catch (Exception e) when (e is SettingsException or IOException or UnauthorizedAccessException
                                          or InvalidOperationException)
            {
                Console.Error.WriteLine("PondHop: " + e.Message);
                return ExitFailed;
            }
            if (keysAhead is null && options.Server is null)
                keysAhead = GameServerConnection.StartKeysAhead(settings.DataFolder);
            _gameProgress.Settings = settings.Save;
            timeline.Mark(StartUpTimeline.Settings);

            if (options.Headless)
                return HeadlessGame.Run(options, settings, timeline, keysAhead);
            return WindowGame.Run(options, settings, timeline, keysAhead);
        }
        finally
        {
            keysAhead?.Dispose();
        }
    }
}
