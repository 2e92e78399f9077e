using Engine;
using Engine.Hosting;

namespace Game.Tests.persistence;

/// <summary>
/// Collects the engine log while it lives; puts the console back afterwards. The log belongs to the running host:
/// with none running, it runs a headless one of its own meanwhile.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Text)> _lines = [];
    private readonly HeadlessHost? _ownHost = GameHost.Current == null ? new HeadlessHost() : null;

    public LogCapture()
    {
        Debug.Sink = (type, text) =>
        {
            lock (_lines)
                _lines.Add((type, text));
        };
    }

    public IReadOnlyList<(LogType Type, string Text)> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public IEnumerable<string> Of(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Text);

    public void Dispose()
    {
        Debug.Sink = null;
        _ownHost?.Dispose();
    }
}
