using Engine.Physics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The sky and the blob shadows: passes that shade only the pixels they can change. A software rasteriser's cost
/// is per shaded pixel, so the sky goes behind the drawn scene (depth-tested at the far plane) and each shadow is
/// a multiply over its receivers, cut to the screen rectangle of the shadow's reach.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Shadows beyond this many (the nearest to the eye are kept) are not drawn.</summary>
    public const int MaxShadows = 16;

    private const int GlZero = 0;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // A shadow darkens direct light fully and ambient light a little; as one multiply that is about 0.7 of its strength.
    private const float ShadowMultiply = 0.7f;

    // Where a shadow reaches: up to this much above its caster's point (a foot on a slope).
    private const float ShadowAbove = 0.05f;

    private readonly List<(int X, int Y, int Width, int Height)> _shadowRects = [];

    /// <summary>Works out the screen rectangle each gathered shadow can darken (GL pixels, from the lower left).</summary>
    private void PlaceShadows(Camera cam, int width, int height)
    {
        _shadowRects.Clear();
        foreach (var (shadow, _) in _shadowScratch)
            _shadowRects.Add(ScreenReach(cam, shadow, width, height));
    }

    private static (int X, int Y, int Width, int Height) ScreenReach(Camera cam, BlobShadow shadow, int width, int height)
    {
        var c = shadow.transform.position + shadow.offset;
        var r = shadow.radius;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                c.X + ((i & 1) == 0 ? -r : r),
                (i & 2) == 0 ? c.Y - shadow.maxHeight : c.Y + ShadowAbove,
                c.Z + ((i & 4) == 0 ? -r : r));
            var p = cam.WorldToScreenPoint(corner);
            if (p.Z <= cam.nearClipPlane)
                return (0, 0, width, height); // reaches behind the eye: no tight rectangle
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        var x0 = Math.Clamp((int)MathF.Floor(minX), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(minY), 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(maxX), 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(maxY), 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Darkens a drawn receiver where the gathered shadows fall on it.</summary>
    private void DrawShadowsOn(MeshRenderer receiver)
    {
        if (_shadowScratch.Count == 0 || receiver.DrawnMesh is not { vertexCount: > 0 } mesh)
            return;
        var water = receiver.sharedMaterial?.shader == Shader.Water;
        var program = water ? _waterShadow : _litShadow;
        if (!program.Valid)
            return;
        var bounds = receiver.bounds;
        var gpu = _cache.GetMesh(mesh);
        var model = Matrix4x4.Transpose(receiver.transform.localToWorldMatrix * s_flip);
        var began = false;
        RenderPass? resume = null;
        for (var i = 0; i < _shadowScratch.Count; i++)
        {
            var shadow = _shadowScratch[i].Shadow;
            var rect = _shadowRects[i];
            if (rect.Width <= 0 || rect.Height <= 0 || !Reaches(shadow, bounds) || !Reaches(shadow, mesh.bounds, receiver.transform.worldToLocalMatrix)
                || receiver.transform.IsChildOf(shadow.transform))
                continue;
            if (!began)
            {
                Rlgl.DrawRenderBatchActive();
                resume = _countedPass;
                CountAs(RenderPass.Shadows);
                Rlgl.SetBlendFactors(GlZero, GlOneMinusSrcAlpha, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.Custom);
                Rlgl.DisableDepthMask();
                Rlgl.EnableScissorTest();
                began = true;
            }
            var p = Gl(shadow.transform.position + shadow.offset);
            program.Set("blob", new Vector4(p, shadow.radius));
            program.Set("blobParams", new Vector4(shadow.strength, shadow.maxHeight, ShadowMultiply, 0));
            Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
            Counted(gpu.VertexCount, gpu.TriangleCount);
            Raylib.DrawMesh(gpu, water ? _waterShadowMaterial : _litShadowMaterial, model);
        }
        if (!began)
            return;
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        if (resume is { } pass)
            CountAs(pass);
    }

    /// <summary>Whether a shadow's column (its disc, from its caster's point down to its reach) meets the world bounds.</summary>
    private static bool Reaches(BlobShadow shadow, Bounds bounds)
    {
        var c = shadow.transform.position + shadow.offset;
        var r = shadow.radius;
        var min = bounds.min;
        var max = bounds.max;
        return max.X >= c.X - r && min.X <= c.X + r
            && max.Z >= c.Z - r && min.Z <= c.Z + r
            && max.Y >= c.Y - shadow.maxHeight && min.Y <= c.Y + ShadowAbove;
    }

    /// <summary>
    /// Whether the shadow's column meets a receiver's own box (<paramref name="local"/>, in the space
    /// <paramref name="worldToLocal"/> leads to): a turned receiver's world box reaches past its corners (a tile of
    /// water turned by 45° has one twice its area), and each shadow that reaches only that box would draw the whole
    /// receiver again for no pixel. Tested as the column's box seen from the receiver's space, which holds the column.
    /// </summary>
    private static bool Reaches(BlobShadow shadow, Bounds local, Matrix4x4 worldToLocal)
    {
        var c = shadow.transform.position + shadow.offset;
        var r = shadow.radius;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                c.X + ((i & 1) == 0 ? -r : r),
                (i & 2) == 0 ? c.Y - shadow.maxHeight : c.Y + ShadowAbove,
                c.Z + ((i & 4) == 0 ? -r : r));
            var p = Vector3.Transform(corner, worldToLocal);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var lmin = local.min;
        var lmax = local.max;
        return max.X >= lmin.X && min.X <= lmax.X && max.Y >= lmin.Y && min.Y <= lmax.Y && max.Z >= lmin.Z && min.Z <= lmax.Z;
    }

    /// <summary>
    /// A soft sky behind everything drawn so far: the background colour at the top, lighter towards the horizon.
    /// Drawn at the far plane with the depth test on, so only the pixels the scene left empty are shaded.
    /// </summary>
    private void DrawSky(Camera cam)
    {
        var top = cam.backgroundColor with { a = 1 };
        var horizon = Color.Lerp(top, Color.white, 0.35f);
        Rlgl.DrawRenderBatchActive();
        var resume = _countedPass;
        CountAs(RenderPass.Sky);
        Counted(6, 2);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        const float far = 0.99999f;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(_white.Id);
        Vertex(new Vector3(-1, 1, far), top, 0, 0);
        Vertex(new Vector3(-1, -1, far), horizon, 0, 1);
        Vertex(new Vector3(1, -1, far), horizon, 1, 1);
        Vertex(new Vector3(-1, 1, far), top, 0, 0);
        Vertex(new Vector3(1, -1, far), horizon, 1, 1);
        Vertex(new Vector3(1, 1, far), top, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (resume is { } pass)
            CountAs(pass);
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.GlViewMatrix()));
    }
}
