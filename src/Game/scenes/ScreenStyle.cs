/*
 * Holds the shared colours and measures that the screen builders pass to their widgets, so a
 * change here reaches each screen that uses the value. Builders also derive sizes from these, such
 * as SmallSize - 4 for a badge, so check those sums when changing a base size.
 */
using Engine;

namespace PondHop.Scenes;

/// <summary>The one look of every screen: colours, corner radii and type sizes, in layout units of the 750 × 1334 design.</summary>
public static class ScreenStyle
{
    /// <summary>
    /// The fourth number is opacity: 0.62 darkens the scene behind a modal but leaves it visible.
    /// </summary>
    public static readonly Color Backdrop = new(0.04f, 0.09f, 0.16f, 0.62f);
    public static readonly Color Panel = Color.FromHex("#FFF8EC");
    public static readonly Color PanelEdge = Color.FromHex("#F2C27A");
    public static readonly Color Ribbon = Color.FromHex("#FF8A3D");
    public static readonly Color Ink = Color.FromHex("#4A3320");
    public static readonly Color InkSoft = Color.FromHex("#8C7460");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Go = Color.FromHex("#36C26C");
    public static readonly Color Calm = Color.FromHex("#4AA8F0");
    public static readonly Color Quiet = Color.FromHex("#B8AEA2");
    public static readonly Color Danger = Color.FromHex("#F25F5C");
    public static readonly Color Chip = new(0.05f, 0.12f, 0.2f, 0.55f);
    public static readonly Color ButtonText = Color.white;
    public static readonly Color Shade = new(0f, 0f, 0f, 0.28f);

    public const float PanelRadius = 40f;
    public const float ButtonRadius = 50f;
    public const float ChipRadius = 34f;

    public const int TitleSize = 58;
    public const int HeadlineSize = 96;
    public const int BodySize = 40;
    public const int ButtonSize = 44;
    public const int SmallSize = 30;

    public const float ButtonHeight = 110f;
    /// <summary>
    /// Leaves (750 - 620) / 2 = 65 units free on each side of the design width.
    /// </summary>
    public const float PanelWidth = 620f;
}
