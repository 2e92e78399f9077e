using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using PondHop.Tests.Shared;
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

        SteadyFrames.AssertARoundAllocatesNothing(Frame);
    }

    [WindowFact]
    public void AMeshDrawnForTheFirstTime_IsCopiedToTheGpuWithoutAllocating()
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 360, Height = 640, Audio = false, VSync = false });
        host.TargetFrameRate = -1;
        WindowTests.MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(0.5f, 0.7f, 0.9f));
        var material = new Material(Shader.Lit) { color = new Color(0.9f, 0.2f, 0.1f) };
        // A mesh the GPU has not had yet on every frame, as a pad of a kind not seen for a while comes into view.
        var things = Enumerable.Range(0, 80).Select(i =>
        {
            var go = new GameObject("thing" + i);
            go.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            go.SetActive(false);
            return go;
        }).ToArray();
        var next = 0;
        void Frame()
        {
            if (next > 0)
                things[next - 1].SetActive(false);
            things[next++].SetActive(true);
            host.RunFrames(1);
        }
        for (var i = 0; i < 20; i++)
            Frame();

        SteadyFrames.AssertARoundAllocatesNothing(Frame);
    }
}
