using System.Globalization;
using Engine.Hosting;

namespace Engine;

/// <summary>
/// The engine's log. Everything goes to <see cref="Sink"/> (the console when none is set), unless
/// <see cref="logEnabled"/> is off, which silences every level. Callable from any thread.
/// </summary>
public static class Debug
{
    private static readonly Lock s_consoleLock = new();
    private static volatile bool s_logEnabled = true;

    /// <summary>Default true. Off drops every message, errors included (the game switches it off on start).</summary>
    public static bool logEnabled
    {
        get => s_logEnabled;
        set => s_logEnabled = value;
    }

    /// <summary>
    /// Receives every message that passes <see cref="logEnabled"/>: the running host's <see cref="GameHost.LogSink"/>,
    /// so a sink a test sets ends with its host. Null (the default, and always while no host runs) writes to the
    /// console. It may be called from any thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">Set to a sink while no host is running (setting null then does nothing).</exception>
    public static Action<LogType, string>? Sink
    {
        get => GameHost.Current?.LogSink;
        set
        {
            var host = GameHost.Current;
            if (host != null)
                host.LogSink = value;
            else if (value != null)
                throw new InvalidOperationException("Debug.Sink has no running GameHost: create a HeadlessHost (tests) or a window host first.");
        }
    }

    public static void Log(object? message) => Write(LogType.Log, message);

    public static void Log(object? message, Scene.Object? context) => Write(LogType.Log, message);

    public static void LogWarning(object? message) => Write(LogType.Warning, message);

    public static void LogWarning(object? message, Scene.Object? context) => Write(LogType.Warning, message);

    public static void LogError(object? message) => Write(LogType.Error, message);

    public static void LogError(object? message, Scene.Object? context) => Write(LogType.Error, message);

    public static void LogException(Exception exception) => Write(LogType.Exception, exception);

    public static void LogException(Exception exception, Scene.Object? context) => Write(LogType.Exception, exception);

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarningFormat(string format, params object?[] args) =>
        Write(LogType.Warning, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) =>
        Write(LogType.Error, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Logs an assertion message when condition is false; never throws.</summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition)
            Write(LogType.Assert, message ?? "Assertion failed");
    }

    /// <summary>Editor-only gizmo in the original; kept so code that calls it compiles. Does nothing.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color = default, float duration = 0f)
    {
    }

    /// <summary>Editor-only gizmo in the original; kept so code that calls it compiles. Does nothing.</summary>
    public static void DrawRay(Vector3 start, Vector3 dir, Color color = default, float duration = 0f)
    {
    }

    private static void Write(LogType type, object? message)
    {
        if (!s_logEnabled)
            return;
        var text = message switch
        {
            null => "Null",
            Exception ex => ex.ToString(),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "Null",
        };
        var sink = Sink;
        if (sink != null)
        {
            sink(type, text);
            return;
        }
        lock (s_consoleLock)
        {
            if (type == LogType.Log)
                Console.Out.WriteLine(text);
            else
                Console.Error.WriteLine($"[{type}] {text}");
        }
    }
}
