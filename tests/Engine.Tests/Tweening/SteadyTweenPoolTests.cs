using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SteadyTweenPoolTests : IDisposable
{
    private readonly TweenClock _clock = new();
    private float _value;

    public void Dispose() => _clock.Dispose();

    // A screen's first opening ends more tweens of a kind at once than ever before: putting them back in the
    // pool allocates nothing, and they come out again oldest first.
    [Fact]
    public void MoreTweensEndingAtOnceThanEverBefore_GoBackToThePoolWithoutAllocating()
    {
        _clock.Manager.RecycleInstances = true;
        Tweens.To(() => _value, v => _value = v, 1f, 0.1f);
        _clock.Advance(0.2f);
        var made = new Tweener<float>[40];
        for (var i = 0; i < made.Length; i++)
            made[i] = Tweens.To(() => _value, v => _value = v, 1f, 0.1f);
        _clock.Tick(0.05f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _clock.Tick(0.1f);
        _clock.Tick(0.01f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(made.Length, _clock.Manager.PooledCount);
        Assert.Equal(0, allocated);
        for (var i = 0; i < made.Length; i++)
            Assert.Same(made[i], Tweens.To(() => _value, v => _value = v, 1f, 0.1f));
        Assert.Equal(0, _clock.Manager.PooledCount);
    }
}
