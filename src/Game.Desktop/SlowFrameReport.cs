using System.Globalization;
using System.Text;
using CoreFramework;
using Engine.Hosting;
using UIFramework;

namespace Game.Desktop;

/// <summary>
/// What the slow frames of a window run were (--report-slow-frames): a probe on the host records every frame's
/// parts, and the game's events are noted in the frame they came in. At the end each frame slower than twice the
/// median is printed with its breakdown, and the slowest 1 % (the frame-rate line's "low1") and the slow frames
/// are counted by cause.
/// </summary>
public sealed class SlowFrameReport : IDisposable
{
    private const double SlowFactor = 2;

    // A frame's main thread that had the processor for less than this share of its wall time outside the present
    // waited for it: another process had it.
    private const double DescheduledShare = 0.6;

    private readonly GameHost _host;
    private readonly FrameProbe _probe = new();
    private readonly object _listener = new();
    private ScreenWatch? _screens;
    private bool _attached;

    public SlowFrameReport(GameHost host) => _host = host;

    public FrameProbe Probe => _probe;

    /// <summary>Starts recording: from the next frame on.</summary>
    public void Start()
    {
        if (_attached)
            return;
        _attached = true;
        _host.Probe = _probe;
        if (_screens is null)
        {
            _screens = new ScreenWatch(_probe);
            _host.AddModule(_screens);
        }
        _screens.Watch();
        foreach (var type in Enum.GetValues<eventType>())
        {
            if (type == eventType.iNULL)
                continue;
            var name = type.ToString();
            _eventManager.attachEvent(_listener, type, _ => _probe.Note(name));
        }
    }

    /// <summary>Stops recording.</summary>
    public void Stop()
    {
        if (!_attached)
            return;
        _attached = false;
        if (ReferenceEquals(_host.Probe, _probe))
            _host.Probe = null;
        _screens?.Unwatch();
        foreach (var type in Enum.GetValues<eventType>())
            _eventManager.dettachEvent(_listener, type);
    }

    public void Dispose() => Stop();

