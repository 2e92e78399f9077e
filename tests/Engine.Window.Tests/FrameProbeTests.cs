/*
 * Checks what a FrameProbe records while it is attached to a WindowHost. The host first runs
 * without it, then five frames with it, and in the third of those a hidden screen is shown and an
 * action is posted. The recorded frames must add up and show that work in that frame only.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using PondHop.Tests.Shared;

namespace Engine.Window.Tests;

public class FrameProbeTests
{
    [WindowFact]
    public void Probe_SplitsEachFrameIntoItsParts_AndSaysWhatCameInIt()
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 360, Height = 640, Audio = false, VSync = false });
        host.TargetFrameRate = -1;
        WindowTests.MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(0.5f, 0.7f, 0.9f));
        var screen = new GameObject("Screen", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var texture = new Texture2D(8, 8, "Picture");
        texture.Apply();
        var picture = new GameObject("Picture", typeof(RectTransform)).AddComponent<RawImage>();
        picture.texture = texture;
        picture.rectTransform.SetParent(screen.transform, false);
        picture.rectTransform.sizeDelta = new Vector2(100, 100);
        // Hidden through the warm-up, so that its texture is still waiting for its upload when the
        // probe is attached.
        screen.SetActive(false);
        host.RunFrames(3);

        var probe = new FrameProbe();
        host.Probe = probe;
        host.RunFrames(2);
        screen.SetActive(true);
        host.Post(() => { });
        host.RunFrames(3);
        // The two frames after this must leave no record: the probe keeps 2 + 3 = 5.
        host.Probe = null;
        host.RunFrames(2);

        Assert.Equal(5, probe.Frames.Count);
        foreach (var frame in probe.Frames)
        {
            // The parts tile the frame: nothing is counted twice or lost.
            var parts = Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Between).Sum(frame.WallOf);
            Assert.Equal(frame.Seconds, parts, 6);
            Assert.True(frame.WallOf(FramePhase.Present) > 0);
        }
        // The screen's first frame: the screen noted, the picture uploaded once, the posted action run.
        Assert.Contains((2, "Screen"), probe.Notes);
        // Index 2 is the first frame after SetActive(true); a second upload in a later frame would
        // show as another 1.
        Assert.Equal([0, 0, 1, 0, 0], probe.Frames.Select(f => f.TextureUploads));
        Assert.Equal([0, 0, 1, 0, 0], probe.Frames.Select(f => f.MainThreadItems));
    }
}
