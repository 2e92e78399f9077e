using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// What the GPU did for each stretch of drawing, counted by GL's own queries: vertices shaded, fragments shaded
/// and samples written. Raylib keeps its GL entry points to itself, so these are
/// looked up in the system's GL library (GLX on Linux, WGL on Windows); where that fails, or the driver lacks the
/// pipeline statistics, <see cref="TryCreate"/> gives null and only the renderer's own counts are kept. Results are
/// read a few frames late, when the driver has them, so counting never waits on the rasterisers.
/// </summary>
internal sealed unsafe class GlWorkQueries : IDisposable
{
    /// <summary>Frames whose queries are in flight at once: a frame's figures are read this many frames later.</summary>
    public const int FramesInFlight = 3;

    // Stretches of drawing one frame may count (every switch between passes starts one).
    private const int StretchesPerFrame = 512;

    private const uint GlSamplesPassed = 0x8914;
    private const uint GlVertexShaderInvocations = 0x82F0;
    private const uint GlFragmentShaderInvocations = 0x82F4;
    private const uint GlQueryResult = 0x8866;
    private const int GlNumExtensions = 0x821D;
    private const uint GlExtensions = 0x1F03;

    private static readonly uint[] s_targets = [GlVertexShaderInvocations, GlFragmentShaderInvocations, GlSamplesPassed];

    private readonly delegate* unmanaged<int, uint*, void> _genQueries;
    private readonly delegate* unmanaged<int, uint*, void> _deleteQueries;
    private readonly delegate* unmanaged<uint, uint, void> _beginQuery;
    private readonly delegate* unmanaged<uint, void> _endQuery;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _getQueryObjectUi64;

    private const int Targets = 3;

    // [frame slot][stretch][target]
    private readonly uint[] _ids = new uint[FramesInFlight * StretchesPerFrame * Targets];
    private readonly RenderPass[] _passes = new RenderPass[FramesInFlight * StretchesPerFrame];
    private readonly int[] _used = new int[FramesInFlight];
    private int _slot;
    private bool _open;
    private bool _disposed;

    private GlWorkQueries(nint gen, nint delete, nint begin, nint end, nint getUi64)
    {
        _genQueries = (delegate* unmanaged<int, uint*, void>)gen;
        _deleteQueries = (delegate* unmanaged<int, uint*, void>)delete;
        _beginQuery = (delegate* unmanaged<uint, uint, void>)begin;
        _endQuery = (delegate* unmanaged<uint, void>)end;
        _getQueryObjectUi64 = (delegate* unmanaged<uint, uint, ulong*, void>)getUi64;
        fixed (uint* ids = _ids)
            _genQueries(_ids.Length, ids);
    }

    /// <summary>Queries on the current GL context, or null where they cannot be had.</summary>
    public static GlWorkQueries? TryCreate()
    {
        if (!SystemGl.TryLoader(out var lookUp))
            return null;
        var gen = lookUp("glGenQueries");
        var delete = lookUp("glDeleteQueries");
        var begin = lookUp("glBeginQuery");
        var end = lookUp("glEndQuery");
        var getUi64 = lookUp("glGetQueryObjectui64v");
        var getIntegerv = lookUp("glGetIntegerv");
        var getStringi = lookUp("glGetStringi");
        if (gen == 0 || delete == 0 || begin == 0 || end == 0 || getUi64 == 0 || getIntegerv == 0 || getStringi == 0)
            return null;
        return HasPipelineStatistics(getIntegerv, getStringi) ? new GlWorkQueries(gen, delete, begin, end, getUi64) : null;
    }

    private static bool HasPipelineStatistics(nint getIntegerv, nint getStringi)
    {
        int count;
        ((delegate* unmanaged<int, int*, void>)getIntegerv)(GlNumExtensions, &count);
        var stringi = (delegate* unmanaged<uint, uint, byte*>)getStringi;
        for (uint i = 0; i < count; i++)
        {
            var name = Marshal.PtrToStringAnsi((nint)stringi(GlExtensions, i));
            if (name == "GL_ARB_pipeline_statistics_query")
                return true;
        }
        return false;
    }

    /// <summary>Starts counting a frame in the oldest slot, whose figures were taken by <see cref="ReadOldest"/>.</summary>
    public void BeginFrame()
    {
        _slot = (_slot + 1) % FramesInFlight;
        _used[_slot] = 0;
    }

    /// <summary>Starts a stretch of drawing that counts towards <paramref name="pass"/> (ends the one open).</summary>
    public void Begin(RenderPass pass)
    {
        End();
        var n = _used[_slot];
        if (n == StretchesPerFrame)
            return;
        _used[_slot] = n + 1;
        var stretch = _slot * StretchesPerFrame + n;
        _passes[stretch] = pass;
        for (var t = 0; t < s_targets.Length; t++)
            _beginQuery(s_targets[t], _ids[stretch * Targets + t]);
        _open = true;
    }

    /// <summary>Ends the open stretch; what was drawn in it must have been sent to GL.</summary>
    public void End()
    {
        if (!_open)
            return;
        foreach (var target in s_targets)
            _endQuery(target);
        _open = false;
    }

    /// <summary>Adds the figures of the slot about to be reused (the frame <see cref="FramesInFlight"/> ago) to <paramref name="into"/>.</summary>
    public void ReadOldest(RenderWork into)
    {
        var oldest = (_slot + 1) % FramesInFlight;
        Span<ulong> v = stackalloc ulong[Targets];
        for (var n = 0; n < _used[oldest]; n++)
        {
            var stretch = oldest * StretchesPerFrame + n;
            for (var t = 0; t < Targets; t++)
            {
                ulong value;
                _getQueryObjectUi64(_ids[stretch * Targets + t], GlQueryResult, &value);
                v[t] = value;
            }
            into.AddGpu(_passes[stretch], (long)v[0], (long)v[1], (long)v[2]);
        }
        _used[oldest] = 0;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        End();
        fixed (uint* ids = _ids)
            _deleteQueries(_ids.Length, ids);
    }
}
