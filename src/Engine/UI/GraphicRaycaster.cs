using System.Diagnostics.CodeAnalysis;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Lets the widgets of its canvas take pointer events. A canvas without one (a display-only layer) lets presses through.</summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Mirrors the engine API the game is written against: ignoreReversedGraphics is a scene-data field.")]
public sealed class GraphicRaycaster : UIBehaviour
{
    /// <summary>Ignore widgets turned to face away from the screen.</summary>
    public bool ignoreReversedGraphics = true;
}
