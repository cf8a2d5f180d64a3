using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// The few functions of the window library's window layer that the game calls itself: the library does not export
/// them, but its symbol table names them. Each address is 0 where it cannot be found for certain (not Linux, a
/// library without its symbol table); the game then goes on without what it serves.
/// </summary>
internal sealed unsafe record WindowLayer(nint SetButtonHandler, nint Start, nint LastError)
{
    private const string SetButtonHandlerName = "glfwSetMouseButtonCallback";
    private const string StartName = "glfwInit";
    private const string LastErrorName = "glfwGetError";

    // Two functions the library does export, to check the load address by.
    private const string FirstCheck = "InitWindow";
    private const string SecondCheck = "CloseWindow";

    // The OpenGL libraries the window layer loads as it starts, in its own order of preference.
    private static readonly string[] s_glLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private static readonly Lazy<bool> s_glHeld = new(() => s_glLibraries.Any(name => NativeLibrary.TryLoad(name, out _)));

    public static WindowLayer None { get; } = new(0, 0, 0);

    /// <summary>Reads files only, so it may run before the window opens.</summary>
    public static WindowLayer Find()
    {
        // The library stays loaded for the life of the process (its bindings hold it), so this handle is not given back.
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, FirstCheck, out var first)
            || !NativeLibrary.TryGetExport(library, SecondCheck, out var second)
            || LoadedFileHolding(first) is not { } path)
        {
            return None;
        }

        var offsets = ElfSymbols.FindFunctions(path, [SetButtonHandlerName, StartName, LastErrorName, FirstCheck, SecondCheck]);
        if (!offsets.TryGetValue(FirstCheck, out var firstOffset) || !offsets.TryGetValue(SecondCheck, out var secondOffset))
        {
            return None;
        }

        // A file that is not the one loaded, or read wrongly, would place the exported functions elsewhere.
        var loadedAt = (ulong)first - firstOffset;
        if (loadedAt + secondOffset != (ulong)second)
        {
            return None;
        }

        nint At(string name) => offsets.TryGetValue(name, out var offset) ? (nint)(loadedAt + offset) : 0;
        return new WindowLayer(At(SetButtonHandlerName), At(StartName), At(LastErrorName));
    }

    /// <summary>
    /// Keeps the system's OpenGL library loaded for the life of the process. The window layer unloads it as each
    /// window closes, yet the window library keeps the functions it found in it, and calls them while the next window
    /// opens even when that window fails to: they must still be there then. Without a window they do nothing.
    /// </summary>
    public static void HoldOpenGl()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = s_glHeld.Value;
        }
    }

    /// <summary>
    /// Starts the window layer (connects to the display) ahead of the window library, which starts it too but goes
    /// on to draw when that fails, and so crashes: null when it started, or when this cannot be asked; else why not.
    /// </summary>
    public string? StartProblem()
    {
        if (Start == 0)
        {
            return null;
        }

        if (((delegate* unmanaged[Cdecl]<int>)Start)() != 0)
        {
            return null;
        }

        byte* description = null;
        if (LastError != 0)
        {
            _ = ((delegate* unmanaged[Cdecl]<byte**, int>)LastError)(&description);
        }

        return description is null ? "the display cannot be reached" : Marshal.PtrToStringUTF8((nint)description);
    }

    /// <summary>The path of the loaded file that holds <paramref name="address"/>, as the dynamic loader has it.</summary>
    private static string? LoadedFileHolding(nint address)
    {
        // The loader answers from its own list of what it loaded. Reading the process's memory map instead took
        // several times as long, and this lookup stands between the program's start and its window.
        if (!(NativeLibrary.TryLoad("libc.so.6", out var loader) && NativeLibrary.TryGetExport(loader, "dladdr", out var findLoaded))
            && !(NativeLibrary.TryLoad("libdl.so.2", out loader) && NativeLibrary.TryGetExport(loader, "dladdr", out findLoaded)))
        {
            return null;
        }

        LoadedAt found;
        return ((delegate* unmanaged<nint, LoadedAt*, int>)findLoaded)(address, &found) != 0
            && Marshal.PtrToStringUTF8(found.FileName) is { } path && path.StartsWith('/') ? path : null;
    }

    /// <summary>What the loader tells of an address: the file that holds it and the nearest symbol.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedAt
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
