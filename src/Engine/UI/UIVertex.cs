using System.Diagnostics.CodeAnalysis;

namespace Engine.UI;

/// <summary>A corner of a UI triangle: position (a graphic's local space, or screen pixels once drawn), texture coordinate (v up) and colour.</summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Mirrors the engine API the game is written against: UIVertex.position, color, uv0 are fields.")]
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }
}
