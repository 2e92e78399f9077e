namespace Engine.Hosting;

/// <summary>The parts of a frame a <see cref="FrameProbe"/> times, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Between the end of one frame and the start of the next: the caller's own work.</summary>
    Between,

    /// <summary>The window host's own step before the frame loop: window state and input events.</summary>
    Window,
    Input,
    MainThread,
    Start,
    Fixed,
    Update,
    Coroutines,
    Tweens,
    LateUpdate,

    /// <summary>Drawing before the renderer: particles and trails stepped, other modules' drawing hooks.</summary>
    Simulate,

    /// <summary>The canvases laid out and their triangles collected.</summary>
    UiSync,

    /// <summary>The cameras' meshes, lines and particles sent to GL.</summary>
    Scene3D,

    /// <summary>The canvases' triangles sent to GL (and a screenshot read back).</summary>
    UiDraw,

    /// <summary>raylib's end of drawing: the last batch, the buffer swap (with the wait for the rasterisers) and a frame cap's wait.</summary>
    Present,

    /// <summary>Drawing hooks after the renderer, end-of-frame coroutines, destruction and scene loads.</summary>
    EndOfFrame,
}
