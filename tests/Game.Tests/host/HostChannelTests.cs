using Engine.Hosting;
using Engine.Scene;
using PondHop.Host;

namespace Game.Tests.host;

public class HostChannelTests : BridgeTestBase
{
    private sealed class Receiver : MonoBehaviour
    {
        public readonly List<(string text, bool onMainThread)> Received = new();

        public void onAnswer(string text) => Received.Add((text, MainThread.IsMainThread));
    }

    [Fact]
    public void AnswerFromAnotherThread_ArrivesInTheNextFrame_OnTheMainThread()
    {
        CreateBridge();
        var receiver = GameObject.Find(BridgeName)!.AddComponent<Receiver>();

        var worker = new Thread(() =>
        {
            HostChannel.SendMessage(BridgeName, "onAnswer", "from the host");
            HostChannel.SendMessage(BridgeName, "onJNISetOpenID", "host-thread-id");
        });
        worker.Start();
        worker.Join();
        Assert.Empty(receiver.Received);

        Host.RunFrames(1);

        Assert.Equal([("from the host", true)], receiver.Received);
        Assert.Equal("host-thread-id", _gameProgress.qpsdk_openid);
    }

    [Fact]
    public void UnknownObjectOrEntryPoint_IsDropped()
    {
        CreateBridge();

        HostChannel.SendMessage("NoSuchObject", "onJNISetOpenID", "x");
        HostChannel.SendMessage(BridgeName, "noSuchEntryPoint", "x");
        Host.RunFrames(1);

        Assert.Equal("", _gameProgress.qpsdk_openid);
    }
}
