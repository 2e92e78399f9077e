using Engine.Hosting;

namespace Engine.Tests.Hosting;

/// <summary>The random source and the log sink belong to the running host: what one test sets ends with its host.</summary>
public class HostStaticsTests
{
    [Fact]
    public void RandomSeed_EndsWithItsHost()
    {
        int[] Draw() => Enumerable.Range(0, 8).Select(_ => Random.Range(0, 1000)).ToArray();

        int[] seeded;
        using (new HeadlessHost())
        {
            Random.InitState(7);
            seeded = Draw();
        }
        using (new HeadlessHost())
        {
            Random.InitState(7);
            Assert.Equal(seeded, Draw());
        }
        using (new HeadlessHost())
            Random.InitState(7); // a test that seeds and draws nothing
        using (new HeadlessHost())
        {
            // The next host starts unseeded, whatever the last test seeded.
            Assert.NotEqual(seeded, Draw());
        }
    }

    [Fact]
    public void RandomWithoutHost_Throws()
    {
        Assert.Throws<InvalidOperationException>(() => Random.value);
        Assert.Throws<InvalidOperationException>(() => Random.InitState(1));
    }

    [Fact]
    public void LogSink_EndsWithItsHost()
    {
        var caught = new List<string>();
        using (var host = new HeadlessHost())
        {
            Debug.Sink = (_, text) => caught.Add(text);
            Debug.Log("while the host runs");
            Assert.Same(host.LogSink, Debug.Sink);
        }
        Assert.Null(Debug.Sink);
        using (new HeadlessHost())
        {
            Assert.Null(Debug.Sink);
            Debug.Log("on the next host");
        }
        Assert.Equal(["while the host runs"], caught);
    }

    [Fact]
    public void LogSinkWithoutHost_ThrowsButClearingIsHarmless()
    {
        Assert.Throws<InvalidOperationException>(() => Debug.Sink = (_, _) => { });
        Debug.Sink = null;
        Assert.Null(Debug.Sink);
    }
}
