using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;

namespace Engine.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    private const int MaxVerticesPerBatch = 3000;

    /// <summary>The canvases over everything, in screen pixels: UI y runs up from the bottom, raylib's 2D down from the top.</summary>
    private void DrawUI(UIDrawList list)
    {
        if (list.Batches.Count == 0)
            return;
        var height = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var vertices = CollectionsMarshal.AsSpan(list.VertexList);
        var indices = CollectionsMarshal.AsSpan(list.IndexList);
        var batches = list.Batches;
        for (var bi = 0; bi < batches.Count; bi++)
        {
            var batch = batches[bi];
            if (batch.Clipped)
            {
                var c = batch.Clip;
                if (c.width <= 0 || c.height <= 0)
                    continue;
                Raylib.BeginScissorMode((int)MathF.Floor(c.xMin), (int)MathF.Floor(height - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
            }
            var (textureId, flipV) = Resolve(batch.Texture);
            var end = batch.FirstIndex + batch.IndexCount;
            var plain = batch.Texture.IsWhite && _uiPlain.Valid
                && Area(vertices, indices, batch.FirstIndex, end) >= UIDrawList.PlainShaderMinScreens * Raylib.GetScreenWidth() * height;
            // An opaque colour blended over what lies below is that colour (source × 1 + destination × 0), so
            // the batch skips the destination's read; the shader switch has just sent what came before.
            var unblended = plain && Opaque(vertices, indices, batch.FirstIndex, end);
            if (plain)
                Raylib.BeginShaderMode(_uiPlain.Shader);
            if (unblended)
                Rlgl.DisableColorBlend();
            for (var start = batch.FirstIndex; start < end; start += MaxVerticesPerBatch)
            {
                var stop = Math.Min(end, start + MaxVerticesPerBatch);
                Rlgl.CheckRenderBatchLimit(stop - start);
                BeginTriangles(textureId);
                // rlgl keeps the colour and texture coordinate as state taken by each vertex: a quad's corners
                // mostly share the colour, so it is sent again only when it changes.
                var lastColour = -1L;
                for (var i = start; i < stop; i++)
                {
                    ref readonly var v = ref vertices[indices[i]];
                    var (r, g, b, a) = v.color.ToRgba32();
                    var colour = (long)r | ((long)g << 8) | ((long)b << 16) | ((long)a << 24);
                    if (colour != lastColour)
                    {
                        Rlgl.Color4ub(r, g, b, a);
                        lastColour = colour;
                    }
                    Rlgl.TexCoord2f(v.uv0.X, flipV ? 1f - v.uv0.Y : v.uv0.Y);
                    Rlgl.Vertex2f(v.position.X, height - v.position.Y);
                }
                Rlgl.End();
            }
            // rlgl starts a new draw call on its own when the texture changes; the buffer goes to GL only when
            // the clip changes or at the end: every upload of a buffer still in use makes a software renderer
            // finish all the drawing queued so far.
            if (plain)
                Raylib.EndShaderMode();
            if (unblended)
                Rlgl.EnableColorBlend();
            if (batch.Clipped)
                Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static float Area(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, int first, int end)
    {
        var area = 0f;
        for (var i = first; i + 2 < end; i += 3)
        {
            var a = vertices[indices[i]].position;
            var b = vertices[indices[i + 1]].position;
            var c = vertices[indices[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    private static bool Opaque(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, int first, int end)
    {
        for (var i = first; i < end; i++)
        {
            if (vertices[indices[i]].color.ToRgba32().A != 255)
                return false;
        }
        return true;
    }

    /// <summary>The GL texture of a UI batch, and whether its rows are stored top first (so v must be flipped).</summary>
    private (uint Id, bool FlipV) Resolve(UITexture texture)
    {
        if (texture.Atlas is { } atlas)
            return (_cache.GetAtlasPage(atlas, texture.Page).Id, true);
        return texture.Texture switch
        {
            Texture2D t => (_cache.GetTexture(t).Id, true),
            RenderTexture rt => (_cache.GetTarget(rt).Texture.Id, false),
            _ => (_white.Id, false),
        };
    }
}
