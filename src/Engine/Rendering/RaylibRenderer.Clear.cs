using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    private const uint GlDepthBufferBit = 0x100;
    private const uint GlStencilBufferBit = 0x400;
    private const uint GlColorBufferBit = 0x4000;

    private delegate* unmanaged<uint, void> _glClear;
    private bool _glClearTried;

    /// <summary>Whether the frame's clears take the stencil with the depth (off: raylib's colour-and-depth clear).</summary>
    internal bool ClearsStencil { get; set; } = true;

    /// <summary>
    /// Clears colour, depth and stencil. Raylib clears colour and depth only; on a depth buffer that shares its
    /// words with stencil (24 + 8 bits, the window's), a depth-only clear makes a software rasteriser keep each
    /// word's stencil byte, a read and a masked write per pixel instead of a plain fill. Nothing here uses the
    /// stencil, so clearing it too changes no pixel.
    /// </summary>
    private void ClearBuffers(RlColor colour)
    {
        if (!_glClearTried)
        {
            _glClearTried = true;
            if (SystemGl.TryLoader(out var lookUp))
                _glClear = (delegate* unmanaged<uint, void>)lookUp("glClear");
        }
        if (_glClear == null || !ClearsStencil)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        _glClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }
}
