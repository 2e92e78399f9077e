namespace Engine.UI;

/// <summary>The triangles of an image: plain, nine-sliced and filled (bars and radial wipes).</summary>
internal static class ImageMesh
{
    /// <summary>A simple or filled image over <paramref name="r"/> with texture rectangle <paramref name="uv"/> (uMin, vMin, uMax, vMax).</summary>
    public static void Add(VertexHelper vh, Image image, Rect r, Vector4 uv, Vector4 unused)
    {
        var color = image.color;
        if (image.type != Image.Type.Filled || image.fillAmount >= 1f)
        {
            vh.AddRect(r.min, r.max, uv, color);
            return;
        }
        var fill = image.fillAmount;
        if (fill <= 0f)
            return;
        switch (image.fillMethod)
        {
            case Image.FillMethod.Horizontal:
                {
                    var fromRight = image.fillOrigin == (int)Image.OriginHorizontal.Right;
                    var w = r.width * fill;
                    var du = (uv.Z - uv.X) * fill;
                    if (fromRight)
                        vh.AddRect(new Vector2(r.xMax - w, r.yMin), r.max, uv with { X = uv.Z - du }, color);
                    else
                        vh.AddRect(r.min, new Vector2(r.xMin + w, r.yMax), uv with { Z = uv.X + du }, color);
                    return;
                }
            case Image.FillMethod.Vertical:
                {
                    var fromTop = image.fillOrigin == (int)Image.OriginVertical.Top;
                    var h = r.height * fill;
                    var dv = (uv.W - uv.Y) * fill;
                    if (fromTop)
                        vh.AddRect(new Vector2(r.xMin, r.yMax - h), r.max, uv with { Y = uv.W - dv }, color);
                    else
                        vh.AddRect(r.min, new Vector2(r.xMax, r.yMin + h), uv with { W = uv.Y + dv }, color);
                    return;
                }
            default:
                AddRadial(vh, image, r, uv, color, fill);
                return;
        }
    }

    /// <summary>A clock wipe: the part of the rectangle inside a wedge from the fill origin.</summary>
    private static void AddRadial(VertexHelper vh, Image image, Rect r, Vector4 uv, Color color, float fill)
    {
        var origin = image.fillOrigin & 3;
        Vector2 centre;
        float start, full;
        switch (image.fillMethod)
        {
            case Image.FillMethod.Radial90:
                centre = origin switch { 0 => r.min, 1 => new Vector2(r.xMin, r.yMax), 2 => r.max, _ => new Vector2(r.xMax, r.yMin) };
                start = 90f - 90f * origin;
                full = 90f;
                break;
            case Image.FillMethod.Radial180:
                centre = origin switch
                {
                    0 => new Vector2(r.center.X, r.yMin),
                    1 => new Vector2(r.xMin, r.center.Y),
                    2 => new Vector2(r.center.X, r.yMax),
                    _ => new Vector2(r.xMax, r.center.Y),
                };
                start = 180f - 90f * origin;
                full = 180f;
                break;
            default:
                centre = r.center;
                start = -90f + 90f * origin;
                full = 360f;
                break;
        }
        // Clockwise sweeps run towards smaller angles from the clockwise start; counter-clockwise ones mirror them.
        float sweep;
        if (image.fillClockwise)
        {
            sweep = -full * fill;
        }
        else
        {
            start -= full;
            sweep = full * fill;
            if (full >= 360f)
                start += full;
        }
        Span<Vector2> points = stackalloc Vector2[8];
        var n = 0;
        points[n++] = centre;
        points[n++] = Boundary(r, centre, start);
        Span<(float D, Vector2 P)> corners = stackalloc (float, Vector2)[4];
        var cornerCount = 0;
        foreach (var corner in (ReadOnlySpan<Vector2>)[r.min, new Vector2(r.xMin, r.yMax), r.max, new Vector2(r.xMax, r.yMin)])
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f)
                continue;
            var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            var along = sweep < 0 ? Mathf.Repeat(start - angle, 360f) : Mathf.Repeat(angle - start, 360f);
            if (along > 0.001f && along < MathF.Abs(sweep) - 0.001f)
                corners[cornerCount++] = (along, corner);
        }
        corners[..cornerCount].Sort((a, b) => a.D.CompareTo(b.D));
        for (var i = 0; i < cornerCount; i++)
            points[n++] = corners[i].P;
        points[n++] = Boundary(r, centre, start + sweep);

        var first = vh.currentVertCount;
        for (var i = 0; i < n; i++)
            vh.AddVert(new Vector3(points[i], 0), color, UvAt(r, uv, points[i]));
        for (var i = 1; i < n - 1; i++)
            vh.AddTriangle(first, first + i, first + i + 1);
    }

    private static Vector2 Boundary(Rect r, Vector2 from, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = dir.X > 1e-6f ? (r.xMax - from.X) / dir.X : dir.X < -1e-6f ? (r.xMin - from.X) / dir.X : float.PositiveInfinity;
        var ty = dir.Y > 1e-6f ? (r.yMax - from.Y) / dir.Y : dir.Y < -1e-6f ? (r.yMin - from.Y) / dir.Y : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);
        var p = from + dir * t;
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }

    private static Vector2 UvAt(Rect r, Vector4 uv, Vector2 p)
    {
        var u = r.width > 0 ? (p.X - r.xMin) / r.width : 0;
        var v = r.height > 0 ? (p.Y - r.yMin) / r.height : 0;
        return new Vector2(uv.X + (uv.Z - uv.X) * u, uv.Y + (uv.W - uv.Y) * v);
    }

    /// <summary>
    /// Nine slices: the corners keep their size (<paramref name="border"/> in layout units: left, bottom, right,
    /// top; shrunk to fit a small rectangle), the edges and the centre stretch.
    /// </summary>
    /// <remarks>
    /// With <paramref name="plainCentre"/> the centre comes first, untextured (the caller knows its texels are all
    /// opaque white), and the rest in the texture set before: the same rectangles, so the same pixels covered.
    /// </remarks>
    public static void AddSliced(VertexHelper vh, Rect r, Vector4 uv, Vector4 uvBorder, Vector4 border, Color color, bool fillCenter,
        bool plainCentre = false)
    {
        var sx = border.X + border.Z > r.width && border.X + border.Z > 0 ? r.width / (border.X + border.Z) : 1f;
        var sy = border.Y + border.W > r.height && border.Y + border.W > 0 ? r.height / (border.Y + border.W) : 1f;
        Span<float> xs = [r.xMin, r.xMin + border.X * sx, r.xMax - border.Z * sx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + border.Y * sy, r.yMax - border.W * sy, r.yMax];
        Span<float> us = [uv.X, uv.X + uvBorder.X, uv.Z - uvBorder.Z, uv.Z];
        Span<float> vs = [uv.Y, uv.Y + uvBorder.Y, uv.W - uvBorder.W, uv.W];
        plainCentre &= fillCenter && xs[2] > xs[1] && ys[2] > ys[1] && vh.Runs.Count > 0;
        if (plainCentre)
        {
            var texture = vh.Runs[^1].Texture;
            vh.SetTexture(UITexture.White);
            vh.AddRect(new Vector2(xs[1], ys[1]), new Vector2(xs[2], ys[2]), new Vector4(us[1], vs[1], us[2], vs[2]), color);
            vh.SetTexture(texture);
        }
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && (!fillCenter || plainCentre))
                    continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0)
                    continue;
                vh.AddRect(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector4(us[i], vs[j], us[i + 1], vs[j + 1]), color);
            }
        }
    }
}
