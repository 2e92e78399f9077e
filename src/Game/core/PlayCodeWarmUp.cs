namespace PondHop.Core;

/// <summary>
/// The framework's generic code over the game's own value types that play reaches only after its first seconds
/// (a gift left on a pad, the coins flying to the counter, a skin change, a press area's handlers), run once on the thread pool at start:
/// none of it is in a precompiled build, and each was 0.5–0.8 ms of compiling on the main thread. It touches no
/// game state.
/// </summary>
public static class PlayCodeWarmUp
{
    public static void Run()
    {
        var marker = new object();
        // The gifts left on pads: (gift, pad, index), shared code for any two references and a number.
        var left = new List<(object Gift, object Pad, int Index)> { (marker, marker, 1) };
        _ = left[0];
        left.RemoveAt(0);

        // The coins in flight: (coin, number, lands at, launched in frame).
        var flying = new Queue<(object Fly, int Number, double LandAt, int LaunchFrame)>(4);
        flying.Enqueue((marker, 1, 0.5, 1));
        _ = flying.TryPeek(out _);
        _ = flying.Dequeue();

        AnimalCreator.WarmUpPendingChanges();

        // A press area's handlers, two at once: the runtime makes a delegate type's calling stub at its first call to
        // more than one.
        var calls = 0;
        UIFramework.pressDown down = () => calls++;
        down += () => calls++;
        down();
        UIFramework.pressUp up = () => calls++;
        up += () => calls++;
        up();
    }
}
