using System.Diagnostics;
using Engine.Audio;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Runs the game in a native, resizable window (portrait 540 × 960 by default) with raylib: the same frame loop
/// as the headless host, timed by the wall clock and capped to <see cref="GameHost.TargetFrameRate"/> (with vsync
/// where the driver has it). The left mouse button (and a finger, which the system turns into the mouse), and the
/// space bar drive the pointer press; Esc or closing the window quits cleanly (OnApplicationQuit first); F12
/// saves a screenshot into the data folder. Sound plays when a device opens, else the game runs silent.
/// </summary>
public sealed partial class WindowHost : GameHost
{
    private readonly WindowHostOptions _options;
    private readonly RaylibRenderer _renderer;
    private readonly Stopwatch _wallClock = new();
    private readonly List<string> _pendingScreenshots = [];
    private double _lastRealtime;
    private double _fixedRealtime;
    private int _appliedFrameRate = int.MinValue;
    private bool _timedScreenshotRequested;
    private bool _quitAfterThisScreenshot;
    private int _frames;
    private bool _windowOpen;
    private bool _vsync;

    /// <summary>Opens the window.</summary>
    /// <exception cref="WindowHostUnavailableException">There is no display, or no window with OpenGL 3.3 could be opened.</exception>
    public WindowHost(WindowHostOptions? options = null)
    {
        _options = options ?? new WindowHostOptions();
        FixedFrameSeconds = _options.FixedFrameSeconds;
        _vsync = _options.VSync;
        if (!IsDisplayAvailable(out var reason))
        {
            Dispose();
            throw new WindowHostUnavailableException(reason);
        }
        OpenWindow();
        Raylib.SetWindowMinSize(180, 320);
        // Esc is read with the other keys: raylib's exit key would set the window's close flag, which nothing
        // can clear again, and a kept window must stay usable for the next host.
        Raylib.SetExitKey(KeyboardKey.Null);
        UpdateScreenSize();

        _renderer = new RaylibRenderer { BeforePresent = SaveScreenshots };
        if (!_renderer.ShadersReady)
            Debug.LogWarning("The lighting shaders did not compile on this GPU: meshes are drawn without lighting.");
        GraphicsDevice.Current = _renderer;
        var scene = GetOrAddModule<RenderModule>();
        scene.FrameRenderer = _renderer;
        _renderer.Scene = scene;

        IAudioBackend? audio = _options.Audio ? RaylibAudioBackend.TryCreate() : null;
        if (audio is null && _options.Audio)
            Debug.Log("No audio device: the game runs without sound.");
        AddModule(new AudioModule(audio ?? new SilentAudioBackend()));

        // Find the fonts now, so a missing CJK font is reported at start and not at the first text; with no font
        // file at all, Latin still shows in raylib's bitmap font.
        Engine.Text.Font.BuiltInBitmap ??= RaylibBuiltInFont.Load();
        PrepareGlyphPages();
    }

    /// <summary>
    /// The font's atlas gets the pages a screen of this size fills, each on the GPU already: text scales with the
    /// screen, and a page opened in play was a megabyte made and uploaded on that frame.
    /// </summary>
    private void PrepareGlyphPages()
    {
        var font = Engine.Text.Font.Default;
        if (font.IsBuiltIn)
            return;
        font.Atlas.Reserve(GlyphPagesFor(ScreenSize));
        _renderer.PrepareGlyphPages(font.Atlas);
    }

    /// <summary>One page for each design-size screen's area: the game's text at that size fits one page.</summary>
    internal static int GlyphPagesFor(System.Drawing.Size screen)
    {
        var design = Engine.UI.CanvasScaler.DesignResolution;
        return Math.Max(1, (int)Math.Ceiling((double)screen.Width * screen.Height / (design.X * design.Y)));
    }

    /// <summary>Whether the page of the atlas has its texture on the GPU.</summary>
    internal bool HasGlyphPage(Engine.Text.GlyphAtlas atlas, int page) => _renderer.HasGlyphPage(atlas, page);

    /// <summary>
    /// One native window for the whole process: a disposed host leaves it open, and the next host takes it over
    /// (resized, retitled) instead of opening another. For processes that run many hosts in turn, such as test runs:
    /// raylib brings OpenGL up again after a close with some function pointers of the unloaded driver, and the
    /// next call through one of them can crash the process. Off by default, so a game's window closes when it quits.
    /// </summary>
    public static bool KeepWindowBetweenHosts { get; set; }

    // A window left open by a disposed host, for the next one.
    private static bool s_windowKept;

