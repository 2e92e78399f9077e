namespace Engine.Rendering;

/// <summary>
/// What the renderer sent and what the GPU did in one frame, by pass: numbers that do not move with the machine's
/// load, so a change to the drawing shows in them where a frame time would drown in noise.
/// </summary>
public sealed class RenderWork
{
    private const int Passes = (int)RenderPass.UI + 1;

    private readonly int[] _draws = new int[Passes];
    private readonly long[] _vertices = new long[Passes];
    private readonly long[] _triangles = new long[Passes];
    private readonly long[] _gpu = new long[Passes * 3];

    /// <summary>Whether the GPU's figures were counted (else they read -1).</summary>
    public bool HasGpuFigures { get; private set; }

    /// <summary>The frame (the host's frame count when it was drawn).</summary>
    public int Frame { get; internal set; }

    public RenderPassWork this[RenderPass pass]
    {
        get
        {
            var i = (int)pass;
            return HasGpuFigures
                ? new RenderPassWork(_draws[i], _vertices[i], _triangles[i], _gpu[i * 3], _gpu[i * 3 + 1], _gpu[i * 3 + 2])
                : new RenderPassWork(_draws[i], _vertices[i], _triangles[i], -1, -1, -1);
        }
    }

    internal void Clear(bool gpu)
    {
        Array.Clear(_draws);
        Array.Clear(_vertices);
        Array.Clear(_triangles);
        Array.Clear(_gpu);
        HasGpuFigures = gpu;
        Frame = 0;
    }

    internal void AddDraw(RenderPass pass, long vertices, long triangles)
    {
        var i = (int)pass;
        _draws[i]++;
        _vertices[i] += vertices;
        _triangles[i] += triangles;
    }

    internal void AddGpu(RenderPass pass, long verticesShaded, long fragmentsShaded, long samplesWritten)
    {
        var i = (int)pass * 3;
        _gpu[i] += verticesShaded;
        _gpu[i + 1] += fragmentsShaded;
        _gpu[i + 2] += samplesWritten;
    }

    internal void CopyTo(RenderWork other)
    {
        _draws.CopyTo(other._draws, 0);
        _vertices.CopyTo(other._vertices, 0);
        _triangles.CopyTo(other._triangles, 0);
        _gpu.CopyTo(other._gpu, 0);
        other.HasGpuFigures = HasGpuFigures;
        other.Frame = Frame;
    }
}
