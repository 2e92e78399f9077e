using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Game.Desktop.Tests;

/// <summary>The screen a player sees when the embedded server refused its data folder.</summary>
public sealed class DataFolderScreenTests
{
    [Fact]
    public void Show_NamesTheFolderOnTheNetworkErrorScreen_AndItsButtonQuits()
    {
        const string folder = "/home/a-player-with-a-long-name/.local/share/PondHop/server";
        using var host = new HeadlessHost();
        var screen = DataFolderScreen.Show(folder);
        try
        {
            host.Advance(1.0);

            Assert.True(screen.Showing && screen.gameObject.activeInHierarchy);
            Assert.Equal(DataFolderScreen.Title, screen.Title!.text);
            Assert.Contains("游戏数据已损坏", screen.Message!.text);
            Assert.Equal(folder, screen.Detail!.text);

            Assert.False(host.QuitRequested);
            host.Click(CentreOf(screen.btnClose!));
            host.RunFrames(2);
            Assert.True(host.QuitRequested);
        }
        finally
        {
            Engine.Scene.Object.DestroyImmediate(screen.transform.parent!.gameObject);
        }
    }

    private static Vector2 CentreOf(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}
