using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine.Hosting;

/// <summary>
/// A diagnostic record of every frame a host runs while it is set as <see cref="GameHost.Probe"/>: wall and
/// main-thread processor time per <see cref="FramePhase"/>, garbage collections, bytes allocated, methods compiled
/// by the JIT, GPU uploads, main-thread items run, canvases shown or hidden, and the caller's own notes. Off unless
/// set: it costs a few system calls per phase.
/// </summary>
public sealed class FrameProbe
{
    private readonly List<FrameRecord> _frames;
    private readonly List<(int Frame, string What)> _notes = new(4096);
    private readonly Dictionary<object, bool> _shown = new(ReferenceEqualityComparer.Instance);
    private FrameRecord _current;
    private bool _inFrame;
    private long _lastStamp;
    private double _lastCpu;
    private double _lastProcessCpu;
    private long _frameStart;
    private double _frameStartCpu;
    private long _lastEnd;
    private double _lastEndCpu;
    private double _lastEndProcessCpu;
    private double _frameStartProcessCpu;

    public FrameProbe(int capacity = 1 << 15) => _frames = new List<FrameRecord>(capacity);

    /// <summary>The frames recorded so far, oldest first.</summary>
    public IReadOnlyList<FrameRecord> Frames => _frames;

    /// <summary>The notes, each with the index (in <see cref="Frames"/>) of the frame it was made in.</summary>
    public IReadOnlyList<(int Frame, string What)> Notes => _notes;

    /// <summary>The index the frame now running will have in <see cref="Frames"/>.</summary>
    public int CurrentIndex => _frames.Count;

    /// <summary>Notes what happened in the frame now running (or, between frames, the next one).</summary>
    public void Note(string what) => _notes.Add((_frames.Count, what));

    internal void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var cpu = ThreadCpuClock.Seconds();
        var processCpu = ProcessCpu();
        _current = default;
        if (_lastEnd != 0)
        {
            _current.WallTimes[(int)FramePhase.Between] = Seconds(_lastEnd, now);
            _current.CpuTimes[(int)FramePhase.Between] = cpu - _lastEndCpu;
            _current.ProcessCpuTimes[(int)FramePhase.Between] = processCpu - _lastEndProcessCpu;
        }
        _current.Gen0 = GC.CollectionCount(0);
        _current.Gen1 = GC.CollectionCount(1);
        _current.Gen2 = GC.CollectionCount(2);
        _current.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread();
        _current.AllocatedBytesAllThreads = GC.GetTotalAllocatedBytes();
        _current.GcPauseMs = GC.GetTotalPauseDuration().TotalMilliseconds;
        _current.JitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        _current.JitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        _current.MainThreadJitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        _frameStart = _lastStamp = now;
        _frameStartCpu = _lastCpu = cpu;
        _frameStartProcessCpu = _lastProcessCpu = processCpu;
        _inFrame = true;
    }

    /// <summary>The time since the last mark went to <paramref name="phase"/>.</summary>
    internal void Mark(FramePhase phase)
    {
        if (!_inFrame)
            return;
        var now = Stopwatch.GetTimestamp();
        var cpu = ThreadCpuClock.Seconds();
        var processCpu = ProcessCpu();
        _current.WallTimes[(int)phase] += Seconds(_lastStamp, now);
        _current.CpuTimes[(int)phase] += cpu - _lastCpu;
        _current.ProcessCpuTimes[(int)phase] += processCpu - _lastProcessCpu;
        _lastStamp = now;
        _lastCpu = cpu;
        _lastProcessCpu = processCpu;
    }

    internal void EndFrame(int frameCount)
    {
        if (!_inFrame)
            return;
        Mark(FramePhase.EndOfFrame);
        _inFrame = false;
        _lastEnd = _lastStamp;
        _lastEndCpu = _lastCpu;
        _lastEndProcessCpu = _lastProcessCpu;
        _current.ProcessCpuSeconds = _lastProcessCpu - _frameStartProcessCpu;
        _current.FrameCount = frameCount;
        _current.Seconds = Seconds(_frameStart, _lastStamp);
        _current.CpuSeconds = _lastCpu - _frameStartCpu;
        _current.Gen0 = GC.CollectionCount(0) - _current.Gen0;
        _current.Gen1 = GC.CollectionCount(1) - _current.Gen1;
        _current.Gen2 = GC.CollectionCount(2) - _current.Gen2;
        _current.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _current.AllocatedBytes;
        _current.AllocatedBytesAllThreads = GC.GetTotalAllocatedBytes() - _current.AllocatedBytesAllThreads;
        _current.GcPauseMs = GC.GetTotalPauseDuration().TotalMilliseconds - _current.GcPauseMs;
        _current.JitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - _current.JitMethods;
        _current.JitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds - _current.JitMs;
        _current.MainThreadJitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - _current.MainThreadJitMs;
        _frames.Add(_current);
    }

    // Not through TimeSpan, whose 100 ns ticks would lose a little of every part.
    private static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;

    private static double ProcessCpu() => Environment.CpuUsage.TotalTime.TotalSeconds;

    internal void CountMainThreadItem() => _current.MainThreadItems++;

    internal void CountUpload(UploadKind kind, long bytes)
    {
        switch (kind)
        {
            case UploadKind.Mesh:
                _current.MeshUploads++;
                break;
            case UploadKind.Texture:
                _current.TextureUploads++;
                break;
            case UploadKind.GlyphPage:
                _current.GlyphPageUploads++;
                break;
            case UploadKind.Target:
                _current.TargetsMade++;
                break;
        }
        _current.UploadBytes += bytes;
    }

    internal void CountDraw(int vertices)
    {
        _current.Draws++;
        _current.Vertices += vertices;
    }

    /// <summary>Notes a canvas that appeared or went since the last frame (a screen opened or closed).</summary>
    internal void SeeCanvas(object canvas, string name, bool shown)
    {
        if (_shown.TryGetValue(canvas, out var was) ? was == shown : !shown)
            return;
        _shown[canvas] = shown;
        _notes.Add((_frames.Count, shown ? name : "-" + name));
    }

    internal enum UploadKind
    {
        Mesh,
        Texture,
        GlyphPage,
        Target,
    }
}

