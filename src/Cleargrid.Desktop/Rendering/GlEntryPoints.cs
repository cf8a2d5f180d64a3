using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cleargrid.Desktop.Rendering;

/// <summary>
/// OpenGL functions the window library does not wrap, found by name in the same context it draws with. Each finder
/// gives 0 for a function it does not have.
/// </summary>
internal static unsafe class GlEntryPoints
{
    /// <summary>The function pointers the window library loaded for its context; null when the library is not found.</summary>
    public static Func<string, nint>? OfWindowLibrary()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
        {
            return null;
        }

        // The library keeps each OpenGL entry point in an exported variable named with this prefix.
        return name => NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
    }

    /// <summary>The functions the system's OpenGL libraries export themselves: those of OpenGL 1.0 everywhere.</summary>
    public static IEnumerable<Func<string, nint>> OfSystemLibraries()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var system))
            {
                yield return entry => NativeLibrary.TryGetExport(system, entry, out var address) ? address : 0;
            }
        }
    }
}
