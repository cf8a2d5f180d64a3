using System.Runtime.InteropServices;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>
/// Does to a window what a window manager does (a bare virtual screen has none): the close request of its close
/// button, minimising and restoring, and giving it the keyboard focus.
/// </summary>
internal static partial class X11Desk
{
    private const int ClientMessage = 33;
    private const int NormalState = 1;
    private const int IconicState = 3;
    private const int ReplaceMode = 0;
    private const int RevertToParent = 2;

    /// <summary>Sends the close request to the top-level window with this title.</summary>
    public static void Close(string title) => OnWindow(title, SendClose);

    /// <summary>Sends the close request to this window; it reaches the window after every change asked for before.</summary>
    public static void Close(nint window) => OnDisplay(display => SendClose(display, window));

    /// <summary>Resizes the window as dragging its border would, and returns once the X server has done it.</summary>
    public static void Resize(nint window, int width, int height) => OnDisplay(display => _ = XResizeWindow(display, window, (uint)width, (uint)height));

    /// <summary>The top-level window that the process <paramref name="pid"/> says is its own (its _NET_WM_PID), or 0 while it has none.</summary>
    public static unsafe nint WindowOfProcess(int pid)
    {
        var found = (nint)0;
        OnDisplay(display =>
        {
            var property = XInternAtom(display, "_NET_WM_PID", false);
            _ = XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
            try
            {
                for (var i = 0; i < count && found == 0; i++)
                {
                    var window = ((nint*)children)[i];
                    if (XGetWindowProperty(display, window, property, 0, 1, false, 0, out _, out var format, out var items, out _, out var data) == 0 && data != 0)
                    {
                        if (format == 32 && items == 1 && *(nint*)data == pid)
                        {
                            found = window;
                        }

                        _ = XFree(data);
                    }
                }
            }
            finally
            {
                if (children != 0)
                {
                    _ = XFree(children);
                }
            }
        });
        return found;
    }

    private static void SendClose(nint display, nint window)
    {
        var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
        var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
        var message = new ClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = protocols,
            Format = 32,
            Data0 = delete,
        };
        _ = XSendEvent(display, window, false, 0, ref message);
    }

    /// <summary>Hides the window and marks it iconic, as minimising does.</summary>
    public static void Minimise(string title) => OnWindow(title, (display, window) =>
    {
        _ = XUnmapWindow(display, window);
        SetState(display, window, IconicState);
    });

    /// <summary>Shows the window again, marks it normal and gives it the focus, as restoring does.</summary>
    public static void Restore(string title) => OnWindow(title, (display, window) =>
    {
        _ = XMapRaised(display, window);
        SetState(display, window, NormalState);
        _ = XSetInputFocus(display, window, RevertToParent, 0);
    });

    /// <summary>Gives the (shown) window the keyboard focus.</summary>
    public static void Focus(string title) => OnWindow(title, (display, window) => _ = XSetInputFocus(display, window, RevertToParent, 0));

    /// <summary>The X id of the top-level window with this title, as tools that drive a window ask for it.</summary>
    public static nint WindowId(string title)
    {
        var id = (nint)0;
        OnWindow(title, (_, window) => id = window);
        return id;
    }

    private static void OnWindow(string title, Action<nint, nint> act) => OnDisplay(display => act(display, FindByTitle(display, title)));

    private static void OnDisplay(Action<nint> act)
    {
        // The display named by the runtime's copy of DISPLAY, which a window test may not change: a test that points
        // the process's own DISPLAY elsewhere for a while must not send the tests beside it to that display.
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        var display = XOpenDisplay(name);
        if (display == 0)
        {
            throw new InvalidOperationException($"cannot open the X display {name}");
        }

        try
        {
            act(display);
            _ = XSync(display, false);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // The window state property a window manager keeps on its windows; the window library watches it.
    private static void SetState(nint display, nint window, int state)
    {
        var atom = XInternAtom(display, "WM_STATE", false);
        nint[] data = [state, 0];
        _ = XChangeProperty(display, window, atom, atom, 32, ReplaceMode, data, data.Length);
    }

    private static unsafe nint FindByTitle(nint display, string title)
    {
        _ = XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = ((nint*)children)[i];
                if (XFetchName(display, window, out var name) != 0 && name != 0)
                {
                    var found = Marshal.PtrToStringUTF8(name) == title;
                    _ = XFree(name);
                    if (found)
                    {
                        return window;
                    }
                }
            }
        }
        finally
        {
            if (children != 0)
            {
                _ = XFree(children);
            }
        }

        throw new InvalidOperationException($"no window titled '{title}' on the display");
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask, ref ClientMessageEvent message);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XUnmapWindow(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nint window, int revertTo, nint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, nint[] data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XResizeWindow(nint display, nint window, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(
        nint display, nint window, nint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    /// <summary>The client-message form of the X event union, padded to the union's 192 bytes.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(8)]
        public nint Serial;

        [FieldOffset(16)]
        public int SendEvent;

        [FieldOffset(24)]
        public nint Display;

        [FieldOffset(32)]
        public nint Window;

        [FieldOffset(40)]
        public nint MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public nint Data0;
    }
}
