using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Bench.Rendering;

/// <summary>
/// The UI work of one frame for a screen the size of the skin shop: a canvas with a 30-row scroll list (rounded
/// rows with an outlined text and a button each) laid out, hit-tested and turned into triangles; and the same frame
/// with the first row's outlined number changing every frame, as a score does. Goals: under 150 µs per frame and
/// nothing allocated, whether or not a text changed.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
[MemoryDiagnoser]
public class UIFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private UIModule _module = null!;
    private readonly List<RaycastResult> _hits = [];
    private readonly string[] _numbers = [.. Enumerable.Range(0, 64).Select(i => (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture))];
    private global::Engine.UI.Text _first = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var view = Child<Image>(canvas.transform, new Vector2(700, 1000));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Child<VerticalLayoutGroup>(view.transform, new Vector2(700, 0));
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        content.childForceExpandHeight = false;
        scroll.content = (RectTransform)content.transform;
        for (var i = 0; i < 30; i++)
        {
            var row = Child<Image>(content.transform, new Vector2(680, 90));
            row.cornerRadius = 16;
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 90;
            row.gameObject.AddComponent<Button>();
            var label = Child<global::Engine.UI.Text>(row.transform, new Vector2(600, 60));
            label.text = $"提现记录 {i + 1}：0.3元 审核中";
            label.fontSize = 30;
            label.gameObject.AddComponent<Outline>();
            if (i == 0)
                _first = label;
        }
        _module = _host.GetOrAddModule<UIModule>();
        _host.RunFrames(3);
        _module.BuildDrawList();
    }

    private static T Child<T>(Transform parent, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        ((RectTransform)go.transform).sizeDelta = size;
        return go.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LayoutHitTestAndBuildTriangles()
    {
        _module.UpdateCanvases();
        _module.Raycast(new Vector2(375, 700), _hits);
        return _module.BuildDrawList().Indices.Count + _hits.Count;
    }

    [Benchmark]
    public int ChangedNumberLayoutHitTestAndBuildTriangles()
    {
        _first.text = _numbers[_next++ % _numbers.Length];
        return LayoutHitTestAndBuildTriangles();
    }
}
