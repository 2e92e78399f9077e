using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using UIText = Engine.UI.Text;

namespace Engine.Window.Tests;

public class WindowSteadyStateTests
{
    [WindowFact]
    public void TextThatBringsNewGlyphsEveryFrame_IsDrawnWithoutAllocating()
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 360, Height = 640, Audio = false, VSync = false });
        host.TargetFrameRate = -1;
        WindowTests.MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(0.5f, 0.7f, 0.9f));
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var text = new GameObject("Label", typeof(RectTransform)).AddComponent<UIText>();
        text.rectTransform.SetParent(canvas.transform, false);
        text.rectTransform.sizeDelta = new Vector2(600, 200);
        text.fontSize = 48;
        text.gameObject.AddComponent<Outline>();
        // Two ideographs never drawn before on every frame: each frame adds glyphs to the atlas page the GPU holds.
        // The texts are made up front: only the engine's own allocations are counted.
        var texts = Enumerable.Range(0, 80).Select(i => new string([(char)(0x5000 + i * 2), (char)(0x5001 + i * 2)])).ToArray();
        var next = 0;
        void Frame()
        {
            text.text = texts[next++];
            host.RunFrames(1);
        }
        for (var i = 0; i < 20; i++)
            Frame();

        // The runtime's tiered compilation allocates now and then on the calling thread, so one round of the five
        // may see a few kilobytes; an allocation of the renderer's own would show in every round.
        var rounds = new long[5];
        for (var round = 0; round < rounds.Length; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
                Frame();
            rounds[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(rounds.Min() == 0, "bytes allocated per round of 10 frames: " + string.Join(", ", rounds));
    }
}