    /// <summary>The report's lines: each slow frame, then the counts by cause.</summary>
    public static string Describe(FrameProbe probe)
    {
        var frames = probe.Frames;
        var text = new StringBuilder();
        if (frames.Count < 2)
            return "PondHop: slow frames: too few frames recorded\n";
        // The first frame's start-to-start length is not known.
        var lengths = new double[frames.Count - 1];
        for (var i = 1; i < frames.Count; i++)
            lengths[i - 1] = Length(frames[i]);
        var sorted = (double[])lengths.Clone();
        Array.Sort(sorted);
        var median = sorted[sorted.Length / 2];
        var lowCount = Math.Max(1, sorted.Length / 100);
        var startToStart = new double[frames.Count - 1];
        for (var i = 1; i < frames.Count; i++)
            startToStart[i - 1] = StartToStart(frames[i]);
        Array.Sort(startToStart);
        var startToStartLow = startToStart[^lowCount..].Average();
        var lowThreshold = sorted[^lowCount];
        // What a median frame's present costs: a slow frame whose present did as much work but took longer waited
        // for processors (the rasteriser's threads were not scheduled), rather than drawing more.
        var presentWall = MedianOf(frames, f => f.WallOf(FramePhase.Present));
        var presentCpu = MedianOf(frames, f => f.ProcessCpuOf(FramePhase.Present));
        var notes = NotesByFrame(probe);
        var screens = ScreensByFrame(probe, frames.Count);
        var slow = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var slowFrames = 0;
        var lowFrames = 0;
        var paced = frames.Skip(1).Count(f => f.WallOf(FramePhase.Between) > median);
        Line(text, $"PondHop: frames after which the built-in player waited longer than a median frame (its screens' wall-clock pace; not counted in the frame): {paced}");
        Line(text, $"PondHop: slow frames: {frames.Count - 1} frames, median {Ms(median)} ms, slowest 1 % ({lowCount}) from {Ms(lowThreshold)} ms, slow = over {Ms(SlowFactor * median)} ms; start to start (the player's time between frames in): median {Ms(startToStart[startToStart.Length / 2])} ms, slowest 1 % mean {Ms(startToStartLow)} ms; the median present {Ms(presentWall)} ms, {Ms(presentCpu)} ms of the process's processor time");
        Line(text, $"PondHop: the median frame's phases, wall/main thread's/process's processor time in ms: {PhaseMedians(frames)}");
        foreach (var (up, present) in PresentsByScreen(frames, screens))
            Line(text, $"PondHop: the median present under {up}: {present.Frames} frames, {Ms(present.Wall)} ms, {Ms(present.Cpu)} ms of the process's processor time");
        for (var i = 1; i < frames.Count; i++)
        {
            var f = frames[i];
            var length = Length(f);
            var isSlow = length > SlowFactor * median;
            var isLow = length >= lowThreshold && lowFrames < lowCount;
            if (!isSlow && !isLow)
                continue;
            notes.TryGetValue(i, out var what);
            var causes = Causes(f, what, median, presentCpu);
            if (screens[i] is { } up)
                causes.Add("under " + up);
            if (isSlow)
            {
                slowFrames++;
                foreach (var c in causes)
                    slow[c] = slow.GetValueOrDefault(c) + 1;
            }
            if (isLow)
            {
                lowFrames++;
                foreach (var c in causes)
                    low[c] = low.GetValueOrDefault(c) + 1;
            }
            Line(text, $"PondHop: slow frame {i} (#{f.FrameCount}) {Ms(length)} ms, cpu main/process {Ms(f.CpuSeconds + f.CpuOf(FramePhase.Between))}/{Ms(f.ProcessCpuSeconds + f.ProcessCpuOf(FramePhase.Between))}: {Phases(f)}; {Counters(f)}{(what is null ? "" : "; " + string.Join(' ', what))} => {string.Join(',', causes)}");
        }
        // Over every frame, slow or not: compilation and large allocations on the main thread, whatever the load.
        var jitFrames = frames.Skip(1).Where(f => f.MainThreadJitMs >= 0.5).ToArray();
        var jitAt = string.Join(' ', jitFrames.Select(f => $"#{f.FrameCount}:{f.MainThreadJitMs.ToString("F1", CultureInfo.InvariantCulture)}"));
        var largeAllocations = frames.Skip(1).Count(f => f.AllocatedBytes > 64 * 1024);
        Line(text, $"PondHop: over all frames: main-thread jit {Ms(frames.Skip(1).Sum(f => f.MainThreadJitMs) / 1000)} ms, {jitFrames.Length} frames with 0.5 ms or more (longest {Ms(jitFrames.Select(f => f.MainThreadJitMs).DefaultIfEmpty().Max() / 1000)} ms; frame:ms {jitAt}); {largeAllocations} frames allocating over 64 KB");
        var changes = probe.Notes.Where(n => n.Frame > 0 && IsCanvasNote(n.What)).Select(n => $"{n.Frame}:{n.What}");
        Line(text, $"PondHop: canvases shown (-: hidden) at frame: {string.Join(' ', changes)}");
        Line(text, $"PondHop: slow-frame causes (a frame may have several) over {slowFrames} frames > {SlowFactor}x median / {lowFrames} slowest 1 %:");
        foreach (var cause in slow.Keys.Union(low.Keys).OrderByDescending(c => low.GetValueOrDefault(c)).ThenByDescending(c => slow.GetValueOrDefault(c)))
            Line(text, $"PondHop:   {cause,-28} {slow.GetValueOrDefault(cause),5} {low.GetValueOrDefault(cause),5}");
        return text.ToString();
    }

