using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// Every press and release of the mouse buttons, in order and where the mouse was, as the window library takes them
/// in. The library's own button state shows only where each button is at a frame, so a click that begins and ends
/// between two frames (a quick click, a touchpad tap) leaves no trace in it. The library's window layer has one
/// button handler per window; it is wrapped here, so each event is noted and then handed on to the library's own
/// handler unchanged.
/// </summary>
internal static unsafe class MouseButtonLog
{
    // A frame holds a few presses at most; the bound only keeps a log nobody reads from growing.
    private const int Capacity = 64;

    // The window library keeps one window per process and calls the handler without a context to find an owner by.
    private static readonly Queue<ButtonChange> s_changes = new(Capacity);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_libraryHandler;

    public static bool IsListening => s_libraryHandler is not null;

    public static bool IsEmpty => s_changes.Count == 0;

    /// <summary>
    /// Wraps the open window's button handler with the window layer's function that sets it
    /// (<see cref="WindowLayer.SetButtonHandler"/>); false, the library left as it was, when that cannot be done.
    /// </summary>
    public static bool Listen(nint handlerSetter)
    {
        // Wrapping the wrapper would hand each event back to itself.
        if (IsListening)
        {
            throw new InvalidOperationException("the window's button handler is wrapped already; stop first");
        }

        s_changes.Clear();
        var window = (nint)Raylib.GetWindowHandle();
        if (handlerSetter == 0 || window == 0)
        {
            return false;
        }

        var setHandler = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)handlerSetter;
        var library = setHandler(window, &OnButton);
        if (library is null)
        {
            // Nothing to hand the events on to: the library's own button state must stay as the library made it.
            _ = setHandler(window, null);
            return false;
        }

        s_libraryHandler = library;
        return true;
    }

    /// <summary>Forgets the window, before it closes: a window opened later is listened to afresh.</summary>
    public static void Stop()
    {
        s_libraryHandler = null;
        s_changes.Clear();
    }

    public static bool TryTake(out ButtonChange change) => s_changes.TryDequeue(out change);

    public static void Clear() => s_changes.Clear();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var library = s_libraryHandler;
        if (library is null)
        {
            return;
        }

        library(window, button, action, mods);
        if (s_changes.Count < Capacity)
        {
            s_changes.Enqueue(new ButtonChange((MouseButton)button, action != 0, Raylib.GetMousePosition()));
        }
    }
}
