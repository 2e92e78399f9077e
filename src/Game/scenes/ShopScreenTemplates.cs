/*
 * Builds two screens from Widgets nodes: a shop with a grid of skin cards, and a prize wheel.
 * ShopScreen lays out the panel and gives the grid one inactive card from ShopItem as its
 * template. TurnTableScreen stacks rim, wheel, hub and pointer in drawing order and fills the
 * wheel through WheelSlot. Both add their screen component after the widgets exist and then assign
 * its references, so code that runs while the component is being added cannot rely on those fields
 * yet.
 */
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using PondHop.Scenes.Art;
using UIFramework;

namespace PondHop.Scenes;

/// <summary>
/// The skin shop and the lucky turntable, at the design size 750 × 1334 like every screen. Both sit under the
/// modal screens, so the new-skin screen opens over the shop.
/// </summary>
public static class ShopScreenTemplates
{
    public const int ShopOrder = ScreenTemplates.ModalOrder - 5;

    /// <summary>The wheel's slots; a prize table with fewer prizes uses fewer of them.</summary>
    public const int WheelSlots = 8;

    /// <summary>
    /// The frame, bulbs, slots and pointer are measured from this radius, but the title and buttons
    /// are not. At 290 the frame is 650 wide on the 750 design width, and a larger wheel moves
    /// towards the fixed widgets above and below it.
    /// </summary>
    public const float WheelRadius = 290f;

    private static readonly Color Card = Color.FromHex("#FFFFFF");
    private static readonly Color CardEdge = Color.FromHex("#F2D3A0");
    /// <summary>
    /// Translucent, so the locked skin's icon stays visible through it.
    /// </summary>
    private static readonly Color LockShade = new(0.16f, 0.12f, 0.1f, 0.55f);
    private static readonly Color WheelRim = Color.FromHex("#E8343A");
    private static readonly Color Bulb = Color.FromHex("#FFE68F");

