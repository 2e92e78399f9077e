using Engine.Hosting;
using UIFramework;

namespace Game.Desktop;

/// <summary>
/// Marks the start-up's steps that frames show, after each frame's drawing: the first frame, the login with every
/// table in, and the first frame that shows the loading screen's start button pressable. Prints the timeline when
/// asked (--report-startup), once the start button shows.
/// </summary>
public sealed class StartUpFrames(StartUpTimeline timeline, bool print) : EngineModule
{
    private bool _firstFrame;
    private bool _loggedIn;
    private bool _startButton;

    protected override void OnDraw()
    {
        if (_startButton)
            return;
        if (!_firstFrame)
        {
            _firstFrame = true;
            timeline.Mark(StartUpTimeline.FirstFrame);
        }
        var loading = uiCanvas_Loading.Instance;
        if (!_loggedIn && loading is { initComplete: true })
        {
            _loggedIn = true;
            timeline.Mark(StartUpTimeline.LoggedIn);
        }
        if (loading is { startReady: true })
        {
            _startButton = true;
            timeline.Mark(StartUpTimeline.StartButton);
            if (print)
                Console.Error.WriteLine(timeline.Line());
        }
    }
}
