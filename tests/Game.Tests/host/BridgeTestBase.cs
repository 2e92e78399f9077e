using Engine;
using Engine.Hosting;
using Engine.Scene;
using Game.Tests.persistence;
using PondHop.Core;
using PondHop.Host;
using SubSystem.Network;

namespace Game.Tests.host;

/// <summary>
/// A host, a progress store of its own, the bridge's and the records' statics as a new process has them, a
/// recording host activity and a recorded dimming overlay. The bridge object is made by <see cref="CreateBridge"/>.
/// </summary>
public abstract class BridgeTestBase : IDisposable
{
    public const string BridgeName = "ChannelBridge";

    protected HeadlessHost Host { get; } = new();
    protected RecordingActivity Activity { get; } = new();
    protected List<(float alpha, bool show)> Fades { get; } = new();
    private readonly GameProgressScope _progress;

    protected BridgeTestBase()
    {
        ProcessState.Reset();
        _progress = new GameProgressScope();
        HostChannel.CurrentActivity = Activity;
        ScreenFadeHook.ShowConst = (alpha, show) => Fades.Add((alpha, show));
    }

    protected ChannelManager CreateBridge()
    {
        var bridge = new GameObject(BridgeName).AddComponent<ChannelManager>();
        Host.RunFrames(1);
        return bridge;
    }

    /// <summary>What a host answer does: the named entry point, delivered in the next frame.</summary>
    protected void Answer(string entryPoint, string argument)
    {
        HostChannel.SendMessage(BridgeName, entryPoint, argument);
        Host.RunFrames(1);
    }

    protected static ncUserInfo LogIn(int videoNum = 0, int ecpmSum = 0)
    {
        var user = new ncUserInfo("{\"loginToken\":\"t\",\"uid\":\"42\",\"wxOpenId\":\"\",\"gold\":0,\"maxScore\":0,"
                                  + $"\"videoNum\":{videoNum},\"ecpmSum\":{ecpmSum},\"cashTimes\":{{}}}}");
        netConfigBase.rigisterConfig(user);
        return user;
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
        _progress.Dispose();
        GC.SuppressFinalize(this);
    }
}
