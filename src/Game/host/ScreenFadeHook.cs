using Engine;

namespace PondHop.Host;

/// <summary>
/// The dimming overlay that the bridge raises while a video plays. The screen fade plugs its
/// <c>showConst(alpha, bshow)</c> in here; until then the request is only logged.
/// </summary>
public static class ScreenFadeHook
{
    public static Action<float, bool>? showConst;

    public static void callShowConst(float alpha, bool bshow)
    {
        if (showConst != null)
            showConst(alpha, bshow);
        else
            Debug.Log("no screen fade attached: overlay " + (bshow ? "shown" : "hidden"));
    }
}
