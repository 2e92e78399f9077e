using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using SubSystem.Network;
using UIFramework;

namespace PondHop.Ui;

/// <summary>
/// The built-in player's hands on the screens: it presses the loading screen's start button once it shows, and
/// answers a failed run the way a player would: revive by video while revives are left, else give up; on a
/// results screen, restart. Buttons are clicked through the host's pointer input at their centres. Also counts
/// what the autoplay summary reports of the screens.
/// </summary>
public sealed class ScreensAutoplay : IDisposable
{
    // Patience, in frames, for a screen to open, for a video to end, for the start button.
    public const int ScreenPatienceFrames = 60 * 10;
    public const int StartPatienceFrames = 60 * 120;

    private readonly GameHost _host;
    private readonly Action _frame;
    private readonly Vector3[] _corners = new Vector3[4];
    private int _continued;
    private int _initFailures;
    private double _startToButtonMs = -1;

    /// <param name="frame">Runs one host frame (the player's own timed frame).</param>
    public ScreensAutoplay(HeadlessHost host, Action? frame = null)
        : this((GameHost)host, frame ?? (() => host.RunFrames(1)))
    {
    }

    /// <summary>On any host (the window too): <paramref name="frame"/> runs one of its frames.</summary>
    public ScreensAutoplay(GameHost host, Action frame)
    {
        _host = host;
        _frame = frame;
        _eventManager.attachEvent(this, eventType.CONTINUE_GAME, _ => _continued++);
        ServerCommuManager.onInitSessionFail += OnInitFail;
        uiCanvas_Loading.onStartReady += OnStartReady;
        if (uiCanvas_Loading.Instance is { startReady: true })
            OnStartReady();
    }

    /// <summary>Revives by video that continued a run.</summary>
    public int Revives { get; private set; }

    /// <summary>Score uploads made ("User/levelUp").</summary>
    public static int Uploads => ScoreUpload.Uploads;

    /// <summary>Server calls that failed: start-up steps and score uploads.</summary>
    public int ServerErrors => _initFailures + ScoreUpload.FailedUploads;

    /// <summary>Milliseconds from the process start to the start button being pressable; -1 before it is.</summary>
    public double StartToButtonMs => _startToButtonMs;

    public void Dispose()
    {
        _eventManager.dettachEvent(this, eventType.CONTINUE_GAME);
        ServerCommuManager.onInitSessionFail -= OnInitFail;
        uiCanvas_Loading.onStartReady -= OnStartReady;
    }

    /// <summary>Runs frames until the start button shows, then presses it; false when it never showed.</summary>
    public bool PressStart(int maxFrames = StartPatienceFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            var loading = uiCanvas_Loading.Instance;
            if (loading != null && loading.startReady)
            {
                Click(loading._btnStart!);
                return !loading.gameObject.activeSelf;
            }
            if (uiManager.Instance?.canvas_neterror is { Showing: true })
                return false;
            _frame();
        }
        return false;
    }

    /// <summary>
    /// Answers the screen a failed run opened. True when the run goes on (revived), false when a new run started;
    /// null when no screen came or a button never became pressable.
    /// </summary>
    public bool? AnswerFailure()
    {
        var manager = uiManager.Instance;
        if (manager == null)
            return null;
        for (var i = 0; i < ScreenPatienceFrames; i++)
        {
            if (manager.canvas_failed is { Showing: true } failed)
                return AnswerFailed(failed, manager);
            if (manager.cavas_newrecord is { Showing: true } record)
                return RestartFrom(record.btnRestart) ? false : null;
            if (manager.canvas_gameover is { Showing: true } over)
                return RestartFrom(over.btnRestart) ? false : null;
            _frame();
        }
        return null;
    }

    private bool? AnswerFailed(uiCanvas_Failed failed, uiManager manager)
    {
        var score = ScoreManager.Instance;
        if (score != null && score.canRelive && failed.btnContinue != null && WaitPressable(failed.btnContinue))
        {
            var before = _continued;
            Click(failed.btnContinue);
            // The video plays while the game is frozen; the run goes on once the screen has closed.
            for (var i = 0; i < ScreenPatienceFrames && failed.Showing; i++)
                _frame();
            for (var i = 0; i < ScreenPatienceFrames && _continued == before && !failed.Showing; i++)
                _frame();
            if (_continued > before)
            {
                Revives++;
                return true;
            }
        }
        // No revive left, or the video failed: give up once the button shows.
        if (failed.btnRetry == null || !WaitPressable(failed.btnRetry))
            return null;
        Click(failed.btnRetry);
        if (manager.cavas_newrecord is { } record)
        {
            for (var i = 0; i < ScreenPatienceFrames && !record.Showing && ScoreManager.Instance is { newRecord: true }; i++)
                _frame();
            if (record.Showing)
                return RestartFrom(record.btnRestart) ? false : null;
        }
        return false;
    }

    private bool RestartFrom(Button? restart)
    {
        if (restart == null || !WaitPressable(restart))
            return false;
        Click(restart);
        return true;
    }

    // Frames until the button can be pressed.
    private bool WaitPressable(Button button)
    {
        for (var i = 0; i < ScreenPatienceFrames; i++)
        {
            if (ButtonTaps.IsPressable(button))
                return true;
            _frame();
        }
        return false;
    }

    private void Click(Button button)
    {
        ButtonTaps.Tap(_host, _frame, button, _corners);
        _frame();
    }

    private void OnInitFail(webRet ret, ServerImplBase? call) => _initFailures++;

    private void OnStartReady()
    {
        if (_startToButtonMs >= 0)
            return;
        try
        {
            _startToButtonMs = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            Debug.LogWarning("process start time not available: " + e.Message);
        }
    }
}
