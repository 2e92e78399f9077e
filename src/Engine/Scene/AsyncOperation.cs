using Engine.Timing;

namespace Engine.Scene;

/// <summary>
/// A background scene load. Its <see cref="progress"/> rises over a few frames to 0.9 and stays there while
/// <see cref="allowSceneActivation"/> is false; once allowed, the scene replaces the active one at the end of a
/// frame, progress becomes 1 and <see cref="isDone"/> true. A coroutine can yield it to wait for the end.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    internal AsyncOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    /// <summary>0 at the start, 0.9 when loaded but not yet activated, 1 when done.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; private set; }

    /// <summary>Default true. While false the load holds at 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    public override bool keepWaiting => !isDone;

    internal string SceneName { get; }

    internal int FramesLoading { get; set; }

    internal bool Immediate { get; init; }

    internal bool Paced { get; init; } = true;

    /// <summary>Raised once when done; a handler added after that is called at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null)
                return;
            if (isDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
