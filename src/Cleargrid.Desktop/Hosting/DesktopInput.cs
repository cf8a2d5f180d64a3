using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Input;
using Raylib_cs;

namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// The mouse and the keyboard of the window, queued into the engine once a frame; and the mouse cursor, a
/// pointing hand over anything that takes a press. Every press counts, also one released before the frame that
/// would have seen it: keys come from the window library's queue of presses, mouse buttons from
/// <see cref="MouseButtonLog"/> where it listens (else from the library's per-frame button state).
/// </summary>
internal sealed class DesktopInput
{
    // Held arrows repeat, so the shadow of a held piece can be walked across the board.
    private static readonly (KeyboardKey Native, Key Key)[] s_repeating =
    [
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    ];

    private Vector2 _lastMouse = Raylib.GetMousePosition();
    private MouseCursor _cursor = MouseCursor.Default;

    public DesktopInput()
    {
        // Said once at the start, so that the first change of cursor in play, which binds the native call on its
        // first use, allocates nothing then.
        Raylib.SetMouseCursor(_cursor);
    }

    public void Queue(Runtime runtime)
    {
        if (MouseButtonLog.IsListening)
        {
            QueueLoggedButtons(runtime.Pointer);
        }
        else
        {
            QueueButtonEdges(runtime.Pointer);
        }

        for (var native = (KeyboardKey)Raylib.GetKeyPressed(); native != KeyboardKey.Null; native = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (KeyOf(native) is { } key)
            {
                runtime.Keyboard.QueuePress(key);
            }
        }

        foreach (var (native, key) in s_repeating)
        {
            if (Raylib.IsKeyPressedRepeat(native))
            {
                runtime.Keyboard.QueuePress(key);
            }
        }
    }

    /// <summary>Forgets what the mouse did, for a frame whose input the game does not take (a scripted run).</summary>
    public void Ignore()
    {
        MouseButtonLog.Clear();
        _lastMouse = Raylib.GetMousePosition();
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

    private static Key? KeyOf(KeyboardKey native) => native switch
    {
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Digit2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Digit3,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.F11 => Key.F11,
        _ => null,
    };

    /// <summary>
    /// The presses and releases in the order they came, each where it happened. A press ends the frame's share: what
    /// came after it (its release above all) waits for the next frame, so the control pressed has a frame of its own
    /// before it is let go, as with any press a frame sees.
    /// </summary>
    private void QueueLoggedButtons(Pointer pointer)
    {
        while (MouseButtonLog.TryTake(out var change))
        {
            if (change.Button == MouseButton.Left)
            {
                MoveTo(pointer, change.Position);
                if (!change.Down)
                {
                    pointer.QueueUp(change.Position);
                }
                else
                {
                    pointer.QueueDown(change.Position);
                    if (!MouseButtonLog.IsEmpty)
                    {
                        return;
                    }
                }
            }
            else if (change is { Button: MouseButton.Right, Down: true })
            {
                MoveTo(pointer, change.Position);
                pointer.QueueSecondaryDown(change.Position);
            }
        }

        MoveTo(pointer, Raylib.GetMousePosition());
    }

    private void QueueButtonEdges(Pointer pointer)
    {
        var mouse = Raylib.GetMousePosition();
        MoveTo(pointer, mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            pointer.QueueDown(mouse);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            pointer.QueueUp(mouse);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            pointer.QueueSecondaryDown(mouse);
        }
    }

    private void MoveTo(Pointer pointer, Vector2 mouse)
    {
        if (mouse != _lastMouse)
        {
            pointer.QueueMove(mouse);
            _lastMouse = mouse;
        }
    }
}
