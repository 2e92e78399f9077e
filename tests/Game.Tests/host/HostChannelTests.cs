using Engine.Hosting;
using Engine.Scene;
using PondHop.Host;
using PondHop.Tests.Shared;
using SubSystem.Network;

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

    private sealed class Counter : MonoBehaviour
    {
        public int Heard { get; private set; }

        public void onCount(string text) => Heard += text.Length;

        public void onTick() => Heard++;
    }

    [Fact]
    public void AnswersInSteadyPlay_AreDeliveredWithoutAllocating()
    {
        CreateBridge();
        var counter = GameObject.Find(BridgeName)!.AddComponent<Counter>();
        void Frame()
        {
            HostChannel.SendMessage(BridgeName, "onCount", "ok");
            HostChannel.SendMessage(BridgeName, "onTick", "");
            Host.RunFrames(1);
        }
        Frame();

        SteadyFrames.AssertARoundAllocatesNothing(Frame);

        Assert.Equal(51 * 3, counter.Heard);
    }

    [Fact]
    public void AnAdSlotsTexts_ForAScreensShowAndClose_AreMadeOnce_AndReadAsAFreshParametersWould()
    {
        var slot = new adBannerJNIParam { width = 300, height = 120.5f };
        var texts = new List<string>();
        void ShowAndClose()
        {
            texts.Add(slot.setShow(true).toJson());
            texts.Add(slot.setShow(false).toJson());
        }
        ShowAndClose();
        texts.Capacity = 200;

        SteadyFrames.AssertARoundAllocatesNothing(ShowAndClose);

        var fresh = new adBannerJNIParam { width = 300, height = 120.5f };
        Assert.All(texts.Where((_, i) => i % 2 == 0), t => Assert.Equal(fresh.setShow(true).toJson(), t));
        Assert.All(texts.Where((_, i) => i % 2 == 1), t => Assert.Equal(fresh.setShow(false).toJson(), t));
        slot.posLeftTopY = 40;
        Assert.Contains("\"posLeftTopY\":40", slot.toJson(), StringComparison.Ordinal);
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
