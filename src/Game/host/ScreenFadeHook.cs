using Engine;

namespace PondHop.Host;

/// <summary>
/// The dimming overlay that the bridge raises while a video plays. The screen fade plugs its
/// <c>showConst(alpha, bshow)</c> in here; until then the request is only logged.
/// </summary>
public static class ScreenFadeHook
{
    public static Action<float, bool>? ShowConst { get; set; }

    public static void CallShowConst(float alpha, bool bshow)
    {
        if (ShowConst != null)
            ShowConst(alpha, bshow);
        else
            Debug.Log("no screen fade attached: overlay " + (bshow ? "shown" : "hidden"));
    }
}
