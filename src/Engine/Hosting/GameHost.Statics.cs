namespace Engine.Hosting;

public abstract partial class GameHost
{
    private volatile Action<LogType, string>? _logSink;

    /// <summary>
    /// What <see cref="Debug.Sink"/> resolves to while this host is current: it receives every message that passes
    /// <see cref="Debug.logEnabled"/>; null (the default) writes to the console. Called from any thread.
    /// </summary>
    public Action<LogType, string>? LogSink
    {
        get => _logSink;
        set => _logSink = value;
    }

    /// <summary>
    /// The source of <see cref="Engine.Random"/> while this host is current; unseeded on a new host,
    /// replaced by <see cref="Engine.Random.InitState"/>. Main thread only.
    /// </summary>
    public System.Random RandomSource { get; set; } = new();
}
