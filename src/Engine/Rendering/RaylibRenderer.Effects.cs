using Raylib_cs;

namespace Engine.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    private uint BeginEffects(Texture? texture)
    {
        Rlgl.DrawRenderBatchActive();
        CountAs(RenderPass.Effects);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        return texture is Texture2D t ? _cache.GetTexture(t).Id : _white.Id;
    }

    /// <summary>
    /// Starts immediate triangles with a texture, in the same vertex buffer as what came before. rlgl resets a new
    /// draw call's texture when the primitive mode changes, and a draw call it opens for a new texture keeps a stale
    /// mode (quads); so: mode, texture, then both again, which changes nothing when they were already right.
    /// </summary>
    private static void BeginTriangles(uint textureId)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    private static void EndEffects()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 glPosition, Color c, float u, float v)
    {
        var (r, g, b, a) = c.ToRgba32();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(glPosition.X, glPosition.Y, glPosition.Z);
    }

    /// <summary>A ribbon through GL points, turned to face the eye; width and colour per point.</summary>
    private static void Ribbon(uint textureId, ReadOnlySpan<Vector3> points, ReadOnlySpan<(float Width, Color Color)> styles, Vector3 eyeGl)
    {
        if (points.Length < 2)
            return;
        Rlgl.CheckRenderBatchLimit(points.Length * 6);
        BeginTriangles(textureId);
        var prevLeft = Vector3.Zero;
        var prevRight = Vector3.Zero;
        var prevStyle = styles[0];
        for (var i = 0; i < points.Length; i++)
        {
            var tangent = i == 0 ? points[1] - points[0] : i == points.Length - 1 ? points[i] - points[i - 1] : points[i + 1] - points[i - 1];
            var toEye = eyeGl - points[i];
            var side = Vector3.Cross(tangent, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            var s = styles[i];
            var left = points[i] - side * (s.Width / 2);
            var right = points[i] + side * (s.Width / 2);
            if (i > 0)
            {
                var v0 = (i - 1f) / (points.Length - 1);
                var v1 = (float)i / (points.Length - 1);
                Vertex(prevLeft, prevStyle.Color, 0, v0);
                Vertex(prevRight, prevStyle.Color, 1, v0);
                Vertex(right, s.Color, 1, v1);
                Vertex(prevLeft, prevStyle.Color, 0, v0);
                Vertex(right, s.Color, 1, v1);
                Vertex(left, s.Color, 0, v1);
            }
            prevLeft = left;
            prevRight = right;
            prevStyle = s;
        }
        Rlgl.End();
    }

    private void DrawLine(LineRenderer line, Camera cam)
    {
        line.GetWorldPoints(_linePoints);
        _ribbonPoints.Clear();
        var last = _linePoints.Count - 1;
        for (var i = 0; i <= last; i++)
            _ribbonPoints.Add((_linePoints[i], last > 0 ? (float)i / last : 0f));
        DrawRibbon(line, _ribbonPoints, cam);
    }

    private void DrawTrail(TrailRenderer trail, Camera cam)
    {
        trail.GetPoints(_ribbonPoints);
        DrawRibbon(trail, _ribbonPoints, cam);
    }

    /// <summary>Draws <paramref name="points"/>, each with its place along the ribbon (0 at the head, 1 at the tail).</summary>
    private void DrawRibbon(RibbonRenderer ribbon, List<(Vector3 Position, float Along)> points, Camera cam)
    {
        if (points.Count < 2)
            return;
        var count = points.Count;
        Span<Vector3> gl = count <= 256 ? stackalloc Vector3[count] : new Vector3[count];
        Span<(float, Color)> styles = count <= 256 ? stackalloc (float, Color)[count] : new (float, Color)[count];
        var tint = ribbon.sharedMaterial?.color ?? Color.white;
        for (var i = 0; i < count; i++)
        {
            var (position, along) = points[i];
            gl[i] = Gl(position);
            var (width, color) = ribbon.StyleAt(along);
            styles[i] = (width, Multiply(color, tint));
        }
        var texture = BeginEffects(ribbon.sharedMaterial?.mainTexture);
        Counted((count - 1) * 6, (count - 1) * 2);
        Ribbon(texture, gl, styles, Gl(cam.transform.position));
        EndEffects();
    }

    private void DrawParticles(ParticleSystem ps, Camera cam)
    {
        var particles = ps.Particles;
        if (particles.Count == 0)
            return;
        var rotation = cam.transform.rotation;
        var right = Gl(Vector3.Transform(Vector3.UnitX, rotation));
        var up = Gl(Vector3.Transform(Vector3.UnitY, rotation));
        var tint = ps.sharedMaterial?.color ?? Color.white;
        var texture = BeginEffects(ps.sharedMaterial?.mainTexture ?? _softDisc);
        Counted(particles.Count * 6, particles.Count * 2);
        Rlgl.CheckRenderBatchLimit(particles.Count * 6);
        BeginTriangles(texture);
        for (var i = 0; i < particles.Count; i++)
        {
            var (position, size, color) = ps.Appearance(particles[i]);
            var c = Multiply(color, tint);
            var centre = Gl(position);
            var r = right * (size / 2);
            var u = up * (size / 2);
            Vertex(centre - r - u, c, 0, 1);
            Vertex(centre + r - u, c, 1, 1);
            Vertex(centre + r + u, c, 1, 0);
            Vertex(centre - r - u, c, 0, 1);
            Vertex(centre + r + u, c, 1, 0);
            Vertex(centre - r + u, c, 0, 0);
        }
        Rlgl.End();
        EndEffects();
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