/// <summary>One frame as a <see cref="FrameProbe"/> saw it; times in seconds.</summary>
public struct FrameRecord
{
    /// <summary>The host's frame count at the end of the frame.</summary>
    public int FrameCount { get; set; }

    /// <summary>From the start of the window host's step to the end of the frame loop (<see cref="FramePhase.Between"/> not included).</summary>
    public double Seconds { get; set; }

    /// <summary>The main thread's processor time over the same span.</summary>
    public double CpuSeconds { get; set; }

    public readonly double WallOf(FramePhase phase) => WallTimes[(int)phase];

    public readonly double CpuOf(FramePhase phase) => CpuTimes[(int)phase];

    /// <summary>The whole process's processor time in a phase: the main thread's and the rasteriser's threads', the runtime's and all.</summary>
    public readonly double ProcessCpuOf(FramePhase phase) => ProcessCpuTimes[(int)phase];

    /// <summary>The whole process's processor time over <see cref="Seconds"/>.</summary>
    public double ProcessCpuSeconds { get; set; }

    internal PhaseTimes WallTimes;
    internal PhaseTimes CpuTimes;
    internal PhaseTimes ProcessCpuTimes;

    public int Gen0 { get; set; }
    public int Gen1 { get; set; }
    public int Gen2 { get; set; }
    public long AllocatedBytes { get; set; }
    public long AllocatedBytesAllThreads { get; set; }
    public double GcPauseMs { get; set; }
    public long JitMethods { get; set; }
    public double JitMs { get; set; }

    /// <summary>The JIT's time on the main thread (the rest is tiering up on the runtime's own thread).</summary>
    public double MainThreadJitMs { get; set; }
    public int MainThreadItems { get; set; }
    public int MeshUploads { get; set; }
    public int TextureUploads { get; set; }
    public int GlyphPageUploads { get; set; }
    public int TargetsMade { get; set; }
    public long UploadBytes { get; set; }
    public int Draws { get; set; }
    public long Vertices { get; set; }
}

/// <summary>A time per <see cref="FramePhase"/>.</summary>
[InlineArray(Count)]
internal struct PhaseTimes
{
    public const int Count = (int)FramePhase.EndOfFrame + 1;

    private double _first;
}
