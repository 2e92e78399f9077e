using Engine;
using Engine.Scene;
using Engine.UI;

namespace UIFramework;

/// <summary>An on/off switch drawn as a track with a knob: green with the knob right and "开" when on, grey with the knob left and "关" when off.</summary>
public class ToggleSwitch : MonoBehaviour
{
    public static readonly Color OnColor = Color.FromHex("#36C26C");
    public static readonly Color OffColor = Color.FromHex("#B8AEA2");

    public Button? button;
    public Image? track;
    public RectTransform? knob;
    public Text? state;

    /// <summary>How far the knob sits from the track's middle.</summary>
    public float knobTravel = 40f;

    [NonSerialized]
    private bool _on;

    public bool isOn => _on;

    /// <summary>Shows <paramref name="on"/> without telling anyone.</summary>
    public void show(bool on)
    {
        _on = on;
        if (track != null)
            track.color = on ? OnColor : OffColor;
        if (knob != null)
            knob.anchoredPosition = new Vector2(on ? knobTravel : -knobTravel, 0f);
        if (state != null)
        {
            state.text = on ? "开" : "关";
            // The word sits on the side the knob has left.
            state.rectTransform.anchoredPosition = new Vector2(on ? -knobTravel * 0.8f : knobTravel * 0.8f, 0f);
        }
    }
}
