using Engine.Hosting;

namespace Game.Desktop;

/// <summary>
/// Times the host's frames (the whole frame: the window's step, game, drawing and the present, as
/// <see cref="GameHost.LastFrameSeconds"/>), but not what the caller does between frames: the built-in player's
/// own work, and its pauses to keep a screen's frames at the wall clock's pace, are not the game's. While
/// <see cref="Recording"/> it keeps every frame's length; it also holds the frame cap off, since the game sets
/// its own cap at start-up.
/// </summary>
public sealed class FrameRateMeter : EngineModule
{
    private readonly List<double> _frameSeconds = new(1 << 16);
    private bool _lastRecorded;

    /// <summary>Frames are kept only while this is true; the first frame after switching it on starts the count.</summary>
    public bool Recording
    {
        get;
        set
        {
            if (value && !field)
                _lastRecorded = false;
            field = value;
        }
    }

    /// <summary>Keep Application.targetFrameRate at -1 (uncapped) whatever the game sets.</summary>
    public bool Uncapped { get; set; }

    public IReadOnlyList<double> FrameSeconds => _frameSeconds;

    protected override void OnInput()
    {
        if (Uncapped && Host is { TargetFrameRate: not -1 } host)
            host.TargetFrameRate = -1;
        if (!Recording)
            return;
        // The frame before this one has ended: its length is known now.
        if (_lastRecorded && Host is { } frameHost)
            _frameSeconds.Add(frameHost.LastFrameSeconds);
        _lastRecorded = true;
    }
}
