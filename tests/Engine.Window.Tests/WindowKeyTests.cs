using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Engine.Window.Tests;

/// <summary>
/// Keys typed into the window as xdotool types them: `xdotool key` presses and lets go at once, so both arrive
/// between two frames, as a quick tap does at a slow frame rate.
/// </summary>
public class WindowKeyTests
{
    private const string Title = "PondHop key test";

    // The X server passes typed keys on when it gets to them: a few frames' grace, never wall time.
    private const int FrameBudget = 60;

    public static TheoryData<string[], string> SpaceTaps => new()
    {
        { ["space"], "DU" },
        { ["space", "space"], "DUDU" },
    };

    [WindowTheory(NeedsXdotool = true)]
    [MemberData(nameof(SpaceTaps))]
    public void SpaceTaps_PressAndReleaseThePressArea_AndTheKey(string[] keys, string expected)
    {
        using var host = Open();
        var area = PressArea();
        var keyDowns = 0;
        var keyUps = 0;
        host.RunFrames(2);

        Type(keys);
        RunUntil(host, () =>
        {
            keyDowns += Engine.Input.Input.GetKeyDown(KeyCode.Space) ? 1 : 0;
            keyUps += Engine.Input.Input.GetKeyUp(KeyCode.Space) ? 1 : 0;
            return area.Log.Length >= expected.Length;
        });
        host.RunFrames(2);

        Assert.Equal(expected, area.Log);
        Assert.True(keyDowns >= 1 && keyUps >= 1, $"the space key was seen down {keyDowns} and up {keyUps} times");
        Assert.False(Engine.Input.Input.GetKey(KeyCode.Space), "the space key is stuck down");
        Assert.False(Engine.Input.Input.GetMouseButton(0), "the space bar's press is stuck down");
    }

    [WindowFact(NeedsXdotool = true)]
    public void F12Tap_SavesOneScreenshotIntoTheDataFolder()
    {
        var data = Directory.CreateTempSubdirectory("pondhop-keys-").FullName;
        try
        {
            using var host = Open();
            host.PersistentDataPath = data;
            var saved = new List<string>();
            host.ScreenshotSaved += saved.Add;
            host.RunFrames(2);

            Type("F12");
            RunUntil(host, () => saved.Count > 0);
            host.RunFrames(3);

            var path = Assert.Single(saved);
            Assert.StartsWith(Path.Combine(data, "screenshots"), path, StringComparison.Ordinal);
            Assert.True(File.Exists(path), path);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void EscTap_Quits()
    {
        using var host = Open();
        host.RunFrames(2);

        Type("Escape");
        RunUntil(host, () => !host.IsRunning);

        Assert.False(host.IsRunning);
        host.Dispose();
        // Esc ends that host only: the window it leaves for the next one does not quit at once.
        using var next = Open();
        next.RunFrames(3);
        Assert.True(next.IsRunning);
    }

    private static WindowHost Open() =>
        new(new WindowHostOptions { Title = Title, Width = 540, Height = 960, Audio = false, VSync = false });

    private static PressLog PressArea()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var image = new GameObject("Press area", typeof(RectTransform)).AddComponent<Image>();
        image.rectTransform.SetParent(canvas.transform, false);
        image.rectTransform.anchorMin = Vector2.Zero;
        image.rectTransform.anchorMax = Vector2.One;
        image.rectTransform.offsetMin = image.rectTransform.offsetMax = Vector2.Zero;
        image.color = Color.clear;
        return image.gameObject.AddComponent<PressLog>();
    }

    private static void RunUntil(WindowHost host, Func<bool> done)
    {
        for (var frame = 0; frame < FrameBudget && host.IsRunning; frame++)
        {
            host.RunFrames(1);
            if (done())
                return;
        }
    }

    // Gives the window the keyboard (a virtual screen has no window manager to do it), then types.
    private static void Type(params string[] keys)
    {
        Display.Xdotool("search", "--sync", "--name", Title, "windowfocus", "--sync", "%1");
        Display.Xdotool(["key", .. keys]);
    }

    private sealed class PressLog : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        public string Log { get; private set; } = "";

        public void OnPointerDown(PointerEventData eventData) => Log += "D";

        public void OnPointerUp(PointerEventData eventData) => Log += "U";
    }
}
