using System.Diagnostics.CodeAnalysis;

namespace Engine.Rendering;

/// <summary>What a camera clears before drawing. Skybox draws the background colour with a soft gradient to the horizon.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "Mirrors the engine API the game is written against: CameraClearFlags.")]
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}