    public static uiCanvas_Shop ShopScreen(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiCanvas_Shop), parent, ShopOrder);
        Widgets.Backdrop(go.transform);
        var size = new Vector2(680f, 900f);
        var panel = Widgets.Panel("Panel", go.transform, new Vector2(0f, 40f), size);
        Widgets.Ribbon(panel, "皮肤商店", size.Y);
        Widgets.Text(panel, "Hint", "看视频解锁新伙伴", ScreenStyle.SmallSize, ScreenStyle.InkSoft, TextAnchor.MiddleCenter,
            new Vector2(0f, size.Y * 0.5f - 110f), new Vector2(560f, 44f));

        var gridRt = Widgets.Node("Grid", panel, new Vector2(0f, 10f), new Vector2(620f, 540f));
        // From the panel's centre the grid spans -240 to 300, just under the hint, which spans 318
        // to 362.
        gridRt.anchoredPosition = new Vector2(0f, 30f);
        var grid = gridRt.gameObject.AddComponent<uiAnimalGridView>();
        // Three columns of 204 take 612 of the grid's 620 width. A card is 188 × 246, so a cell
        // leaves a gap of 16 each way; change the cell size here and the card size in ShopItem
        // together.
        grid.columns = 3;
        grid.cellSize = new Vector2(204f, 262f);
        grid.itemTemplate = ShopItem(gridRt);

        var close = Widgets.Button(panel, "btnClose", "关闭", ScreenStyle.Go, new Vector2(0f, -size.Y * 0.5f + 95f),
            new Vector2(320f, ScreenStyle.ButtonHeight - 10f));

        var screen = go.AddComponent<uiCanvas_Shop>();
        screen.gridView = grid;
        screen.btnClose = close;
        return screen;
    }

    // One card: icon, name, video progress; a lock over the icon while locked, a green "use" or an orange "in use" tag.
    private static uiAnimalItem ShopItem(Transform grid)
    {
        var cell = new Vector2(188f, 246f);
        var rt = Widgets.Node("AnimalItem", grid, Vector2.Zero, cell);
        // Later siblings draw over earlier ones, so the order is shade, halo, face, then the
        // content.
        Widgets.Image(Widgets.Node("Shade", rt, new Vector2(0f, -6f), cell), ScreenStyle.Shade, 26f);
        var halo = Widgets.Image(Widgets.Stretch("Halo", rt), CardEdge, 26f);
        var faceRt = Widgets.Stretch("Face", rt);
        // The face is inset by 5 on each side, which leaves the halo showing as a ring around the
        // card.
        faceRt.offsetMin = new Vector2(5f, 5f);
        faceRt.offsetMax = new Vector2(-5f, -5f);
        // The face is the card's only raycast target. The icon, lock and tags let presses through
        // to it, so the whole card acts as one button.
        var face = Widgets.Image(faceRt, Card, 22f, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;

        Widgets.Image(Widgets.Node("IconGround", rt, new Vector2(0f, 36f), new Vector2(150f, 150f)), Color.FromHex("#E3F4FF"), 75f);
        var icon = Widgets.Image(Widgets.Node("Icon", rt, new Vector2(0f, 36f), new Vector2(150f, 150f)), Color.white);
        icon.preserveAspect = true;
        var name = Widgets.Text(rt, "Name", "", ScreenStyle.SmallSize, ScreenStyle.Ink, TextAnchor.MiddleCenter,
            new Vector2(0f, -62f), new Vector2(170f, 40f));
        name.fontStyle = FontStyle.Bold;
        var desc = Widgets.Text(rt, "Desc", "视频0/0", ScreenStyle.SmallSize - 6, ScreenStyle.InkSoft, TextAnchor.MiddleCenter,
            new Vector2(0f, -98f), new Vector2(170f, 34f));

        // The lock: the icon darkened, a padlock on it.
        var lockRt = Widgets.Node("Lock", rt, new Vector2(0f, 36f), new Vector2(150f, 150f));
        // The shade has the size and place of the icon's round ground, with a radius of half its
        // width to make a circle. The padlock is its child, so deactivating the lock object hides
        // both.
        var lockImage = Widgets.Image(lockRt, LockShade, 75f);
        Padlock(lockRt);

        // Both tags take the same corner and are built active, so only one should be shown at a
        // time; the later one covers the other.
        var use = Tag(rt, "Use", "使用", ScreenStyle.Go);
        var usingTag = Tag(rt, "Using", "使用中", ScreenStyle.Ribbon);

        var item = rt.gameObject.AddComponent<uiAnimalItem>();
        item.checkHalo = halo;
        item.Icon = icon;
        item.animalName = name;
        item.button = button;
        item.imgUnlock = lockImage;
        item.imgUse = use;
        item.imgUsing = usingTag;
        item.desc = desc;
        // Switched off once its references are set, so the template does not appear in the grid as
        // a blank card.
        rt.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Draws a padlock from rounded rectangles, centred on the parent. The shackle spans -8 to 52
    /// and the body -45 to 13, so the body, drawn later, hides the ring's lower end and it reads as
    /// an open arch.
    /// </summary>
    private static void Padlock(Transform parent)
    {
        var gold = ScreenStyle.Gold;
        // The shackle: a gold ring (a rounded square with a darker hole) behind the body.
        var shackle = Widgets.Node("Shackle", parent, new Vector2(0f, 22f), new Vector2(54f, 60f));
        Widgets.Image(shackle, gold, 27f);
        Widgets.Image(Widgets.Node("Hole", shackle, new Vector2(0f, -4f), new Vector2(30f, 40f)), Color.FromHex("#5A4634"), 15f);
        var body = Widgets.Node("Body", parent, new Vector2(0f, -16f), new Vector2(76f, 58f));
        Widgets.Image(body, gold, 12f);
        Widgets.Image(Widgets.Node("Keyhole", body, new Vector2(0f, 4f), new Vector2(14f, 14f)), Color.FromHex("#8A5A12"), 7f);
        Widgets.Image(Widgets.Node("Slot", body, new Vector2(0f, -8f), new Vector2(6f, 16f)), Color.FromHex("#8A5A12"), 3f);
    }

    /// <summary>
    /// Makes a pill label in the card's top right corner. Its centre is 44 left of the corner and
    /// its half width is 48, so it sticks out 4 past the card's edge. The returned image sits on
    /// the tag's root node, with the label below it.
    /// </summary>
    private static Image Tag(Transform card, string name, string label, Color color)
    {
        var rt = Widgets.Anchored(name, card, new Vector2(1f, 1f), new Vector2(-44f, -24f), new Vector2(96f, 40f));
        var image = Widgets.Image(rt, color, 20f);
        Widgets.Text(rt, "Label", label, ScreenStyle.SmallSize - 8, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(92f, 36f))
            .fontStyle = FontStyle.Bold;
        return image;
    }

    public static uiCanvas_TurnTable TurnTableScreen(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiCanvas_TurnTable), parent, ShopOrder);
        Widgets.Backdrop(go.transform);
        // One disc sprite is shared by all the slots; each shows only its own slice of it.
        var disc = PrizeIcons.WhiteDisc();

        var title = Widgets.Node("Title", go.transform, new Vector2(0f, 500f), new Vector2(440f, 110f));
        Widgets.Image(title, ScreenStyle.Ribbon, 55f);
        Widgets.Text(title, "Label", "幸运转盘", ScreenStyle.TitleSize, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(420f, 96f))
            .fontStyle = FontStyle.Bold;
        Widgets.Animated(title);

        var centre = new Vector2(0f, 80f);
        var diameter = WheelRadius * 2f;
        // The extra 70 leaves a rim 35 wide around the wheel, from 290 to 325, and the bulbs at
        // 308 sit midway across it.
        var frame = Widgets.Node("WheelFrame", go.transform, centre, new Vector2(diameter + 70f, diameter + 70f));
        Widgets.Image(Widgets.Node("Shade", frame, new Vector2(0f, -12f), frame.sizeDelta), ScreenStyle.Shade, frame.sizeDelta.X * 0.5f);
        Widgets.Image(Widgets.Stretch("Rim", frame), WheelRim, frame.sizeDelta.X * 0.5f);
        // Bulbs round the rim.
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI * 2f / 16f;
            // Sine for x and cosine for y start at the top and go clockwise: bulb 0 is at (0, 308)
            // and bulb 4 at (308, 0).
            var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * (WheelRadius + 18f);
            Widgets.Image(Widgets.Node("Bulb" + i, frame, at, new Vector2(16f, 16f)), Bulb, 8f);
        }

        // The wheel is a node of its own inside the frame, so turning it leaves the rim and bulbs
        // still, while the pop animation on the frame moves everything together.
        var wheel = Widgets.Node("Wheel", frame, Vector2.Zero, new Vector2(diameter, diameter));
        for (var i = 0; i < WheelSlots; i++)
            WheelSlot(wheel, i, disc);
        Widgets.Animated(frame);

        // The hub and the pointer stay while the wheel turns under them.
        var hub = Widgets.Node("Hub", frame, Vector2.Zero, new Vector2(110f, 110f));
        Widgets.Image(hub, ScreenStyle.Gold, 55f);
        // No text on it: it takes no press, the draw button below does.
        Widgets.Image(Widgets.Node("Inner", hub, Vector2.Zero, new Vector2(76f, 76f)), WheelRim, 38f);
        Widgets.Image(Widgets.Node("Dot", hub, Vector2.Zero, new Vector2(30f, 30f)), Bulb, 15f);
        var pointer = Widgets.Node("Pointer", frame, new Vector2(0f, WheelRadius + 4f), new Vector2(54f, 54f));
        // Turned by 45°, the square becomes a diamond. Its half diagonal is about 38, so from 294
        // it points down to about 256, inside the wheel's edge at 290. The cap drawn next covers
        // its upper tip.
        pointer.localRotation = Quat.Euler(0f, 0f, 45f);
        Widgets.Image(pointer, ScreenStyle.Gold, 6f);
        Widgets.Image(Widgets.Node("Cap", frame, new Vector2(0f, WheelRadius + 30f), new Vector2(64f, 64f)), ScreenStyle.Gold, 32f);
        Widgets.Image(Widgets.Node("CapDot", frame, new Vector2(0f, WheelRadius + 30f), new Vector2(28f, 28f)), WheelRim, 14f);

        var lottery = Widgets.Button(go.transform, "btnLottery", "看视频 抽奖", ScreenStyle.Gold, new Vector2(0f, -340f),
            new Vector2(440f, ScreenStyle.ButtonHeight));
        // Replaces the label colour that Widgets.Button gives every button. The lookup cannot come
        // back null, since that method always adds a label.
        lottery.GetComponentInChildren<Text>(true)!.color = Color.FromHex("#B3261E");
        var close = Widgets.Button(go.transform, "btnClose", "关闭", ScreenStyle.Quiet, new Vector2(0f, -480f), new Vector2(260f, 90f));

        // The slots are found when the screen is made: the wheel is in place by then.
        var screen = go.AddComponent<uiCanvas_TurnTable>();
        screen.btnLottery = lottery;
        screen.btnClose = close;
        screen.contentRoot = wheel;
        return screen;
    }

    // Slot i: its piece of the wheel, the prize icon and title along its middle line, pointing out from the hub.
    private static void WheelSlot(Transform wheel, int i, Sprite disc)
    {
        var diameter = WheelRadius * 2f;
        // Each slot is as large as the wheel and shares its centre, so rotating the slot swings
        // its slice, icon and title round the hub together. No angle is set here: the slots start
        // stacked, all pointing up.
        var slot = Widgets.Node("Slot" + i, wheel, Vector2.Zero, new Vector2(diameter, diameter));
        var sectorRt = Widgets.Stretch("Sector", slot);
        var sector = sectorRt.gameObject.AddComponent<Image>();
        sector.sprite = disc;
        sector.type = Image.Type.Filled;
        sector.fillMethod = Image.FillMethod.Radial360;
        sector.fillOrigin = (int)Image.Origin360.Top;
        sector.fillClockwise = true;
        // With 8 slots the slice covers 45° clockwise from the top, while the icon and title lie
        // on the vertical at 0°. Centring the slice on them takes a turn back by half a slice,
        // 22.5°, which the separate sector node allows without moving them.
        sector.fillAmount = 1f / WheelSlots;
        sector.raycastTarget = false;
        // The icon centre is at about 162 from the hub and the title at 232. The icon thus ends
        // near 210 and the title runs from 212 to 252, clear of each other and of the pointer's
        // tip.
        var icon = Widgets.Image(Widgets.Node("Icon", slot, new Vector2(0f, WheelRadius * 0.56f), new Vector2(96f, 96f)), Color.white);
        icon.preserveAspect = true;
        var title = Widgets.Text(slot, "Title", "", ScreenStyle.SmallSize - 6, Color.FromHex("#9A3412"), TextAnchor.MiddleCenter,
            new Vector2(0f, WheelRadius * 0.8f), new Vector2(150f, 40f));
        title.fontStyle = FontStyle.Bold;
        var item = slot.gameObject.AddComponent<uiTurnTableItem>();
        item.rewardIcon = icon;
        item.rewardName = title;
        item.sector = sector;
    }
}
