using System.Reflection;
using Engine.Input;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Runs the game: owns the clock, the scenes and their objects, the coroutines, the main-thread queue, the input
/// queue, the modules and the frame loop (<c>GameHost.Frame.cs</c>).
/// </summary>
/// <remarks>
/// <see cref="Current"/> is the host the engine's statics (<c>Time</c>, <c>Input</c>, <c>Application</c>,
/// <c>Screen</c>, <c>SceneManager</c>, <c>MainThread</c>, <c>Random</c>, <c>Debug.Sink</c>, <c>new GameObject()</c>) resolve to: the host made
/// last, or the one that ran a frame last, until it is disposed. One host runs at a time; tests make their own
/// host per test and run in one non-parallel collection, so no test sees another's state.
/// </remarks>
public abstract partial class GameHost : IDisposable
{
    private static volatile GameHost? s_current;

    private System.Drawing.Size _screenSize = new(750, 1334);
    private string _persistentDataPath;
    private bool _disposed;

    protected GameHost()
    {
        Clock = new GameClock();
        InputState = new InputState();
        SceneRuntime = new SceneRuntime(this);
        Coroutines = new CoroutineScheduler(this);
        _syncContext = new MainThreadSynchronizationContext(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
        var entry = Assembly.GetEntryAssembly()?.GetName();
        _persistentDataPath = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), entry?.Name ?? "Engine");
        Version = entry?.Version?.ToString(3) ?? "1.0.0";
        Platform = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
        IsRunning = true;
        s_current = this;
    }

    /// <summary>The running host, or null when none is.</summary>
    public static GameHost? Current => s_current;

    public GameClock Clock { get; }

    /// <summary>The pointer and key queue and the world-input state read by <c>Input</c>.</summary>
    public InputState InputState { get; }

    internal SceneRuntime SceneRuntime { get; }

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>False once the host stopped (after Application.Quit or Dispose).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True while a frame runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised (after logging) for every exception a game callback or module hook threw.</summary>
    public event Action<Exception>? CallbackFailed;

    /// <summary>Screen size in pixels (default 750 × 1334); the window host keeps it equal to the window.</summary>
    public System.Drawing.Size ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value.Width <= 0 || value.Height <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The screen size must be positive.");
            _screenSize = value;
        }
    }

    /// <summary>A diagnostic record of each frame's parts while set (the window host's frames); null: none, the default.</summary>
    public FrameProbe? Probe { get; set; }

    /// <summary>Default -1 (no cap). The window host caps its frame rate to it; the headless host ignores it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public string PersistentDataPath
    {
        get => _persistentDataPath;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _persistentDataPath = value;
        }
    }

    public string Version { get; set; }

    public string Platform { get; set; }

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    /// <summary>Makes this host the one the statics resolve to.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        s_current = this;
    }

    /// <summary>The application went to the background (true) or came back (false): OnApplicationPause.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || !IsRunning)
            return;
        IsPaused = paused;
        SceneRuntime.Broadcast(paused ? static b => b.CallApplicationPause(true) : static b => b.CallApplicationPause(false));
    }

    /// <summary>The window gained (true) or lost (false) focus: OnApplicationFocus.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused || !IsRunning)
            return;
        IsFocused = focused;
        SceneRuntime.Broadcast(focused ? static b => b.CallApplicationFocus(true) : static b => b.CallApplicationFocus(false));
    }

    /// <summary>Asks the host to stop after the current frame (at once between frames).</summary>
    public void RequestQuit()
    {
        if (!IsRunning)
            return;
        QuitRequested = true;
        if (!InFrame)
            Quit();
    }

    internal void ReportException(Exception e)
    {
        Debug.LogException(e);
        try
        {
            CallbackFailed?.Invoke(e);
        }
        catch (Exception inner)
        {
            Debug.LogException(inner);
        }
    }

    internal void NotifySceneUnloading(Scene.Scene scene)
    {
        for (var i = 0; i < _modules.Count; i++)
        {
            try
            {
                _modules[i].OnSceneUnloading(scene);
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }
    }

    /// <summary>OnApplicationQuit to every active behaviour, the quitting event, then the host stops.</summary>
    private void Quit()
    {
        SceneRuntime.Broadcast(static b => b.CallApplicationQuit());
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            ReportException(e);
        }
        Stop();
    }

    /// <summary>Destroys every object (OnDisable, OnDestroy) and tells the modules; the host runs no more frames.</summary>
    protected void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        var previous = s_current;
        s_current = this;
        SceneRuntime.DestroyAll();
        for (var i = 0; i < _modules.Count; i++)
        {
            try
            {
                _modules[i].OnHostStopped();
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }
        s_current = previous;
    }

    /// <exception cref="ObjectDisposedException">The host was disposed.</exception>
    protected void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (_disposed)
            return;
        Stop();
        _disposed = true;
        if (ReferenceEquals(s_current, this))
            s_current = null;
    }
}