    // A screen over the play changes what every frame under it rasterises, slow or not.
    private static IEnumerable<(string Screen, (int Frames, double Wall, double Cpu) Present)> PresentsByScreen(
        IReadOnlyList<FrameRecord> frames, string?[] screens)
    {
        var under = new SortedDictionary<string, List<FrameRecord>>(StringComparer.Ordinal);
        for (var i = 1; i < frames.Count; i++)
        {
            if (screens[i] is not { } up)
                continue;
            if (!under.TryGetValue(up, out var list))
                under[up] = list = [];
            list.Add(frames[i]);
        }
        foreach (var (up, list) in under)
            yield return (up, (list.Count, MedianOf(list, f => f.WallOf(FramePhase.Present)), MedianOf(list, f => f.ProcessCpuOf(FramePhase.Present))));
    }

    // Each phase's own median, so a change's effect on one phase shows apart from the frame's noise.
    private static string PhaseMedians(IReadOnlyList<FrameRecord> frames)
    {
        var parts = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            if (phase == FramePhase.Between)
                continue;
            var wall = MedianOf(frames, f => f.WallOf(phase));
            var cpu = MedianOf(frames, f => f.CpuOf(phase));
            var process = MedianOf(frames, f => f.ProcessCpuOf(phase));
            if (wall >= 0.00005 || cpu >= 0.00005 || process >= 0.00005)
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{phase} {wall * 1000:F2}/{cpu * 1000:F2}/{process * 1000:F2}"));
        }
        return string.Join(' ', parts);
    }

    private static double MedianOf(IReadOnlyList<FrameRecord> frames, Func<FrameRecord, double> value)
    {
        var values = frames.Select(value).ToArray();
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private static void Line(StringBuilder text, FormattableString line) =>
        text.Append(line.ToString(CultureInfo.InvariantCulture)).Append('\n');

    // As the frame-rate meter counts it: the caller's time between frames is not the frame's.
    private static double Length(FrameRecord f) => f.Seconds;

    private static double StartToStart(FrameRecord f) => f.Seconds + f.WallOf(FramePhase.Between);

    private static string Ms(double seconds) => (seconds * 1000).ToString("F1", CultureInfo.InvariantCulture);

    private static Dictionary<int, List<string>> NotesByFrame(FrameProbe probe)
    {
        var byFrame = new Dictionary<int, List<string>>();
        foreach (var (frame, what) in probe.Notes)
        {
            if (!byFrame.TryGetValue(frame, out var list))
                byFrame[frame] = list = [];
            list.Add(what);
        }
        return byFrame;
    }

    /// <summary>Notes each of the game's screens that comes up or goes (by its own account), after each frame's drawing.</summary>
    private sealed class ScreenWatch(FrameProbe probe) : EngineModule
    {
        private uiCanvasBase[] _screens = [];
        private string[] _names = [];
        private bool[] _up = [];

        public void Watch()
        {
            _screens = Engine.Scene.Object.FindObjectsOfType<uiCanvasBase>(includeInactive: true);
            _names = Array.ConvertAll(_screens, s => ScreenPrefix + s.gameObject.name);
            _up = new bool[_screens.Length];
        }

        public void Unwatch() => _screens = [];

        protected override void OnDraw()
        {
            for (var i = 0; i < _screens.Length; i++)
            {
                var screen = _screens[i];
                var up = screen != null && screen.isActiveAndEnabled && screen.Showing;
                if (up == _up[i])
                    continue;
                _up[i] = up;
                probe.Note(up ? _names[i] : "-" + _names[i]);
            }
        }
    }

    private const string ScreenPrefix = "screen ";

    // The game's screens up in each frame (the screens over the play), or null.
    private static string?[] ScreensByFrame(FrameProbe probe, int count)
    {
        var byFrame = new string?[count];
        var up = new SortedSet<string>(StringComparer.Ordinal);
        var next = 0;
        var notes = probe.Notes;
        for (var i = 0; i < count; i++)
        {
            for (; next < notes.Count && notes[next].Frame <= i; next++)
            {
                var what = notes[next].What;
                if (!what.TrimStart('-').StartsWith(ScreenPrefix, StringComparison.Ordinal))
                    continue;
                if (what.StartsWith('-'))
                    up.Remove(what[(1 + ScreenPrefix.Length)..]);
                else
                    up.Add(what[ScreenPrefix.Length..]);
            }
            byFrame[i] = up.Count == 0 ? null : string.Join('+', up);
        }
        return byFrame;
    }

    private static readonly HashSet<string> s_eventNames = new(Enum.GetNames<eventType>(), StringComparer.Ordinal);

    private static bool IsCanvasNote(string what) => !s_eventNames.Contains(what);

    // Phases over 1 ms of wall time, with their processor time.
    private static string Phases(FrameRecord f)
    {
        var parts = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            var wall = f.WallOf(phase);
            if (wall >= 0.001)
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{phase} {Ms(wall)}/{Ms(f.CpuOf(phase))}/{Ms(f.ProcessCpuOf(phase))}"));
        }
        return string.Join(' ', parts);
    }

    private static string Counters(FrameRecord f)
    {
        var parts = new List<string>();
        if (f.Gen0 + f.Gen1 + f.Gen2 > 0)
            parts.Add($"gc {f.Gen0}/{f.Gen1}/{f.Gen2} pause {f.GcPauseMs.ToString("F1", CultureInfo.InvariantCulture)} ms");
        if (f.AllocatedBytes > 0)
            parts.Add($"alloc {f.AllocatedBytes} B (all threads {f.AllocatedBytesAllThreads})");
        if (f.JitMethods > 0)
            parts.Add($"jit {f.JitMethods} ({f.JitMs.ToString("F1", CultureInfo.InvariantCulture)} ms, main thread {f.MainThreadJitMs.ToString("F1", CultureInfo.InvariantCulture)})");
        if (f.MeshUploads + f.TextureUploads + f.GlyphPageUploads + f.TargetsMade > 0)
            parts.Add($"uploads mesh {f.MeshUploads} tex {f.TextureUploads} glyph {f.GlyphPageUploads} rt {f.TargetsMade} ({f.UploadBytes} B)");
        if (f.MainThreadItems > 0)
            parts.Add($"main-thread items {f.MainThreadItems}");
        parts.Add($"draws {f.Draws} verts {f.Vertices}");
        return string.Join("; ", parts);
    }

    private static List<string> Causes(FrameRecord f, List<string>? notes, double median, double presentCpu)
    {
        var causes = new List<string>();
        if (f.Gen0 + f.Gen1 + f.Gen2 > 0)
            causes.Add("gc");
        if (f.GcPauseMs >= 1)
            causes.Add("gc pause");
        if (f.MainThreadJitMs >= 0.5)
            causes.Add("jit on the main thread");
        else if (f.JitMethods > 0)
            causes.Add("jit elsewhere");
        if (f.MeshUploads + f.TextureUploads + f.GlyphPageUploads + f.TargetsMade > 0)
            causes.Add("upload");
        if (f.AllocatedBytes > 64 * 1024)
            causes.Add("alloc > 64 KB");
        if (f.MainThreadItems > 0)
            causes.Add("main-thread items");
        if (notes is not null)
        {
            foreach (var n in notes.Distinct())
                causes.Add(!IsCanvasNote(n) ? "event " + n : n.StartsWith('-') ? "closed " + n[1..] : "shown " + n);
        }
        var length = Length(f);
        var present = f.WallOf(FramePhase.Present);
        var between = f.WallOf(FramePhase.Between);
        var work = length - present;
        var workCpu = f.CpuSeconds - f.CpuOf(FramePhase.Present);
        if (present > 0.5 * length)
        {
            var rasterised = f.ProcessCpuOf(FramePhase.Present);
            causes.Add(f.CpuOf(FramePhase.Present) >= 0.5 * present ? "present: main thread busy"
                : rasterised > 1.5 * presentCpu ? "present: more to rasterise"
                : "present: rasteriser waited for processors");
        }
        if (between > median)
            causes.Add("(player waited before)");
        if (work > median && workCpu < DescheduledShare * work)
            causes.Add("descheduled");
        if (causes.Count == 0)
            causes.Add("none found");
        return causes;
    }
}
