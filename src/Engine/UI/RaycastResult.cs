using System.Diagnostics.CodeAnalysis;
using Engine.Scene;

namespace Engine.UI;

/// <summary>One object under a screen point, with what orders it against other hits (higher draws on top).</summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Mirrors the engine API the game is written against: RaycastResult.gameObject and the others are fields.")]
public struct RaycastResult
{
    public GameObject? gameObject;

    /// <summary>The graphic that was hit.</summary>
    public Graphic? graphic;

    /// <summary>Sorting order of the canvas the graphic is drawn with.</summary>
    public int sortingOrder;

    /// <summary>Draw position within its canvas: later (higher) is on top.</summary>
    public int depth;

    /// <summary>Position in the hit list, 0 for the topmost.</summary>
    public int index;

    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null;

    public override readonly string ToString() => isValid ? $"{gameObject!.name} (order {sortingOrder}, depth {depth})" : "nothing";
}
