using Engine;
using Engine.Hosting;
using PondHop.Core;
using PondHop.Tests.Shared;

namespace Game.Tests.core;

/// <summary>A fresh headless host per test, with the game's process-wide state as a new process has it and the log captured.</summary>
public abstract class CoreSceneTest : IDisposable
{
    protected HeadlessHost host { get; } = new();
    private readonly LogCapture _log;

    protected CoreSceneTest()
    {
        ProcessState.Reset();
        _log = new LogCapture();
    }

    /// <summary>The texts logged so far, at every level.</summary>
    protected IReadOnlyList<string> logged => [.. _log.Lines.Select(l => l.Text)];

    public virtual void Dispose()
    {
        _log.Dispose();
        host.Dispose();
        ProcessState.Reset();
        GC.SuppressFinalize(this);
    }
}
