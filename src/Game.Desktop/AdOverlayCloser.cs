using System.Numerics;
using DesktopHost.Overlays;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Game.Desktop;

/// <summary>
/// The built-in player's hand for the window's host overlays: once an advertisement's countdown (the splash, the
/// rewarded video) is over it taps the close button, and it agrees to the WeChat login's consent; down in one frame
/// and up in the next, as a player does. Headless hosts show no overlays, so only the window needs it.
/// </summary>
public sealed class AdOverlayCloser(GameHost host)
{
    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2? _pressedAt;

    /// <summary>Call after each frame.</summary>
    public void AfterFrame()
    {
        if (_pressedAt is { } at)
        {
            host.InputState.Enqueue(new PointerEvent(PointerEventKind.Up, at));
            _pressedAt = null;
            return;
        }
        var overlay = Engine.Scene.Object.FindObjectOfType<AdOverlay>();
        var button = overlay is { CountdownOver: true } ? overlay.CloseButton : null;
        button ??= Engine.Scene.Object.FindObjectOfType<WeChatConsentOverlay>()?.ConfirmButton;
        if (button == null)
            return;
        ((RectTransform)button.transform).GetWorldCorners(_corners);
        var centre = new Vector2((_corners[0].X + _corners[2].X) * 0.5f, (_corners[0].Y + _corners[2].Y) * 0.5f);
        host.InputState.Enqueue(new PointerEvent(PointerEventKind.Down, centre));
        _pressedAt = centre;
    }
}