    private void OpenWindow()
    {
        if (s_windowKept)
        {
            s_windowKept = false;
            if (!Raylib.WindowShouldClose())
            {
                Raylib.SetWindowTitle(_options.Title);
                Raylib.SetWindowSize(_options.Width, _options.Height);
                SetWindowFlag(ConfigFlags.ResizableWindow, _options.Resizable);
                SetWindowFlag(ConfigFlags.VSyncHint, _options.VSync);
                // The first host's antialiasing stays: it is chosen once, when the window opens.
                _windowOpen = true;
                return;
            }
            // Closed by the user meanwhile: a new window is the only way to clear that.
            Raylib.CloseWindow();
        }
        ConfigFlags flags = 0;
        if (_options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (_options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (_options.Antialiasing)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Dispose();
            throw new WindowHostUnavailableException("The window could not be opened (the display has no OpenGL 3.3?).");
        }
        _windowOpen = true;
    }

    private static void SetWindowFlag(ConfigFlags flag, bool on)
    {
        if (on)
            Raylib.SetWindowState(flag);
        else
            Raylib.ClearWindowState(flag);
    }

    /// <summary>Raised after a screenshot was written, with its path.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>Frames run so far.</summary>
    public int FrameCount => _frames;

    /// <summary>What the renderer sent, and the GPU did, by pass, for the last frame whose figures are complete.</summary>
    public RenderWork RenderWork => _renderer.LastWork;

    /// <summary>
    /// Whether <see cref="RenderWork"/> holds the GPU's own counts as well (they come a few frames late and cost some
    /// drawing time of their own); off by default.
    /// </summary>
    public bool CountGpuWork
    {
        get => _renderer.CountGpuWork;
        set => _renderer.CountGpuWork = value;
    }

    /// <summary>Whether the renderer's clears take the stencil with the depth (the default; off: raylib's own clear).</summary>
    internal bool ClearsStencil
    {
        get => _renderer.ClearsStencil;
        set => _renderer.ClearsStencil = value;
    }

    /// <summary>Whether a window can be opened here; <paramref name="reason"/> says why not.</summary>
    public static bool IsDisplayAvailable(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                reason = "No display (DISPLAY and WAYLAND_DISPLAY are unset): run on a desktop, or under a virtual screen " +
                    "with xvfb-run -a -s \"-screen 0 1280x1024x24\" (apt-get install xvfb xauth libgl1-mesa-dri).";
                return false;
            }
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Each frame passes exactly this many seconds of game and real time, whatever the wall clock says; null follows
    /// the wall clock. Starts as <see cref="WindowHostOptions.FixedFrameSeconds"/>; may change between frames.
    /// </summary>
    public double? FixedFrameSeconds { get; set; }

    /// <summary>
    /// Whether a frame's present waits for the display's refresh. Starts as <see cref="WindowHostOptions.VSync"/>;
    /// may change between frames.
    /// </summary>
    public bool VSync
    {
        get => _vsync;
        set
        {
            if (value == _vsync)
                return;
            _vsync = value;
            if (_windowOpen)
                SetWindowFlag(ConfigFlags.VSyncHint, value);
        }
    }

    /// <summary>Runs frames until the game quits, the window is closed or Esc is pressed.</summary>
    public void Run()
    {
        while (IsRunning)
            Step();
    }

    /// <summary>Runs <paramref name="count"/> frames (fewer if the game quits), on the wall clock like <see cref="Run"/>.</summary>
    public void RunFrames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var i = 0; i < count && IsRunning; i++)
            Step();
    }

    /// <summary>One frame: window state and input since the last frame, then the frame loop (which draws).</summary>
    private void Step()
    {
        var probe = Probe;
        probe?.BeginFrame();
        StepStarted = Stopwatch.GetTimestamp();
        _wallClock.Start();
        if (Raylib.WindowShouldClose())
        {
            RequestQuit();
            return;
        }
        ApplyFrameRate();
        TrackWindow();
        PollInput();
        if (_escapePressed)
        {
            RequestQuit();
            return;
        }
        var now = _wallClock.Elapsed.TotalSeconds;
        if (_options.ScreenshotAtSeconds is { } at && !_timedScreenshotRequested && now >= at)
        {
            _timedScreenshotRequested = true;
            _quitAfterThisScreenshot = _options.QuitAfterScreenshot;
            RequestScreenshot(_options.ScreenshotPath);
        }
        if (FixedFrameSeconds is { } step and > 0)
        {
            _fixedRealtime += step;
            RunFrame(step, _fixedRealtime);
        }
        else
        {
            RunFrame(now - _lastRealtime, now);
            _lastRealtime = now;
        }
        _frames++;
        AfterFrame();
        probe?.EndFrame(_frames);
        if (_options.MaxFrames is { } max && _frames >= max)
            RequestQuit();
    }

    /// <summary>Saves the next frame as a PNG to <paramref name="path"/> (default: the data folder's "screenshots" folder).</summary>
    public void RequestScreenshot(string? path = null) => _pendingScreenshots.Add(path ?? DefaultScreenshotPath());

    private string DefaultScreenshotPath() =>
        Path.Combine(PersistentDataPath, "screenshots", $"PondHop-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    private void ApplyFrameRate()
    {
        var fps = TargetFrameRate > 0 ? TargetFrameRate : 0;
        if (fps == _appliedFrameRate)
            return;
        Raylib.SetTargetFPS(fps);
        _appliedFrameRate = fps;
    }

    private void TrackWindow()
    {
        if (Raylib.IsWindowResized())
        {
            UpdateScreenSize();
            PrepareGlyphPages();
        }
        SetFocused(Raylib.IsWindowFocused());
        SetPaused(Raylib.IsWindowMinimized());
    }

    private void UpdateScreenSize()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
            ScreenSize = new System.Drawing.Size(w, h);
    }

    /// <summary>Runs just before the frame is shown: writes the screenshots asked for.</summary>
    private void SaveScreenshots()
    {
        if (_pendingScreenshots.Count == 0)
            return;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _pendingScreenshots)
            {
                try
                {
                    var full = Path.GetFullPath(path);
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                    if (Raylib.ExportImage(image, full))
                    {
                        Debug.Log($"Screenshot saved to {full}");
                        ScreenshotSaved?.Invoke(full);
                    }
                    else
                    {
                        Debug.LogWarning($"Screenshot could not be written to {full}");
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Debug.LogWarning($"Screenshot could not be written to {path}: {e.Message}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _pendingScreenshots.Clear();
        }
        if (_quitAfterThisScreenshot)
            RequestQuit();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!_windowOpen)
            return;
        _windowOpen = false;
        _renderer.Dispose();
        if (ReferenceEquals(GraphicsDevice.Current, _renderer))
            GraphicsDevice.Current = null;
        if (KeepWindowBetweenHosts && !Raylib.WindowShouldClose())
            s_windowKept = true;
        else
            Raylib.CloseWindow();
    }
}
