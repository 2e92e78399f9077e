using System.Diagnostics.CodeAnalysis;
using Engine.Scene;
using Engine.UI;

namespace SubSystem.Network;

/// <summary>An ad widget: marks the place of an ad slot on a screen; the host shows and hides the slot on the screen's ad commands.</summary>
public class uiAdWidgt : MonoBehaviour
{
    public adWidgtType adType = adWidgtType.NULL;
    private RectTransform? _rectTrans;

    public RectTransform? rectTrans => _rectTrans;

    protected override void Awake() => _rectTrans = GetComponent<RectTransform>();

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The system's instance member of the ad slot; the host shows the slot itself.")]
    public void show()
    {
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The system's instance member of the ad slot; the host hides the slot itself.")]
    public void hide()
    {
    }
}
