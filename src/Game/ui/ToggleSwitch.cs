using Engine;
using Engine.Scene;
using Engine.UI;

namespace UIFramework;

/// <summary>An on/off switch drawn as a Track with a Knob: green with the Knob right and "开" when on, grey with the Knob left and "关" when off.</summary>
public class ToggleSwitch : MonoBehaviour
{
    public static readonly Color OnColor = Color.FromHex("#36C26C");
    public static readonly Color OffColor = Color.FromHex("#B8AEA2");

    public Button? Button;
    public Image? Track;
    public RectTransform? Knob;
    public Text? State;

    /// <summary>How far the Knob sits from the Track's middle.</summary>
    public float KnobTravel = 40f;

    [NonSerialized]
    private bool _on;

    public bool IsOn => _on;

    /// <summary>Shows <paramref name="on"/> without telling anyone.</summary>
    public void Show(bool on)
    {
        _on = on;
        if (Track != null)
            Track.color = on ? OnColor : OffColor;
        if (Knob != null)
            Knob.anchoredPosition = new Vector2(on ? KnobTravel : -KnobTravel, 0f);
        if (State != null)
        {
            State.text = on ? "开" : "关";
            // The word sits on the side the Knob has left.
            State.rectTransform.anchoredPosition = new Vector2(on ? -KnobTravel * 0.8f : KnobTravel * 0.8f, 0f);
        }
    }
}
