using System.Globalization;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;

/// <summary>Shows the frames counted over each second of real time on its label.</summary>
public class FPSViewer : MonoBehaviour
{
    public float timeLeft = 1f;
    public int frameCount;
    public int showFps;

    private Text? _label;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void Update()
    {
        timeLeft -= Time.unscaledDeltaTime;
        frameCount++;
        if (timeLeft > 0f)
            return;
        showFps = frameCount;
        if (_label != null)
            _label.text = string.Format(CultureInfo.CurrentCulture, "FPS:{0}", showFps);
        timeLeft = 1f;
        frameCount = 0;
    }
}
