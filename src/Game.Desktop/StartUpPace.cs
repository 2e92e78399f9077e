using Engine.Hosting;
using UIFramework;

namespace Game.Desktop;

/// <summary>
/// A fast start's frames up to the start button run without the frame cap and vsync: the login and its table calls
/// are answered one a frame, and at the game's 60 frames a second a frame is mostly waiting. The frames, their order
/// and the answers' handling stay as they are; only the wait goes. Once the start button shows, the cap the game
/// asked for and the window's vsync are back; so they are when <paramref name="over"/> says the start-up ended
/// otherwise (a failure screen waits for the player), or after <see cref="LimitSeconds"/>.
/// </summary>
public sealed class StartUpPace(Func<bool> over) : EngineModule
{
    /// <summary>Real seconds after which the frames are paced again whatever the start-up's state.</summary>
    public const double LimitSeconds = 10;

    private bool _done;
    private int _asked = -1;
    private bool _vsync;
    private double _startedAt;

    /// <summary>The start button showing, the end that a <paramref name="failed"/> start-up's screen comes after.</summary>
    public static Func<bool> StartButtonOr(Func<bool> failed) =>
        () => uiCanvas_Loading.Instance is { startReady: true } || failed();

    protected override void OnHostStarted(GameHost host)
    {
        _startedAt = host.Clock.RealtimeExact;
        if (host is WindowHost window)
        {
            _vsync = window.VSync;
            window.VSync = false;
        }
        Uncap(host);
    }

    // The game sets its cap as its first scene wakes: kept to put back.
    protected override void OnInput()
    {
        if (!_done && Host is { } host)
            Uncap(host);
    }

    protected override void OnDraw()
    {
        if (_done || Host is not { } host || (!over() && host.Clock.RealtimeExact - _startedAt < LimitSeconds))
            return;
        _done = true;
        if (host.TargetFrameRate == -1)
            host.TargetFrameRate = _asked;
        if (host is WindowHost window)
            window.VSync = _vsync;
    }

    private void Uncap(GameHost host)
    {
        if (host.TargetFrameRate == -1)
            return;
        _asked = host.TargetFrameRate;
        host.TargetFrameRate = -1;
    }
}
