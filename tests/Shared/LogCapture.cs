using Engine;
using Engine.Hosting;

namespace PondHop.Tests.Shared;

/// <summary>
/// Collects the engine log while it lives, at every level; puts the console back afterwards. The log belongs to
/// the running host: with none running, it runs a headless one of its own meanwhile.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly Lock _lock = new();
    private readonly List<(LogType Type, string Text)> _lines = [];
    private readonly HeadlessHost? _ownHost = GameHost.Current == null ? new HeadlessHost() : null;

    public LogCapture()
    {
        Debug.logEnabled = true;
        Debug.Sink = (type, text) =>
        {
            lock (_lock)
                _lines.Add((type, text));
        };
    }

    /// <summary>What was logged so far, in order.</summary>
    public IReadOnlyList<(LogType Type, string Text)> Lines
    {
        get
        {
            lock (_lock)
                return _lines.ToArray();
        }
    }

    /// <summary>The texts logged so far at one level.</summary>
    public IEnumerable<string> Of(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Text);

    /// <summary>The texts logged so far as errors or exceptions.</summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    /// <summary>Every text logged so far, one a line.</summary>
    public string All => string.Join("\n", Lines.Select(l => l.Text));

    public void Dispose()
    {
        Debug.Sink = null;
        Debug.logEnabled = true;
        _ownHost?.Dispose();
    }
}
