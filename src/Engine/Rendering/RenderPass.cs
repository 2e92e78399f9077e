namespace Engine.Rendering;

/// <summary>The parts of a frame's drawing whose work the renderer counts apart (<see cref="RenderWork"/>).</summary>
public enum RenderPass
{
    /// <summary>Opaque meshes.</summary>
    Opaque,

    /// <summary>The sky behind the scene.</summary>
    Sky,

    /// <summary>Meshes with the water shader.</summary>
    Water,

    /// <summary>Other transparent meshes.</summary>
    Transparent,

    /// <summary>Lines, trails and particles.</summary>
    Effects,

    /// <summary>The blob shadows over their receivers.</summary>
    Shadows,

    /// <summary>The canvases over everything.</summary>
    UI,
}
