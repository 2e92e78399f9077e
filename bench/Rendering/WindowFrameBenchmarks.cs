using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Bench.Rendering;

/// <summary>
/// A whole drawn frame in the window at the default 540 × 960, uncapped and without vsync: a course of 20 pads on
/// waving water with blob shadows, an animal, an aim arc of 30 points, a trail and a particle splash, under a
/// HUD canvas with text. Needs a display (run under xvfb-run for the software renderer's figure). Goal: 60 frames
/// per second with room to spare on software GL (under 10 ms per frame).
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
public class WindowFrameBenchmarks
{
    private WindowHost _host = null!;

    /// <summary>4× multisampling costs four times the fragment work on a software renderer.</summary>
    [Params(false, true)]
    public bool Antialiasing { get; set; }

    /// <summary>Off: raylib's colour-and-depth clear, which keeps the stencil byte of every depth word (a read and a masked write per pixel).</summary>
    [Params(true, false)]
    public bool ClearsStencil { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!WindowHost.IsDisplayAvailable(out var reason))
            throw new InvalidOperationException(reason);
        _host = new WindowHost(new WindowHostOptions { Audio = false, VSync = false, Antialiasing = Antialiasing }) { ClearsStencil = ClearsStencil };
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(-4, 9, -9);
        cam.transform.LookAt(new Vector3(4, 0, 6));
        cam.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        new GameObject("Sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50, -30, 0);
        var water = Mesh("Water", Primitives.Plane(80, 80, 48), new Color(0.2f, 0.55f, 0.85f, 0.8f), Vector3.Zero);
        water.GetComponent<MeshRenderer>()!.sharedMaterial!.shader = Shader.Water;
        var pad = Primitives.Cylinder(1f, 0.4f, 32);
        var padMaterial = new Material(Shader.Lit) { color = new Color(0.95f, 0.8f, 0.3f) };
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("Pad");
            go.transform.position = new Vector3(i % 2 * 3f, 0.2f, i * 2.5f);
            go.AddComponent<MeshFilter>().sharedMesh = pad;
            go.AddComponent<MeshRenderer>().sharedMaterial = padMaterial;
            go.AddComponent<BlobShadow>();
        }
        var animal = Mesh("Animal", Primitives.Capsule(0.35f, 1.2f), Color.white, new Vector3(0, 1, 0));
        animal.AddComponent<BlobShadow>();
        animal.AddComponent<TrailRenderer>().time = 1.5f;
        var arc = new GameObject("Arc").AddComponent<LineRenderer>();
        arc.SetPositions([.. Enumerable.Range(0, 30).Select(i => new Vector3(0, 1 + i * 0.3f - i * i * 0.01f, i * 0.2f))]);
        var splash = new GameObject("Splash").AddComponent<ParticleSystem>();
        splash.emission.rateOverTime = 60;
        splash.main.startLifetime = 1f;
        var canvas = new GameObject("HUD", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var score = new GameObject("Score", typeof(RectTransform)).AddComponent<global::Engine.UI.Text>();
        score.rectTransform.SetParent(canvas.transform, false);
        score.rectTransform.sizeDelta = new Vector2(600, 100);
        score.fontSize = 60;
        score.text = "分数:128";
        _host.RunFrames(10);
    }

    private static GameObject Mesh(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Lit) { color = color };
        return go;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int DrawOneFrame()
    {
        _host.RunFrames(1);
        return _host.FrameCount;
    }
}
