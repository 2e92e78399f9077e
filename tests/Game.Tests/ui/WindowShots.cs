using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using Game.Tests.persistence;
using PondHop.Core;
using PondHop.Scenes;
using PondHop.Tests.Shared;
using SubSystem.Network;
using Xunit.Abstractions;

namespace Game.Tests.ui;

/// <summary>
/// A real window for screenshot tests: opened on the test thread with a fresh process and progress, closed with
/// both reset; shots saved as PNGs in the test output folder <paramref name="folderName"/>.
/// </summary>
public abstract class WindowShots(string folderName, ITestOutputHelper output) : IDisposable
{
    protected const int Width = 540;
    protected const int Height = 960;

    private WindowHost? _host;
    private GameProgressScope? _progress;
    private (int Width, int Height) _size;

    protected string ShotFolder { get; } = Path.Combine(AppContext.BaseDirectory, folderName);

    protected ITestOutputHelper Output => output;

    protected WindowHost Host => _host ?? throw new InvalidOperationException("no window open");

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
            return;
        Time.timeScale = 1f;
        if (_host is { } host)
            TestThread.Run(() => CloseWindow(host));
        ProcessState.Reset();
        _progress?.Dispose();
    }

    /// <summary>Runs on the test thread as the test ends.</summary>
    protected virtual void CloseWindow(WindowHost host) => host.Dispose();

    /// <summary>The window, then a fresh process and progress: the window's own set-up must not outlive it.</summary>
    protected WindowHost OpenWindow(int width = Width, int height = Height, double? fixedFrameSeconds = null)
    {
        _size = (width, height);
        _host = new WindowHost(new WindowHostOptions { Width = width, Height = height, Audio = false, VSync = false, FixedFrameSeconds = fixedFrameSeconds });
        ProcessState.Reset();
        _progress = new GameProgressScope();
        Directory.CreateDirectory(ShotFolder);
        return _host;
    }

    /// <summary>The offline tables and a signed-in player, the game scene registered, and the screens' manager.</summary>
    protected static GameObject OfflineGame(int gold = 1280, int maxScore = 12, string? tablesJson = null)
    {
        OfflineConfigTables.RegisterAll(tablesJson ?? OfflineConfigTables.DefaultTablesJson());
        netConfigBase.rigisterConfig(new ncUserInfo($"{{\"loginToken\":\"t\",\"uid\":\"42\",\"wxOpenId\":\"\",\"gold\":{gold},\"maxScore\":{maxScore},\"videoNum\":0,\"ecpmSum\":0,\"cashTimes\":{{}}}}"));
        GameScene.Register();
        return ScreenTemplates.UiManagerObject();
    }

    protected void RunFor(double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
            Host.RunFrames(1);
    }

    /// <summary>Asks for the next frame's screenshot; the file is there once that frame has been drawn.</summary>
    protected string RequestShot(string name)
    {
        var path = Path.Combine(ShotFolder, name + ".png");
        File.Delete(path);
        Host.RequestScreenshot(path);
        output.WriteLine("screenshot " + path);
        return path;
    }

    protected Texture2D Shoot(string name)
    {
        var path = RequestShot(name);
        Host.RunFrames(2);
        Assert.True(File.Exists(path), "no screenshot " + path);
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal(_size, (texture.width, texture.height));
        return texture;
    }

    // A pixel a little inside the widget's left edge, clear of its label, has the widget's colour.
    protected static void ExpectColour(Texture2D shot, Component widget, Engine.Color expected, string what, float across = 0.12f)
    {
        var corners = new Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        var x = (int)(corners[0].X + (corners[2].X - corners[0].X) * across);
        var y = (int)((corners[0].Y + corners[2].Y) * 0.5f);
        // The texture's rows count from the bottom, as screen points do.
        var pixel = shot.GetPixel(x, y);
        var distance = MathF.Abs(pixel.r - expected.r) + MathF.Abs(pixel.g - expected.g) + MathF.Abs(pixel.b - expected.b);
        Assert.True(distance < 0.25f, $"{what} at ({x},{y}) is {pixel}, expected {expected}; corners {corners[0]} {corners[2]}");
    }
}
