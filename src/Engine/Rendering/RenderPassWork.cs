namespace Engine.Rendering;

/// <summary>
/// One pass's work in one frame. The first three are the renderer's own count of what it sent; the rest are the
/// GPU's count of what it did (-1 where the driver cannot tell): vertices shaded, fragments shaded (a software
/// rasteriser shades whole blocks, so a triangle's ragged edges count in full) and samples that passed the depth
/// test (a pixel's each, in a multisampled window).
/// </summary>
public readonly record struct RenderPassWork(
    int Draws, long Vertices, long Triangles, long VerticesShaded, long FragmentsShaded, long SamplesWritten);
