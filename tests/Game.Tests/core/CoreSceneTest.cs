using Engine;
using Engine.Hosting;
using PondHop.Core;

namespace Game.Tests.core;

/// <summary>A fresh headless host per test, with the game's process-wide state as a new process has it and the log captured.</summary>
public abstract class CoreSceneTest : IDisposable
{
    protected HeadlessHost host { get; } = new();
    protected List<string> logged { get; } = [];

    protected CoreSceneTest()
    {
        ProcessState.Reset();
        Debug.Sink = (_, text) => logged.Add(text);
    }

    public virtual void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
        GC.SuppressFinalize(this);
    }
}
