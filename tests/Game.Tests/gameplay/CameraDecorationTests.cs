/*
 * Builds small scenes in code, one headless host per test, and checks the camera fit, the sky
 * colour drift, the decorations and the frame rate label by their state after a known number of
 * frames. Time passes just when a test calls RunFrames, so the expected numbers follow from frames
 * times frame length, 1/60 s unless a test sets another. Components start to act when they are
 * added to an active object, so settings they need at that moment are made beforehand, on an
 * inactive object if necessary. Engine.Random is seeded where a decoration draws its rates.
 */
using System.Drawing;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using Color = Engine.Color;

namespace Game.Tests.gameplay;

public class CameraDecorationTests
{
    /// <summary>
    /// The design screen is 750 by 1334, an aspect of about 0.562. A 720 by 1600 screen has 0.45,
    /// so the factor is 0.562 / 0.45, about 1.249, and 40 degrees become about 50. The wider 1080
    /// by 1334 screen keeps its 40 degrees.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1f)]
    [InlineData(1080, 1334, 1f)]
    [InlineData(720, 1600, 750f / 1334f / (720f / 1600f))]
    public void FieldOfView_WidensOnlyOnScreensNarrowerThanTheDesign(int width, int height, float factor)
    {
        using var host = new HeadlessHost { ScreenSize = new Size(width, height) };
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        go.AddComponent<cameraAdjust>();

        host.RunFrames(1);

        Assert.Equal(40f * factor, camera.fieldOfView, 3);
    }

    [Fact]
    public void ColourDrift_StepsOncePerChangeLenAtMostOnceAFrame_AndBlendsInBetween()
    {
        using var host = new HeadlessHost();
        var cameraRig = new GameObject("camera").AddComponent<cameraMove>();
        var go = new GameObject("sky");
        // Kept inactive until the colours, the target and a black starting material are in place,
        // so the drift does not wake with half of its setup.
        go.SetActive(false);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Unlit);
        go.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor("_AlbedoColor", Color.black);
        var drift = go.AddComponent<ColorGradiantChange>();
        drift._colors = [Color.white];
        drift._target = cameraRig;
        go.SetActive(true);
        // Read again after activation, so the checks look at the material the renderer holds now,
        // even if waking exchanged the one set above.
        Material own = go.GetComponent<MeshRenderer>()!.sharedMaterial!;

        // A distance of 50 gives a half blend, so one colour step is 100 units long.
        cameraRig.movedDistance = 50f;
        host.RunFrames(1);
        Assert.Equal(Color.Lerp(Color.black, Color.white, 0.5f), own.GetColor("_AlbedoColor"));

