using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Hosting;
using Engine.Rendering;

namespace Game.Desktop;

/// <summary>
/// Keeps the renderer's work of every frame drawn while <see cref="Recording"/> (--report-render), and reports each
/// pass's median per frame: counts that the machine's load does not move, beside the frame rate that it does; and
/// the process's processor time per frame, which it moves much less than the frame rate.
/// </summary>
public sealed class RenderWorkMeter(WindowHost host) : EngineModule
{
    private readonly List<RenderPassWork>[] _passes = [.. Enum.GetValues<RenderPass>().Select(_ => new List<RenderPassWork>(1 << 14))];
    private int _lastFrame;

    private TimeSpan _cpuAtStart;
    private TimeSpan _cpu;
    private int _framesAtStart;
    private int _cpuFrames;

    /// <summary>Frames are kept only while this is true; the process's processor time (every thread, the software rasteriser's too) is summed over the same stretch.</summary>
    public bool Recording
    {
        get;
        set
        {
            if (value == field)
                return;
            field = value;
            var now = Process.GetCurrentProcess().TotalProcessorTime;
            if (value)
            {
                _cpuAtStart = now;
                _framesAtStart = Frames;
            }
            else
            {
                _cpu += now - _cpuAtStart;
                _cpuFrames += Frames - _framesAtStart;
            }
        }
    }

    /// <summary>Frames whose work was kept.</summary>
    public int Frames => _passes[0].Count;

    protected override void OnInput()
    {
        var work = host.RenderWork;
        if (!Recording || work.Frame == 0 || work.Frame == _lastFrame)
            return;
        _lastFrame = work.Frame;
        // By number: the enum's list of values is a new array on every call.
        for (var pass = 0; pass < _passes.Length; pass++)
            _passes[pass].Add(work[(RenderPass)pass]);
    }

    /// <summary>
    /// One line per pass with its median per frame, then the frame's whole work ("all", the median of the sums):
    /// <c>render PASS frames=N draws=D vertices=V triangles=T</c>, and where the GPU counted
    /// <c>vertsShaded=… fragments=… samples=…</c>.
    /// </summary>
    public string Report()
    {
        var text = new StringBuilder();
        foreach (var pass in Enum.GetValues<RenderPass>())
        {
            var frames = _passes[(int)pass];
            Line(text, pass.ToString().ToLowerInvariant(), [.. Enumerable.Range(0, 6).Select(i => Median(frames.Select(w => Figure(w, i))))]);
        }
        var all = Enumerable.Range(0, 6).Select(i => Median(Enumerable.Range(0, Frames).Select(f => _passes.Sum(p => Figure(p[f], i))))).ToArray();
        if (Frames > 0 && _passes[0][0].VerticesShaded < 0)
            all[3] = -1;
        Line(text, "all", all);
        if (_cpuFrames > 0)
            text.Append(CultureInfo.InvariantCulture, $"render cpu frames={_cpuFrames} processMsPerFrame={_cpu.TotalMilliseconds / _cpuFrames:F2}\n");
        return text.ToString().TrimEnd('\n');
    }

    private static long Figure(RenderPassWork w, int i) => i switch
    {
        0 => w.Draws,
        1 => w.Vertices,
        2 => w.Triangles,
        3 => w.VerticesShaded,
        4 => w.FragmentsShaded,
        _ => w.SamplesWritten,
    };

    private void Line(StringBuilder text, string name, long[] f)
    {
        text.Append(CultureInfo.InvariantCulture, $"render {name} frames={Frames} draws={f[0]} vertices={f[1]} triangles={f[2]}");
        if (f[3] >= 0)
            text.Append(CultureInfo.InvariantCulture, $" vertsShaded={f[3]} fragments={f[4]} samples={f[5]}");
        text.Append('\n');
    }

    private static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
