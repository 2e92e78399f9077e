using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using UIFramework;

namespace PondHop.Ui;

/// <summary>What the built-in players need to press a screen's button as a player would: when it can be pressed,
/// and a tap on its centre.</summary>
public static class ButtonTaps
{
    /// <summary>Whether the dimming overlay is up: a screen waiting for the server or a video takes no press.</summary>
    public static bool OverlayUp => uiFrame_BlackFade.Instance is { } fade && fade.gameObject.activeInHierarchy;

    /// <summary>On screen, interactable, its pop animation over (full size) and no overlay over it.</summary>
    public static bool IsPressable(Button button) =>
        button.isActiveAndEnabled && button.IsInteractable() && PopOver(button) && !OverlayUp;

    /// <summary>Presses at the button's centre in one frame and lets go in the next, as a player's tap.</summary>
    /// <param name="corners">Four corners to fill, so that a tap allocates nothing.</param>
    public static void Tap(GameHost host, Action frame, Button button, Vector3[] corners)
    {
        ((RectTransform)button.transform).GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        host.InputState.Enqueue(new PointerEvent(PointerEventKind.Down, centre));
        frame();
        host.InputState.Enqueue(new PointerEvent(PointerEventKind.Up, centre));
        frame();
    }

    // The pop animation scales the button against its canvas, whose own scale comes from the screen size (and whose
    // parent may be a persistent manager at scale 1), so full size is measured against the root canvas.
    private static bool PopOver(Button button)
    {
        var canvas = button.GetComponentInParent<Canvas>();
        var reference = canvas != null ? canvas.rootCanvas.transform : button.transform.root;
        return MathF.Abs(button.transform.lossyScale.X - reference.lossyScale.X) < 0.01f;
    }
}
