using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Input;
using Raylib_cs;

namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// The mouse and the keyboard of the window, queued into the engine once a frame; and the mouse cursor, a
/// pointing hand over anything that takes a press.
/// </summary>
internal sealed class DesktopInput
{
    // Held arrows repeat, so the shadow of a held piece can be walked across the board.
    private static readonly (KeyboardKey Native, Key Key, bool Repeats)[] s_keys =
    [
        (KeyboardKey.One, Key.Digit1, false),
        (KeyboardKey.Kp1, Key.Digit1, false),
        (KeyboardKey.Two, Key.Digit2, false),
        (KeyboardKey.Kp2, Key.Digit2, false),
        (KeyboardKey.Three, Key.Digit3, false),
        (KeyboardKey.Kp3, Key.Digit3, false),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.F11, Key.F11, false),
    ];

    private Vector2 _lastMouse = Raylib.GetMousePosition();
    private MouseCursor _cursor = MouseCursor.Default;

    public void Queue(Runtime runtime)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            runtime.Pointer.QueueMove(mouse);
            _lastMouse = mouse;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            runtime.Pointer.QueueDown(mouse);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            runtime.Pointer.QueueUp(mouse);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            runtime.Pointer.QueueSecondaryDown(mouse);
        }

        foreach (var (native, key, repeats) in s_keys)
        {
            if (Raylib.IsKeyPressed(native) || (repeats && Raylib.IsKeyPressedRepeat(native)))
            {
                runtime.Keyboard.QueuePress(key);
            }
        }
    }

    /// <summary>Call after a frame, so the cursor matches what is under the mouse now.</summary>
    public void UpdateCursor(Runtime runtime)
    {
        var over = runtime.Pointer.HitTest(runtime.Camera.ScreenToWorld(Raylib.GetMousePosition())) is not null;
        var wanted = over ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted != _cursor)
        {
            Raylib.SetMouseCursor(wanted);
            _cursor = wanted;
        }
    }
}
