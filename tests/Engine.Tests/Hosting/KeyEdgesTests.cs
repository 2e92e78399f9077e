using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class KeyEdgesTests
{
    // D is a press, U a release, in the order the game gets them.
    [Theory]
    [InlineData(false, 0, false, "")] // idle
    [InlineData(true, 0, true, "")] // held across the frame: no repeated press
    [InlineData(false, 0, true, "D")] // pressed and held (also a press the full queue dropped)
    [InlineData(true, 0, false, "U")] // let go
    [InlineData(false, 1, true, "D")]
    [InlineData(false, 3, false, "DUDUDU")]
    [InlineData(false, 2, true, "DUD")] // tapped, then pressed again and held
    [InlineData(true, 1, true, "UD")] // let go and pressed again between two frames
    [InlineData(true, 1, false, "UDU")]
    [InlineData(true, 2, true, "UDUD")]
    public void Replay_GivesEveryPressAndReleaseInOrder(bool wasDown, int presses, bool isDown, string expected) =>
        ReplayGives(wasDown, presses, isDown, expected);

    /// <summary>The edges of a frame whose key was <paramref name="wasDown"/> before, saw <paramref name="presses"/>
    /// presses and is <paramref name="isDown"/> after replay as <paramref name="expected"/>.</summary>
    internal static void ReplayGives(bool wasDown, int presses, bool isDown, string expected)
    {
        var edges = KeyEdges.From(wasDown, presses, isDown);
        var seen = new System.Text.StringBuilder();

        edges.Replay(seen, static (s, press) => s.Append(press ? 'D' : 'U'));

        Assert.Equal(expected, seen.ToString());
        Assert.Equal(expected.Length == 0, edges.IsEmpty);
    }

    // Whatever happened in a frame, the state the game is left with is the key's real state, and presses and
    // releases alternate from the state it had: nothing sticks down, nothing is released twice.
    [Fact]
    public void Replay_AlternatesAndEndsInTheKeysState()
    {
        foreach (var wasDown in new[] { false, true })
        {
            for (var presses = 0; presses <= 16; presses++)
            {
                foreach (var isDown in new[] { false, true })
                {
                    var state = wasDown;
                    var presented = 0;
                    KeyEdges.From(wasDown, presses, isDown).Replay(0, (_, press) =>
                    {
                        Assert.NotEqual(state, press);
                        state = press;
                        if (press)
                            presented++;
                    });
                    Assert.Equal(isDown, state);
                    Assert.Equal(presses == 0 && isDown && !wasDown ? 1 : presses, presented);
                }
            }
        }
    }

    [Fact]
    public void From_RejectsANegativeCount() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => KeyEdges.From(false, -1, false));
}
