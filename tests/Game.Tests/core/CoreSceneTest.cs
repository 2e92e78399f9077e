using Engine;
using Engine.Hosting;
using PondHop.Core;

namespace Game.Tests.core;

/// <summary>A fresh headless host per test, with the game's process-wide state as a new process has it and the log captured.</summary>
public abstract class CoreSceneTest : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly List<string> logged = [];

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
