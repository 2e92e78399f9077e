using System.Diagnostics.CodeAnalysis;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Sets its root canvas's scale factor every frame. By default layouts are authored at the design size 750 × 1334
/// (portrait) and scaled uniformly to the screen, blending between matching its width and its height.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Mirrors the engine API the game is written against: the scaler's settings are scene-data fields.")]
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "Mirrors the engine API the game is written against: the enum ScreenMatchMode and the field screenMatchMode.")]
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend (logarithmically) between matching width (0) and height (1).</summary>
        MatchWidthOrHeight,

        /// <summary>The whole reference area stays on screen (the smaller scale).</summary>
        Expand,

        /// <summary>The screen is covered by the reference area (the larger scale).</summary>
        Shrink,
    }

    public static readonly Vector2 DesignResolution = new(750f, 1334f);

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = DesignResolution;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; 0.5 by default.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The factor used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float referencePixelsPerUnit = 100f;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor;
        var reference = referenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0)
            return 1f;
        var widthScale = screenSize.X / reference.X;
        var heightScale = screenSize.Y / reference.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(widthScale, heightScale),
            ScreenMatchMode.Shrink => MathF.Max(widthScale, heightScale),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(widthScale), MathF.Log2(heightScale), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }
}
