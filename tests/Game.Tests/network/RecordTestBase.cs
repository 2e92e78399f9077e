using Engine;
using Engine.Hosting;
using Game.Tests.persistence;
using PondHop.Core;
using PondHop.Tests.Shared;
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
    private readonly LogCapture _log;

    protected RecordTestBase()
    {
        ProcessState.Reset();
        _progress = new GameProgressScope();
        _log = new LogCapture();
    }

    /// <summary>What was logged so far, at every level.</summary>
    protected IReadOnlyList<(LogType type, string message)> Logged => _log.Lines;

    /// <summary>The warnings and errors logged so far (the store's own info lines left out).</summary>
    protected List<(LogType type, string message)> Complaints => Logged.Where(l => l.type is LogType.Warning or LogType.Error).ToList();

    public void Dispose()
    {
        _log.Dispose();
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
