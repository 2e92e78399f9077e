using Engine.Input;
using Engine.UI;
using Raylib_cs;

namespace Engine.Hosting;

public sealed partial class WindowHost
{
    /// <summary>The pointer id of the space bar's press (the mouse and the first finger are 0).</summary>
    public const int SpaceBarPointerId = 1;

    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] s_keys = BuildKeyMap();
    // Above every raylib key code (they end at 348).
    private const int RaylibKeyCodes = 512;

    private readonly int[] _queuedPresses = new int[RaylibKeyCodes];
    private readonly bool[] _keyReportedDown = new bool[s_keys.Length];
    private Vector2 _lastMouse = new(float.NaN);
    private DateTime? _f12PressedUtc;
    private bool _escapePressed;

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        for (var i = 0; i <= 9; i++)
            map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 26; i++)
            map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 12; i++)
            map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return [.. map];
    }

    /// <summary>Turns the window's input since the last frame into the host's pointer and key events.</summary>
    private void PollInput()
    {
        var height = Raylib.GetScreenHeight();
        var raw = Raylib.GetMousePosition();
        var mouse = new Vector2(raw.X, height - raw.Y);
        if (mouse != _lastMouse)
        {
            InputState.Enqueue(new PointerEvent(PointerEventKind.Move, mouse));
            _lastMouse = mouse;
        }
        // Buttons are sampled once a frame: raylib keeps no queue of them, and its native library does not export
        // GLFW to hook one in, so a click let go within the same frame is not seen.
        foreach (var (button, index) in (ReadOnlySpan<(MouseButton, int)>)[(MouseButton.Left, 0), (MouseButton.Right, 1), (MouseButton.Middle, 2)])
        {
            if (Raylib.IsMouseButtonPressed(button))
                InputState.Enqueue(new PointerEvent(PointerEventKind.Down, mouse, 0, index));
            if (Raylib.IsMouseButtonReleased(button))
                InputState.Enqueue(new PointerEvent(PointerEventKind.Up, mouse, 0, index));
        }

        PollKeys();

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            GetOrAddModule<UIModule>().QueueScroll(mouse, wheel);
    }

    /// <summary>
    /// Key presses and releases since the last frame, taps shorter than a frame included: raylib only samples key
    /// state once a frame, but queues every press, so the queue and the state together give the whole sequence.
    /// </summary>
    private void PollKeys()
    {
        Array.Clear(_queuedPresses);
        // The queue holds at most 16 presses; the bound only guards against a library that never returns 0.
        for (var i = 0; i < 64; i++)
        {
            var key = Raylib.GetKeyPressed();
            if (key == 0)
                break;
            if ((uint)key < RaylibKeyCodes)
                _queuedPresses[key]++;
        }

        // The space bar presses at the centre of the screen, where the game's press area is.
        var centre = new Vector2(ScreenSize.Width / 2f, ScreenSize.Height / 2f);
        var screenshot = false;
        for (var i = 0; i < s_keys.Length; i++)
        {
            var (key, code) = s_keys[i];
            var down = Raylib.IsKeyDown(key);
            var edges = KeyEdges.From(_keyReportedDown[i], _queuedPresses[(int)key], down);
            _keyReportedDown[i] = down;
            if (edges.IsEmpty)
                continue;
            edges.Replay((InputState, code), static (s, press) => s.InputState.EnqueueKey(s.code, press));
            if (key == KeyboardKey.Space)
            {
                edges.Replay((InputState, centre), static (s, press) => s.InputState.Enqueue(
                    new PointerEvent(press ? PointerEventKind.Down : PointerEventKind.Up, s.centre, SpaceBarPointerId)));
            }
            if (key == KeyboardKey.Escape && (edges.Taps > 0 || edges.PressLast))
                _escapePressed = true;
            // Several taps in one frame would all shoot the same picture: one is enough.
            if (key == KeyboardKey.F12 && (edges.Taps > 0 || edges.PressLast))
                screenshot = true;
        }
        if (screenshot)
        {
            RequestScreenshot();
            _f12PressedUtc = DateTime.UtcNow;
        }
    }

    /// <summary>
    /// raylib saves its own "screenshotNNN.png" next to the program on F12; ours went to the data folder, so its
    /// copy (made in this frame) is removed.
    /// </summary>
    private void AfterFrame()
    {
        if (_f12PressedUtc is not { } pressed)
            return;
        _f12PressedUtc = null;
        foreach (var folder in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() }.Distinct())
        {
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "screenshot???.png"))
                {
                    if (File.GetLastWriteTimeUtc(file) >= pressed.AddSeconds(-2))
                        File.Delete(file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Leaving raylib's copy behind is harmless.
            }
        }
    }
}
