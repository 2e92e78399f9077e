using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Counting what each pass sends (draws, vertices, triangles) and, when asked, what the GPU did for it. A pass
/// switch happens only where the immediate-mode buffer was just sent to GL, so each stretch of GPU counting holds
/// exactly its own pass's drawing.
/// </summary>
internal sealed partial class RaylibRenderer
{
    private readonly RenderWork[] _workSlots = [new(), new(), new()];
    private readonly RenderWork _lastWork = new();
    private GlWorkQueries? _queries;
    private bool _queriesTried;
    private RenderWork _work = new();
    private int _workSlot;
    private int _workFrames;
    private RenderPass? _countedPass;

    /// <summary>The last frame whose work is known in full: the frame just drawn, or a few frames back when the GPU's figures are counted.</summary>
    public RenderWork LastWork => _lastWork;

    /// <summary>
    /// Whether the GPU's figures are counted too (GL queries: they cost the renderer some work of their own, so they
    /// are off unless asked for). Stays off where the driver cannot count them.
    /// </summary>
    public bool CountGpuWork { get; set; }

    private void BeginWorkFrame()
    {
        if (CountGpuWork && !_queriesTried)
        {
            _queriesTried = true;
            _queries = GlWorkQueries.TryCreate();
            if (_queries is null)
                Debug.LogWarning("The GPU's own counts of its work are not available here: only the renderer's counts are kept.");
        }
        var gpu = CountGpuWork && _queries is not null;
        if (gpu)
        {
            // The oldest slot's queries are done by now: its frame is complete.
            _workSlot = (_workSlot + 1) % GlWorkQueries.FramesInFlight;
            var oldest = _workSlots[_workSlot];
            if (oldest.Frame != 0)
            {
                _queries!.ReadOldest(oldest);
                oldest.CopyTo(_lastWork);
            }
            _queries!.BeginFrame();
            _work = oldest;
        }
        _work.Clear(gpu);
        _work.Frame = ++_workFrames;
        _countedPass = null;
    }

    private void EndWorkFrame()
    {
        StopCounting();
        if (!_work.HasGpuFigures)
            _work.CopyTo(_lastWork);
    }

    /// <summary>What is drawn from here on counts towards <paramref name="pass"/>; call only right after the immediate buffer went to GL.</summary>
    private void CountAs(RenderPass pass)
    {
        if (_countedPass == pass)
            return;
        _countedPass = pass;
        if (_work.HasGpuFigures)
            _queries?.Begin(pass);
    }

    private void StopCounting()
    {
        _countedPass = null;
        _queries?.End();
    }

    /// <summary>The UI's batches as draws (a clipped batch with nothing inside is not drawn).</summary>
    private void CountUI(UIDrawList list)
    {
        var batches = list.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (!batch.Clipped || batch.Clip is { width: > 0, height: > 0 })
                Counted(batch.IndexCount, batch.IndexCount / 3);
        }
    }

    /// <summary>One draw of the counted pass.</summary>
    private void Counted(long vertices, long triangles) => _work.AddDraw(_countedPass ?? RenderPass.Opaque, vertices, triangles);
}
