using Engine;
using Engine.Hosting;
using Game.Tests.persistence;
using PondHop.Core;
using SubSystem.Network;

namespace Game.Tests.network;

/// <summary>
/// Gives every record test a host, a progress store of its own (so the stored ids start empty), a fresh registry,
/// no host bridge and a captured log.
/// </summary>
public abstract class RecordTestBase : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameProgressScope _progress;

    protected RecordTestBase()
    {
        ProcessState.Reset();
        _progress = new GameProgressScope();
        Debug.Sink = (type, message) => Logged.Add((type, message));
    }

    protected List<(LogType type, string message)> Logged { get; } = new();

    /// <summary>The warnings and errors logged so far (the store's own info lines left out).</summary>
    protected List<(LogType type, string message)> Complaints => Logged.Where(l => l.type is LogType.Warning or LogType.Error).ToList();

    public void Dispose()
    {
        _host.Dispose();
        ProcessState.Reset();
        _progress.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static ncUserInfo RegisterUser(string loginJson)
    {
        var user = new ncUserInfo(loginJson);
        netConfigBase.rigisterConfig(user);
        return user;
    }
}
