using Engine.Hosting;
using UIFramework;

namespace Game.Desktop;

/// <summary>
/// A fast start's frames up to the start button run without the frame cap and vsync: the login and its table calls
/// are answered one a frame, and at the game's 60 frames a second a frame is mostly waiting. The frames, their order
/// and the answers' handling stay as they are; only the wait goes. Once the start button shows, the cap the game
/// asked for and the window's vsync are back.
/// </summary>
public sealed class StartUpPace(Func<bool> startButtonShown) : EngineModule
{
    private bool _done;
    private int _asked = -1;
    private bool _vsync;

    public StartUpPace()
        : this(() => uiCanvas_Loading.Instance is { startReady: true })
    {
    }

    protected override void OnHostStarted(GameHost host)
    {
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
        if (_done || Host is not { } host || !startButtonShown())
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
