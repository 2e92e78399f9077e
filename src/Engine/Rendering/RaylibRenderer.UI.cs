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
        // One shader for the whole UI: a plain-colour batch keeps the texture bound before it and marks its
        // vertices instead, so it joins the draw call of the textured batches around it.
        var oneShader = _ui.Valid;
        if (oneShader)
            Raylib.BeginShaderMode(_ui.Shader);
        var bound = _white.Id;
        var vertices = list.Vertices;
        var indices = list.Indices;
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
            var plain = oneShader && batch.Texture.IsWhite;
            var (textureId, flipV) = plain ? (bound, false) : Resolve(batch.Texture);
            bound = textureId;
            var end = batch.FirstIndex + batch.IndexCount;
            for (var start = batch.FirstIndex; start < end; start += MaxVerticesPerBatch)
            {
                var stop = Math.Min(end, start + MaxVerticesPerBatch);
                Rlgl.CheckRenderBatchLimit(stop - start);
                BeginTriangles(textureId);
                for (var i = start; i < stop; i++)
                {
                    var v = vertices[indices[i]];
                    var (r, g, b, a) = v.color.ToRgba32();
                    Rlgl.Color4ub(r, g, b, a);
                    if (plain)
                        Rlgl.TexCoord2f(ShaderSources.UiNoTexture, ShaderSources.UiNoTexture);
                    else
                        Rlgl.TexCoord2f(v.uv0.X, flipV ? 1f - v.uv0.Y : v.uv0.Y);
                    Rlgl.Vertex2f(v.position.X, height - v.position.Y);
                }
                Rlgl.End();
            }
            // rlgl starts a new draw call on its own when the texture changes; the buffer goes to GL only when
            // the clip changes or at the end: every upload of a buffer still in use makes a software renderer
            // finish all the drawing queued so far.
            if (batch.Clipped)
                Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        if (oneShader)
            Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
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
