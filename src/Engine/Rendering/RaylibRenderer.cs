using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Rendering;

/// <summary>
/// Draws a host's frame with raylib: each camera (render targets first, then the screen by depth), opaque meshes,
/// then transparent ones far to near with lines, trails and particles, then the UI on top. The engine's world is
/// left-handed; everything goes to GL with z flipped (points, the camera, the light), and the projection comes
/// from <see cref="Camera"/> so what is drawn matches its screen-point maths exactly.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IFrameRenderer, IGraphicsDevice, IDisposable
{
    private static readonly Matrix4x4 s_flip = Matrix4x4.CreateScale(1, 1, -1);

    private readonly GpuCache _cache = new();
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _litPlain;
    private readonly ShaderProgram _litClear;
    private readonly ShaderProgram _litPlainClear;
    private readonly ShaderProgram _water;
    private readonly ShaderProgram _litShadow;
    private readonly ShaderProgram _waterShadow;
    private readonly ShaderProgram _uiPlain;
    private RlMaterial _litMaterial;
    private RlMaterial _litPlainMaterial;
    private RlMaterial _litClearMaterial;
    private RlMaterial _litPlainClearMaterial;
    private RlMaterial _waterMaterial;
    private RlMaterial _litShadowMaterial;
    private RlMaterial _waterShadowMaterial;
    private readonly RlTexture _white;
    private readonly Texture2D _softDisc;
    private readonly List<(Renderer Renderer, float Distance)> _transparent = [];
    private readonly List<(BlobShadow Shadow, float Distance)> _shadowScratch = [];
    private readonly List<MeshRenderer> _receivers = [];
    private readonly List<(MeshRenderer Renderer, float Distance, int Order)> _opaque = [];
    private readonly List<Vector3> _linePoints = [];
    private readonly List<(Vector3 Position, float Along)> _ribbonPoints = [];
    private RenderModule? _scene;
    private bool _fog;
    private bool _disposed;

    public RaylibRenderer()
    {
        _lit = new ShaderProgram(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment));
        _water = new ShaderProgram(Raylib.LoadShaderFromMemory(ShaderSources.WaterVertex, ShaderSources.WaterFragment));
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _water.Shader;
        _litPlain = new ShaderProgram(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitPlainFragment));
        _litPlainMaterial = Raylib.LoadMaterialDefault();
        _litPlainMaterial.Shader = _litPlain.Shader;
        _litClear = new ShaderProgram(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.WithoutFog(ShaderSources.LitFragment)));
        _litClearMaterial = Raylib.LoadMaterialDefault();
        _litClearMaterial.Shader = _litClear.Shader;
        _litPlainClear = new ShaderProgram(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.WithoutFog(ShaderSources.LitPlainFragment)));
        _litPlainClearMaterial = Raylib.LoadMaterialDefault();
        _litPlainClearMaterial.Shader = _litPlainClear.Shader;
        _litShadow = new ShaderProgram(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.ShadowFragment));
        _waterShadow = new ShaderProgram(Raylib.LoadShaderFromMemory(ShaderSources.WaterVertex, ShaderSources.ShadowFragment));
        _litShadowMaterial = Raylib.LoadMaterialDefault();
        _litShadowMaterial.Shader = _litShadow.Shader;
        _waterShadowMaterial = Raylib.LoadMaterialDefault();
        _waterShadowMaterial.Shader = _waterShadow.Shader;
        _uiPlain = new ShaderProgram(Raylib.LoadShaderFromMemory(null, ShaderSources.UiPlainFragment));
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _softDisc = SpriteFactory.SoftDisc(64, Color.white, 0.25f, "Particle");
    }

    /// <summary>The host's scene the renderer draws (also outside the frame, for <see cref="Camera.Render"/>).</summary>
    public RenderModule? Scene
    {
        get => _scene;
        set => _scene = value;
    }

    /// <summary>Runs after the frame is drawn, before it is shown (screenshots read the frame here).</summary>
    public Action? BeforePresent { get; set; }

    /// <summary>Whether the shaders compiled (false means the GPU lacks GLSL 330; drawing falls back to flat colours).</summary>
    public bool ShadersReady => _lit.Valid && _litPlain.Valid && _litClear.Valid && _litPlainClear.Valid && _water.Valid && _litShadow.Valid && _waterShadow.Valid;

    public void RenderFrame(RenderModule scene)
    {
        if (_disposed)
            return;
        _scene = scene;
        var probe = scene.Host!.Probe;
        _cache.Probe = probe;
        probe?.Mark(FramePhase.Simulate);
        var ui = scene.Host.GetModule<UIModule>()?.BuildDrawList(probe);
        probe?.Mark(FramePhase.UiSync);
        // Frames under a covering UI do not age the scene's GPU copies: a long advertisement must not leave
        // every mesh to be uploaded again on the frame it closes.
        if (ui is not { CoversScreen: true })
            _cache.BeginFrame();
        BeginWorkFrame();
        Raylib.BeginDrawing();
        try
        {
            var cameras = scene.SortedCameras();
            foreach (var cam in cameras)
            {
                if (cam.targetTexture is not null && cam.cullingMask != 0)
                    RenderToTarget(cam);
            }
            // Under a UI that paints the whole screen the cameras' pixels would all be painted over.
            var cleared = false;
            foreach (var cam in cameras)
            {
                if (cam.targetTexture is null && ui is not { CoversScreen: true })
                {
                    RenderCamera(cam, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), clearAll: !cleared);
                    cleared = true;
                }
            }
            if (!cleared)
                ClearBuffers(RlColor.Black);
            probe?.Mark(FramePhase.Scene3D);
            if (ui is not null)
            {
                CountAs(RenderPass.UI);
                CountUI(ui);
                DrawUI(ui);
            }
            EndWorkFrame();
            BeforePresent?.Invoke();
            probe?.Mark(FramePhase.UiDraw);
        }
        finally
        {
            Raylib.EndDrawing();
            probe?.Mark(FramePhase.Present);
        }
    }

    private void RenderToTarget(Camera cam)
    {
        var rt = _cache.GetTarget(cam.targetTexture!);
        Raylib.BeginTextureMode(rt);
        RenderCamera(cam, rt.Texture.Width, rt.Texture.Height, clearAll: true);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws one camera into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    private void RenderCamera(Camera cam, int width, int height, bool clearAll)
    {
        var scene = _scene!;
        Rlgl.DrawRenderBatchActive();
        var pr = cam.pixelRect;
        var fullView = pr.x <= 0 && pr.y <= 0 && pr.width >= width && pr.height >= height;
        Clear(cam, width, height, pr, fullView, clearAll);
        if (!fullView)
            Rlgl.Viewport((int)pr.x, (int)pr.y, (int)pr.width, (int)pr.height);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.GlProjectionMatrix()));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.GlViewMatrix()));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetSceneUniforms(scene, cam);
        PlaceShadows(cam, width, height);
        CountAs(RenderPass.Opaque);
        var eye = cam.transform.position;
        _transparent.Clear();
        _opaque.Clear();
        _receivers.Clear();
        var frustum = new ViewFrustum(cam);
        foreach (var r in scene.Renderers)
        {
            if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0)
                continue;
            // Only meshes know their extent; lines, trails and particles are always drawn.
            if (r is MeshRenderer { DrawnMesh: { } drawn } && !frustum.Intersects(drawn.bounds, r.transform.localToWorldMatrix))
                continue;
            if (r is MeshRenderer mr && mr.sharedMaterial is { IsTransparent: false })
            {
                // The mesh's own centre moved with it is the world box's centre, without making that box.
                var centre = mr.DrawnMesh is { } mesh ? Vector3.Transform(mesh.bounds.center, mr.transform.localToWorldMatrix) : mr.transform.position;
                _opaque.Add((mr, Vector3.DistanceSquared(eye, centre), _opaque.Count));
            }
            else
            {
                _transparent.Add((r, Vector3.DistanceSquared(eye, r.transform.position)));
            }
        }
        // Near to far, so that the depth test turns away the hidden pixels of what lies behind before they are
        // shaded; ties in the scene's order.
        _opaque.Sort(static (a, b) =>
        {
            var byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
        });
        foreach (var (mr, _, _) in _opaque)
        {
            DrawMeshRenderer(mr);
            if (mr.receiveShadows)
                _receivers.Add(mr);
        }
        if (cam.clearFlags == CameraClearFlags.Skybox)
            DrawSky(cam);
        foreach (var receiver in _receivers)
            DrawShadowsOn(receiver);
        // Far to near; ties by sorting order.
        _transparent.Sort((a, b) =>
        {
            var byDistance = b.Distance.CompareTo(a.Distance);
            return byDistance != 0 ? byDistance : a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
        });
        foreach (var (r, _) in _transparent)
        {
            switch (r)
            {
                case MeshRenderer mr:
                    CountAs(mr.sharedMaterial?.shader == Shader.Water ? RenderPass.Water : RenderPass.Transparent);
                    DrawMeshRenderer(mr);
                    if (mr.receiveShadows)
                        DrawShadowsOn(mr);
                    break;
                case LineRenderer line:
                    DrawLine(line, cam);
                    break;
                case TrailRenderer trail:
                    DrawTrail(trail, cam);
                    break;
                case ParticleSystem ps:
                    DrawParticles(ps, cam);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        StopCounting();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if (!fullView)
            Rlgl.Viewport(0, 0, width, height);
    }

    private void Clear(Camera cam, int width, int height, Rect pr, bool fullView, bool clearAll)
    {
        if (cam.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
        {
            if (clearAll)
                ClearBuffers(ToRl(cam.backgroundColor with { a = 1 }));
            return;
        }
        var bg = cam.backgroundColor with { a = 1 };
        // Top-left origin for raylib's 2D calls.
        var top = height - (int)(pr.y + pr.height);
        if (!fullView)
            Raylib.BeginScissorMode((int)pr.x, top, (int)pr.width, (int)pr.height);
        ClearBuffers(ToRl(bg));
        if (!fullView)
            Raylib.EndScissorMode();
    }

    private void SetSceneUniforms(RenderModule scene, Camera cam)
    {
        var sun = scene.Sun;
        var toLight = sun is not null ? -sun.transform.forward : Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f));
        var lightColor = sun is not null ? ToVector3(sun.color) * sun.intensity : new Vector3(0.95f, 0.92f, 0.85f);
        var fogColor = scene.FogColor ?? cam.backgroundColor;
        var eye = Gl(cam.transform.position);
        var time = (float)(cam.gameObject.Host.Clock.TimeExact % 10000.0);

        _fog = scene.Fog;
        foreach (var p in (ReadOnlySpan<ShaderProgram>)[_lit, _litPlain, _litClear, _litPlainClear, _water, _litShadow, _waterShadow])
        {
            if (!p.Valid)
                continue;
            p.Set("lightDir", Gl(toLight));
            p.Set("lightColor", lightColor);
            p.Set("ambientSky", ToVector3(scene.AmbientSky));
            p.Set("ambientGround", ToVector3(scene.AmbientGround));
            p.Set("viewPos", eye);
            p.Set("fogEye", eye);
            p.Set("fogColor", ToVector3(fogColor));
            p.Set("fogParams", new Vector3(scene.FogStart, scene.FogEnd, scene.Fog ? 1 : 0));
            p.Set("time", time);
        }
        GatherShadows(scene, cam.transform.position);
    }

    /// <summary>The active blob shadows, nearest to the eye first, at most <see cref="MaxShadows"/>.</summary>
    private void GatherShadows(RenderModule scene, Vector3 eye)
    {
        _shadowScratch.Clear();
        foreach (var s in scene.Shadows)
        {
            if (s.isActiveAndEnabled)
                _shadowScratch.Add((s, Vector3.DistanceSquared(eye, s.transform.position)));
        }
        _shadowScratch.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        if (_shadowScratch.Count > MaxShadows)
            _shadowScratch.RemoveRange(MaxShadows, _shadowScratch.Count - MaxShadows);
    }

    private void DrawMeshRenderer(MeshRenderer renderer)
    {
        if (renderer.DrawnMesh is not { vertexCount: > 0 } mesh)
            return;
        var gpu = _cache.GetMesh(mesh);
        var world = renderer.transform.localToWorldMatrix;
        var model = world * s_flip;
        var mirrored = world.GetDeterminant() < 0;
        foreach (var material in renderer.SharedMaterialsSpan)
        {
            if (material is null)
                continue;
            var water = material.shader == Shader.Water && _water.Valid;
            var plain = !water && material.mainTexture is null && _litPlain.Valid;
            var clear = !_fog && (plain ? _litPlainClear : _litClear).Valid;
            var program = water ? _water : plain ? (clear ? _litPlainClear : _litPlain) : clear ? _litClear : _lit;
            ref var rlMaterial = ref water ? ref _waterMaterial
                : ref plain ? ref (clear ? ref _litPlainClearMaterial : ref _litPlainMaterial)
                : ref (clear ? ref _litClearMaterial : ref _litMaterial);
            rlMaterial.Maps[0].Color = ToRl(material.color);
            rlMaterial.Maps[0].Texture = material.mainTexture is Texture2D t ? _cache.GetTexture(t) : _white;
            if (water)
            {
                _waterShadow.Set("wave", new Vector3(material.GetFloat("_WaveHeight", 0.06f), material.GetFloat("_WaveLength", 6f), material.GetFloat("_WaveSpeed", 1.2f)));
                program.Set("wave", new Vector3(material.GetFloat("_WaveHeight", 0.06f), material.GetFloat("_WaveLength", 6f), material.GetFloat("_WaveSpeed", 1.2f)));
                var deep = material.HasColor("_DeepColor") ? material.GetColor("_DeepColor") : Color.Lerp(material.color, new Color(0.05f, 0.2f, 0.35f, 1f), 0.6f);
                program.Set("deepColor", ToVector4(deep));
            }
            else if (program.Valid)
            {
                program.Set("emission", ToVector3(material.GetColor("_EmissionColor")));
                program.Set("glossiness", material.GetFloat("_Glossiness"));
                program.Set("unlit", material.shader == Shader.Unlit || material.shader == Shader.Particles ? 1 : 0);
            }
            if (material.IsTransparent)
                Raylib.BeginBlendMode(BlendMode.Alpha);
            if (mirrored)
                Rlgl.DisableBackfaceCulling();
            Counted(gpu.VertexCount, gpu.TriangleCount);
            Raylib.DrawMesh(gpu, rlMaterial, Matrix4x4.Transpose(model));
            _cache.Probe?.CountDraw(gpu.VertexCount);
            if (mirrored)
                Rlgl.EnableBackfaceCulling();
            if (material.IsTransparent)
                Raylib.EndBlendMode();
        }
    }

    internal static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToRgba32();
        return new RlColor(r, g, b, a);
    }

    private static Vector3 ToVector3(Color c) => new(c.r, c.g, c.b);

    private static Vector4 ToVector4(Color c) => new(c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _cache.Dispose();
        if (_lit.Valid)
            Raylib.UnloadShader(_lit.Shader);
        foreach (var p in (ReadOnlySpan<ShaderProgram>)[_litPlain, _litClear, _litPlainClear, _water, _litShadow, _waterShadow, _uiPlain])
        {
            if (p.Valid)
                Raylib.UnloadShader(p.Shader);
        }
    }
}
