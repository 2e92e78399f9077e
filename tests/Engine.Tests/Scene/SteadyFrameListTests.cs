using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class SteadyFrameListTests
{
    private sealed class Ticker : MonoBehaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;

        protected override void LateUpdate() => Ticks++;
    }

    // A screen opened for the first time in play starts its behaviours on that frame: the frame lists have room for
    // a game's worth of behaviours from the start instead of doubling then. Tried three times, each on a new host, as
    // the runtime's own compiling allocates now and then on this thread.
    [Fact]
    public void BehavioursStartedForTheFirstTimeInPlay_JoinTheFrameListsWithoutAllocating()
    {
        var attempts = new long[3];
        for (var attempt = 0; attempt < attempts.Length; attempt++)
        {
            using var host = new HeadlessHost();
            for (var i = 0; i < 100; i++)
                new GameObject("live").AddComponent<Ticker>();
            var screen = new GameObject("screen");
            screen.SetActive(false);
            var widgets = new Ticker[100];
            for (var i = 0; i < widgets.Length; i++)
            {
                var widget = new GameObject("widget");
                widget.transform.SetParent(screen.transform, false);
                widgets[i] = widget.AddComponent<Ticker>();
            }
            host.RunFrames(2);
            screen.SetActive(true);

            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            attempts[attempt] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(widgets, w => Assert.Equal(2, w.Ticks));
        }
        Assert.True(attempts.Min() == 0, "bytes allocated by the frame that starts them: " + string.Join(", ", attempts));
    }

    // One type per attempt, none made anywhere else: what is looked up once per type is then new to each attempt.
    private sealed class Fresh<T> : MonoBehaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    // A screen's behaviours may be of types nothing in play has started yet: which messages a type has is looked up
    // when its behaviours are made, not on the frame the first of them starts.
    [Fact]
    public void ABehaviourOfATypeNotStartedBefore_StartsInPlayWithoutAllocating()
    {
        var attempts = new[] { Attempt<byte>(), Attempt<short>(), Attempt<long>() };
        Assert.True(attempts.Min() == 0, "bytes allocated by the frame that starts it: " + string.Join(", ", attempts));

        long Attempt<T>()
        {
            using var host = new HeadlessHost();
            var screen = new GameObject("screen");
            screen.SetActive(false);
            var widget = screen.AddComponent<Fresh<T>>();
            host.RunFrames(2);
            screen.SetActive(true);

            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(1, widget.Ticks);
            return allocated;
        }
    }
}
