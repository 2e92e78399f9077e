using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public class EffectsTests
{
    [Fact]
    public void Trail_AddsPointsAsTheObjectMoves_AndTheyFadeAfterItsTime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("animal");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 1.5f;
        trail.minVertexDistance = 0.3f;
        for (var i = 0; i < 30; i++)
        {
            go.transform.position = new Vector3(i * 0.1f, 0, 0);
            host.RunFrames(1);
        }
        Assert.InRange(trail.positionCount, 9, 11); // 2.9 units at a point every 0.3
        trail.emitting = false;
        host.Advance(1.0);
        Assert.True(trail.positionCount > 0);
        host.Advance(0.6);
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        host.RunFrames(1);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Particles_BurstThenLiveOutTheirLife_LoopingEmitsAtTheRate()
    {
        using var host = new HeadlessHost();
        var burst = new GameObject("splash").AddComponent<ParticleSystem>();
        burst.main.loop = false;
        burst.main.duration = 1f;
        burst.main.startLifetime = new ParticleSystem.MinMaxCurve(0.4f, 0.6f);
        burst.emission.rateOverTime = 0;
        burst.emission.AddBurst(0f, 20);
        host.RunFrames(2);
        Assert.Equal(20, burst.particleCount);
        Assert.True(burst.isPlaying);
        host.Advance(0.7);
        Assert.Equal(0, burst.particleCount);
        host.Advance(0.5);
        Assert.False(burst.isPlaying);
        Assert.True(burst.isStopped);

        var smoke = new GameObject("smoke").AddComponent<ParticleSystem>();
        smoke.main.startLifetime = 10f;
        smoke.emission.rateOverTime = 30;
        host.Advance(1.0);
        Assert.InRange(smoke.particleCount, 28, 32);
        smoke.Stop();
        host.Advance(1.0);
        Assert.InRange(smoke.particleCount, 28, 32);
        smoke.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, smoke.particleCount);
    }

    [Fact]
    public void Particles_FallWithGravity_AndWorldSpaceOnesStayBehind()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("coins");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startSpeed = 0f;
        ps.main.gravityModifier = 1f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.enabled = false;
        ps.emission.rateOverTime = 0;
        ps.Emit(1);
        host.Advance(0.5);
        go.transform.position = new Vector3(100, 0, 0);
        host.RunFrames(1);
        var (position, _, _) = ps.Appearance(ps.Particles[0]);
        Assert.Equal(0, position.X, 3);
        Assert.InRange(position.Y, -1.45f, -1.15f); // ½ g t² at about 0.52 s
    }

    [Fact]
    public void Material_NamedColours_AndRendererInstances()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Shader.Lit, "pad") { color = new Color(0.2f, 0.6f, 0.3f, 1f) };
        Assert.Equal(shared.color, shared.GetColor("_AlbedoColor"));
        Assert.Equal(shared.color, shared.GetColor("_Color"));
        shared.SetColor("_EmissionColor", Color.red);
        Assert.True(shared.HasProperty("_EmissionColor"));
        Assert.False(shared.HasProperty("_Nothing"));

        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        a.material!.SetColor("_AlbedoColor", Color.yellow);
        Assert.Equal(Color.yellow, a.material.color);
        Assert.Equal(new Color(0.2f, 0.6f, 0.3f, 1f), b.sharedMaterial!.color);
        Assert.Same(a.material, a.material);
        Assert.Equal("pad (Instance)", a.material.name);
        Assert.Equal(Color.red, a.material.GetColor("_EmissionColor"));
    }

    [Fact]
    public void LineRenderer_LocalPointsFollowTheObject()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("arc");
        go.transform.position = new Vector3(1, 2, 3);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions([Vector3.Zero, Vector3.UnitZ]);
        var points = new List<Vector3>();
        line.GetWorldPoints(points);
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(1, 2, 4)], points);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
    }

    public static TheoryData<string> Ribbons => ["line", "trail"];

    [Theory]
    [MemberData(nameof(Ribbons))]
    public void Ribbon_KeepsItsOwnDefaults_AndACopyTakesItsWidthsAndColours(string kind)
    {
        using var host = new HeadlessHost();
        var go = new GameObject(kind);
        RibbonRenderer ribbon = kind == "line" ? go.AddComponent<LineRenderer>() : go.AddComponent<TrailRenderer>();
        // The aim arc's line is thin and opaque; a trail is a unit wide and fades out to its tail.
        Assert.Equal(kind == "line" ? (0.1f, 0.1f) : (1f, 1f), (ribbon.startWidth, ribbon.endWidth));
        Assert.Equal(kind == "line" ? Color.white : new Color(1, 1, 1, 0), ribbon.endColor);
        Assert.Equal((1f, Color.white), (ribbon.widthMultiplier, ribbon.startColor));

        ribbon.startWidth = 0.08f;
        ribbon.endWidth = 0.02f;
        ribbon.widthMultiplier = 2f;
        ribbon.startColor = Color.red;
        ribbon.endColor = Color.blue;
        var copy = Engine.Scene.Object.Instantiate(go).GetComponent<RibbonRenderer>()!;

        Assert.Equal((0.08f, 0.02f, 2f), (copy.startWidth, copy.endWidth, copy.widthMultiplier));
        Assert.Equal((Color.red, Color.blue), (copy.startColor, copy.endColor));
        Assert.Equal((0.16f, Color.red), copy.StyleAt(0f));
        Assert.Equal((0.04f, Color.blue), copy.StyleAt(1f));
    }
}