        // At 350 three steps are due, but a single frame takes one of them.
        cameraRig.movedDistance = 350f;
        host.RunFrames(1);
        Assert.Equal(1, drift.currentCount);
        // Two frames would do for the remaining steps; the other three show that the count then
        // stops at 3.
        host.RunFrames(5);
        Assert.Equal(3, drift.currentCount);
        // A list of one colour keeps that colour once the first step is taken.
        Assert.Equal(Color.white, own.GetColor("_AlbedoColor"));
    }

    [Fact]
    public void Spinner_TurnsAtRandomRatesOnItsAxes_AlsoWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost();
        Engine.Random.InitState(7);
        var go = new GameObject("spinner");
        var spin = go.AddComponent<radomRotateUpdate>();
        spin.rotY = false;
        Assert.InRange(spin.vtEular.X, 15f, 30f);
        Assert.InRange(spin.vtEular.Z, 15f, 30f);
        // The rates were drawn when the component was added, before any frame. Replacing them with
        // a known one makes the angle exact.
        spin.vtEular = new Vector3(0, 20, 0);
        Time.timeScale = 0f;

        host.RunFrames(1);

        // 20 × 1/60 s × 30 degrees about its own y axis.
        Assert.Equal(10f, go.transform.localEulerAngles.Y, 2);
    }

    [Fact]
    public void Pulse_PlaysWhileActive_AndHoldsStillWhileInactive()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("pulse");
        go.AddComponent<radomScaleUpdate>();
        // 15 frames are 0.25 s, half of the 0.5 s way from 1 up to 1.2, so the scale should be
        // near 1.1.
        host.RunFrames(15);
        Vector3 growing = go.transform.localScale;
        Assert.True(growing.X > 1.05f && growing.X < 1.2f);

        go.SetActive(false);
        host.RunFrames(30);
        Assert.Equal(growing, go.transform.localScale);
        go.SetActive(true);
        // Had the half second of inactivity counted, the loop would now be at 1.083 s instead of
        // 0.583 s and the scale would not match.
        host.RunFrames(20);
        // 0.25 s before the pause and 1/3 s after it: 1/12 s into the way back down from 1.2.
        Assert.Equal(1.2f - 0.2f * (1f / 12f) / 0.5f, go.transform.localScale.X, 3);
    }

    /// <summary>The game scene reuses finished tween instances: a decoration whose loop was killed from outside must not pause the tween that now has its instance.</summary>
    [Theory]
    [InlineData(typeof(radomScaleUpdate))]
    [InlineData(typeof(PondHop.Scenes.PropBob))]
    public void LoopKilledFromOutside_LeavesTheTweenThatReusesItsInstanceAlone(Type decoration)
    {
        using var host = new HeadlessHost();
        host.GetOrAddModule<TweeningModule>().Manager.RecycleInstances = true;
        var go = new GameObject("decoration");
        go.AddComponent(decoration);
        host.RunFrames(3);
        Tweens.Kill(go.transform);
        host.RunFrames(1);

        // The killed loop's instances are free again: a new tween of the same kinds takes them.
        var moved = new GameObject("moved").transform;
        moved.TweenLocalMoveY(5f, 1f);
        var sequenced = new GameObject("sequenced").transform;
        Tweens.Sequence().Append(sequenced.TweenLocalMoveY(5f, 1f)).Append(sequenced.TweenScale(Vector3.One * 2f, 1f));
        // Going inactive is when a decoration pauses its loop, so a stale reference to a reused
        // instance would do its harm here.
        go.SetActive(false);
        host.RunFrames(10);

        // Ten frames are a sixth of the one second move to 5. A paused tween would still be at 0.
        Assert.True(moved.localPosition.Y > 0.5f && sequenced.localPosition.Y > 0.5f,
            $"a tween was paused by the decoration: {moved.localPosition.Y}, {sequenced.localPosition.Y}");
    }

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void Circler_TurnsAboutItsPivotBySpeedTimesFrameTime(bool clockwise, float sign)
    {
        using var host = new HeadlessHost();
        var pivot = new GameObject("pivot").transform;
        pivot.position = new Vector3(1, 0, 1);
        var go = new GameObject("bird");
        go.transform.position = new Vector3(3, 2, 1);
        var circle = go.AddComponent<MovingInCircles>();
        circle.pivot = pivot;
        circle.speed = 60f;
        circle.clockwise = clockwise;

        // 90 frames are 1.5 s, which at 60 degrees a second makes a quarter turn.
        host.RunFrames(90);

        // 90 degrees about world up: 2 units from the pivot, now along ∓Z, at the same height.
        Assert.Equal(1f, go.transform.position.X, 3);
        // Clockwise ends at Z = −1, the other way at Z = 3.
        Assert.Equal(1f + 2f * sign, go.transform.position.Z, 3);
        Assert.Equal(2f, go.transform.position.Y, 4);
    }

    [Fact]
    public void FrameRateLabel_ShowsTheFramesOfEachSecond()
    {
        // Frames of 1/64 s add up to a second exactly.
        using var host = new HeadlessHost { FrameLength = 1.0 / 64 };
        var label = new GameObject("fps", typeof(RectTransform)).AddComponent<Text>();
        var viewer = label.gameObject.AddComponent<FPSViewer>();

        host.RunFrames(64);
        Assert.Equal(64, viewer.showFps);
        Assert.Equal("FPS:64", label.text);
        // After 63 of the next 64 frames, one frame of the new second is left, which shows that
        // the countdown began again from a whole second.
        host.RunFrames(63);
        Assert.Equal(0f, viewer.timeLeft - 1f / 64, 4);
    }
}
