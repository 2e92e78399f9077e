/*
 * Builds the sound settings panel and the HUD button that opens it out of plain Widgets nodes.
 * SettingsPanel makes the widgets first, then adds the SoundSettingsPanel component and hands it
 * the gear, the two switches and the close button. Row does the same on a smaller scale for each
 * ToggleSwitch. Nothing here reacts to presses or reads settings; that is left to the components
 * that receive the references.
 */
using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using UIFramework;

namespace PondHop.Scenes;

/// <summary>The sound settings panel and the HUD's gear that opens it, at the design size 750 × 1334.</summary>
public static class SettingsTemplates
{
    /// <summary>Builds the panel under <paramref name="parent"/> and its gear on <paramref name="hud"/>, under the shop button.</summary>
    public static SoundSettingsPanel SettingsPanel(Transform parent, uiCanvas_Hud hud)
    {
        // The gear is a child of the HUD, not of the panel's canvas, so hiding the panel leaves it
        // in place.
        var gear = Gear((RectTransform)hud.transform);

        var go = Widgets.Canvas(nameof(SoundSettingsPanel), parent, ScreenTemplates.ModalOrder);
        Widgets.Backdrop(go.transform);
        var size = new Vector2(560f, 560f);
        var panel = Widgets.Panel("Panel", go.transform, new Vector2(0f, 40f), size);
        Widgets.Ribbon(panel, "设置", size.Y);
        var sound = Row(panel, "Sound", "音效", 110f);
        var music = Row(panel, "Music", "音乐", -20f);
        var close = Widgets.Button(panel, "btnClose", "关闭", ScreenStyle.Calm, new Vector2(0f, -180f), new Vector2(300f, 100f));

        var screen = go.AddComponent<SoundSettingsPanel>();
        screen.GearButton = gear;
        screen.SoundSwitch = sound;
        screen.MusicSwitch = music;
        screen.CloseButton = close;
        return screen;
    }

    // Mirrors the turntable button on the other side.
    private static Button Gear(RectTransform hud)
    {
        var gear = Widgets.Button(hud, "btnSettings", "设置", ScreenStyle.Calm, Vector2.Zero, new Vector2(150f, 84f));
        var rt = (RectTransform)gear.transform;
        // Widgets.Button anchors to the centre, so the anchors move to the top left corner before
        // the position is set from there: 95 right, 270 down.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(95f, -270f);
        return gear;
    }

    /// <summary>One row: the name on the left, the switch on the right; the whole switch takes the press.</summary>
    private static ToggleSwitch Row(RectTransform panel, string name, string label, float y)
    {
        var row = Widgets.Node(name, panel, new Vector2(0f, y), new Vector2(460f, 100f));
        Widgets.Image(row, new Color(0.96f, 0.9f, 0.8f, 1f), 30f);
        Widgets.Text(row, "Label", label, ScreenStyle.BodySize, ScreenStyle.Ink, TextAnchor.MiddleLeft, new Vector2(-95f, 0f), new Vector2(220f, 70f))
            .fontStyle = FontStyle.Bold;

        var trackRt = Widgets.Node("Switch", row, new Vector2(130f, 0f), new Vector2(150f, 70f));
        // Only the track takes raycasts in a row, so a press on the knob or the state text still
        // reaches the button.
        var track = Widgets.Image(trackRt, ToggleSwitch.OnColor, 35f, raycast: true);
        var button = trackRt.gameObject.AddComponent<Button>();
        button.targetGraphic = track;
        var state = Widgets.Text(trackRt, "State", "开", ScreenStyle.SmallSize - 2, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(60f, 60f));
        state.fontStyle = FontStyle.Bold;
        var knob = Widgets.Node("Knob", trackRt, Vector2.Zero, new Vector2(58f, 58f));
        Widgets.Image(knob, Color.white, 29f);
        Widgets.Animated(row);

        var toggle = trackRt.gameObject.AddComponent<ToggleSwitch>();
        toggle.Button = button;
        toggle.Track = track;
        toggle.Knob = knob;
        toggle.State = state;
        // At 38 from the centre the knob, 29 in radius, reaches 67 of the track's half width of
        // 75.
        toggle.KnobTravel = 38f;
        return toggle;
    }
}
