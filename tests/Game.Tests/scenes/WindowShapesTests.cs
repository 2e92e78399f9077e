using System.Drawing;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Tests.gameplay;
using PondHop.Scenes;
using SubSystem.Network;
using UIFramework;
using Vector3 = System.Numerics.Vector3;

namespace Game.Tests.scenes;

/// <summary>
/// Windows of other shapes: a landscape window shows the pads as large as the same window turned upright, with the
/// animal's pad and the next one in the frame; the HUD's widgets keep clear of the window's edges and of one another
/// at 16:9, 4:3, 9:20 and upright.
/// </summary>
public class WindowShapesTests : GameSceneTest
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void Landscape_PadsAsLargeAsUpright_AndTheCourseInTheFrame(int width, int height)
    {
        LoadGame();
        var (landscapeUnit, landscapeView) = StartPadOnScreen(width, height);
        // The same window upright: the scene loaded again, as a new start would load it.
        var (uprightUnit, _) = StartPadOnScreen(height, width);

        Assert.InRange(landscapeUnit / uprightUnit, 0.93f, 1.07f);
        // The start pad a little below the middle, well inside.
        Assert.InRange(landscapeView.X, 0.3f, 0.7f);
        Assert.InRange(landscapeView.Y, 0.2f, 0.6f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(540, 1200)]
    [InlineData(540, 960)]
    public void Hud_KeepsClearOfTheEdges_AndOfItself(int width, int height)
    {
        host.ScreenSize = new Size(width, height);
        LoadGame();
        ScreenTemplates.UiManagerObject();
        host.RunFrames(2);
        var hud = Engine.Scene.Object.FindObjectOfType<uiCanvas_Hud>()!;
        var margin = 0.012f * Math.Min(width, height);
        var boxes = new List<(string name, RectangleF box)>();
        foreach (Transform child in hud.transform)
        {
            // Stretched nodes (the flying coins' layer) hold no widget of their own.
            if (!child.gameObject.activeInHierarchy || child is not RectTransform rt || rt.anchorMin != rt.anchorMax)
                continue;
            var corners = new System.Numerics.Vector3[4];
            rt.GetWorldCorners(corners);
            var box = RectangleF.FromLTRB(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
            if (child.GetComponent<Engine.UI.Text>() is { } text)
            {
                // A text takes what its longest likely value needs of its box, centred: a five-figure score.
                text.text = "分数:88888";
                var share = Math.Min(1f, text.preferredWidth / rt.rect.width);
                box = RectangleF.FromLTRB(box.X + box.Width * (1f - share) * 0.5f, box.Top, box.Right - box.Width * (1f - share) * 0.5f, box.Bottom);
            }
            Assert.True(box.Left >= margin && box.Right <= width - margin && box.Top >= margin && box.Bottom <= height - margin,
                $"{child.name} at {box} leaves less than {margin} px to an edge of {width}x{height}");
            boxes.Add((child.name, box));
        }
        Assert.True(boxes.Count >= 5, string.Join(", ", boxes.Select(b => b.name)));
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].box.IntersectsWith(boxes[j].box), $"{boxes[i].name} overlaps {boxes[j].name} at {width}x{height}");
        }
    }

    /// <summary>Pixels per world unit at the start pad, and where the pad lies in the view (0..1 from the lower left).</summary>
    private (float unit, Vector3 view) StartPadOnScreen(int width, int height)
    {
        host.ScreenSize = new Size(width, height);
        SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(3);
        var camera = Camera.main!;
        var pad = Course.LastPad!.transform.position;
        var a = camera.WorldToScreenPoint(pad);
        var b = camera.WorldToScreenPoint(pad + Vector3.Normalize(new Vector3(1f, 0f, -1f)));
        return (MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y)), camera.WorldToViewportPoint(pad));
    }
}
