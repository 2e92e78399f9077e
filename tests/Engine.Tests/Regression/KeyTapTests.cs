using Engine.Tests.Hosting;

namespace Engine.Tests.Regression;

/// <summary>Keys as the window reads them: every press and release of a frame, in order.</summary>
public class KeyTapTests
{
    /// <summary>Found 2026-12-23: a key tapped and let go within one frame (xdotool key, a quick tap at a low frame rate) was lost: the window read the keys' state once a frame.</summary>
    [Fact]
    public void KeyEdges_TapInsideOneFrame_IsAPressThenARelease() => KeyEdgesTests.ReplayGives(wasDown: false, presses: 1, isDown: false, "DU");
}
