using Engine;
using Engine.Hosting;
using Game.Tests.persistence;
using PondHop.Core;
using PondHop.Tests.Shared;
using SubSystem.Network;

namespace Game.Tests.network.support;

/// <summary>
/// A host, a progress store of its own, and the network's statics as a fresh process has them (no pairs, no
/// records, no running calls, no host bridge), with the test server key installed and the log captured.
/// </summary>
public abstract class NetTestBase : IDisposable
{
    protected HeadlessHost Host { get; } = new();
    private readonly GameProgressScope _progress;
    private readonly LogCapture _log;

    protected NetTestBase()
    {
        ProcessState.Reset();
        _progress = new GameProgressScope();
        RSAAlgorithm.importPemPublicKey(TestServerKey.PublicPem);
        _log = new LogCapture();
    }

    /// <summary>The test's own progress store and its folder.</summary>
    protected GameProgressScope Progress => _progress;

    /// <summary>What was logged so far, at every level.</summary>
    protected IReadOnlyList<(LogType type, string message)> Logged => _log.Lines;

    /// <summary>Every text logged so far, one a line.</summary>
    protected string AllLog => _log.All;

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, each frame giving the loopback transfer a moment;
    /// false when it did not within <paramref name="maxFrames"/>.
    /// </summary>
    protected bool Pump(Func<bool> condition, int maxFrames = 5000) =>
        Host.RunUntil(() =>
        {
            if (condition())
                return true;
            Thread.Sleep(1);
            return false;
        }, maxFrames);

    /// <summary>Stores a login as if the login answer had come: the account record and the stored ids.</summary>
    protected static void LogIn(string uid = "1001", string token = "tok-secret-1")
    {
        var user = new ncUserInfo("{\"loginToken\":\"" + token + "\",\"uid\":\"" + uid + "\",\"wxOpenId\":\"\",\"gold\":0,\"maxScore\":0,\"videoNum\":0,\"ecpmSum\":0,\"cashTimes\":{}}");
        netConfigBase.rigisterConfig(user);
    }

    public virtual void Dispose()
    {
        // A call still on the wire would reach the shared server during the next test and be counted there.
        Pump(() => webSession.inFlight == 0, maxFrames: 3000);
        _log.Dispose();
        Host.Dispose();
        ProcessState.Reset();
        _progress.Dispose();
        GC.SuppressFinalize(this);
    }
}
