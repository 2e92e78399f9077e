namespace Engine.Hosting;

/// <summary>
/// What one key did since the last frame, in order: a release first (when it was down and went up before its next
/// press), then <see cref="Taps"/> presses each released again, then a press it is still held in.
/// </summary>
/// <remarks>
/// The window samples key state once a frame, so a key pressed and let go between two samples leaves only its entry
/// in the press queue; counting those entries against the state before and after restores every press and release.
/// </remarks>
internal readonly record struct KeyEdges(bool ReleaseFirst, int Taps, bool PressLast)
{
    /// <param name="wasDown">Down as last reported.</param>
    /// <param name="presses">Times the press queue held the key since then.</param>
    /// <param name="isDown">Down now.</param>
    public static KeyEdges From(bool wasDown, int presses, bool isDown)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(presses);
        // Without a queued press, only the state can tell (also when the queue was full): a plain press or release.
        if (presses == 0)
            return new KeyEdges(wasDown && !isDown, 0, !wasDown && isDown);
        // Every queued press but a last one still held was let go again; a key reported down must have been let go
        // before it could be pressed anew.
        return new KeyEdges(wasDown, isDown ? presses - 1 : presses, isDown);
    }

    public bool IsEmpty => !ReleaseFirst && Taps == 0 && !PressLast;

    /// <summary>Calls <paramref name="emit"/> with true for each press and false for each release, in order.</summary>
    public void Replay<TState>(TState state, Action<TState, bool> emit)
    {
        if (ReleaseFirst)
            emit(state, false);
        for (var i = 0; i < Taps; i++)
        {
            emit(state, true);
            emit(state, false);
        }
        if (PressLast)
            emit(state, true);
    }
}
