using Engine;
using Engine.Scene;
using Engine.UI;
using SubSystem.Network;
using UIFramework;

namespace PondHop.Scenes;

/// <summary>
/// Which ad slot each screen shows, and where the host draws it. The host places its slots along the bottom of
/// the screen (the commands carry no position): the banner over the bottom strip, the native ad in a box above
/// it. A screen with a slot keeps that zone clear of its buttons and marks it with a <see cref="uiAdWidgt"/>; the
/// server message banner sits above both zones.
/// </summary>
public static class AdSlotLayout
{
    /// <summary>The banner: the full width of the design, this tall from the bottom edge.</summary>
    public const float BannerHeight = 110f;

    /// <summary>The native box: this wide, from <see cref="NativeBottom"/> to <see cref="NativeTop"/> above the bottom edge.</summary>
    public const float NativeWidth = 640f;

    public const float NativeBottom = 40f;
    public const float NativeTop = 260f;

    /// <summary>The highest point of either zone, above the bottom edge.</summary>
    public const float ZoneTop = NativeTop;

    /// <summary>
    /// The slot of each screen. Banners go under the screens whose last button sits low (revive, red bag, shop,
    /// turntable, withdrawal); native ads under the results and new-skin panels, which leave the lower third free.
    /// None on the HUD (the whole view takes the jump), on the network error (no network, no ad), on the settings
    /// the player opened, and on the withdrawal log and the WeChat rebinding: they open over the withdrawal screen,
    /// whose banner stays, and closing a slot of their own would take it away under it.
    /// </summary>
    public static adWidgtType SlotOf(uiCanvasBase canvas) => canvas switch
    {
        uiCanvas_Failed or uiCanvas_Redbag or uiCanvas_Shop or uiCanvas_TurnTable or uiCanvas_Withdrawal => adWidgtType.Banner,
        uiCanvas_GameOver or uiCanvas_NewRecord or uiCanvas_RewardShow => adWidgtType.Native,
        _ => adWidgtType.NULL,
    };

    /// <summary>Gives every screen under <paramref name="root"/> its slot and marks the slot's zone on it.</summary>
    public static void PlaceAll(Transform root)
    {
        foreach (var canvas in root.GetComponentsInChildren<uiCanvasBase>(true))
            Place(canvas, SlotOf(canvas));
    }

    public static void Place(uiCanvasBase canvas, adWidgtType kind)
    {
        canvas.adWidgt = kind;
        if (kind == adWidgtType.NULL)
            return;
        var (centre, size) = Zone(kind);
        var rt = Widgets.Anchored("AdSlot", canvas.transform, new Vector2(0.5f, 0f), centre, size);
        // Nothing of the game is drawn there; the host's slot covers it.
        rt.gameObject.AddComponent<uiAdWidgt>().adType = kind;
    }

    /// <summary>The zone of a slot kind, as a centre above the bottom edge's middle and a size, in design units.</summary>
    public static (Vector2 centre, Vector2 size) Zone(adWidgtType kind) => kind == adWidgtType.Banner
        ? (new Vector2(0f, BannerHeight * 0.5f), new Vector2(750f, BannerHeight))
        : (new Vector2(0f, (NativeBottom + NativeTop) * 0.5f), new Vector2(NativeWidth, NativeTop - NativeBottom));
}
