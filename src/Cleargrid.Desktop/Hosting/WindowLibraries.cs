using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// The native libraries a window cannot open without. They are loaded once before the window opens, because
/// the window library, missing OpenGL, crashes the process instead of failing.
/// </summary>
internal static class WindowLibraries
{
    public static IReadOnlyList<NativeDependency> Required { get; } = OperatingSystem.IsLinux()
        ? [
            new(Raylib.NativeLibName, "it comes with the game; build it again with ./play"),
            new("libGL.so.1", "on Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri"),
        ]
        : [new(Raylib.NativeLibName, "it comes with the game; build it again")];

    /// <summary>Null when every library loads; else one message that names each one that does not, with what provides it.</summary>
    public static string? Problem(IEnumerable<NativeDependency> libraries)
    {
        ArgumentNullException.ThrowIfNull(libraries);
        var missing = new List<string>();
        foreach (var library in libraries)
        {
            // The game's own assembly probing finds the window library where the build put it.
            if (NativeLibrary.TryLoad(library.Name, typeof(Raylib).Assembly, null, out var handle))
            {
                NativeLibrary.Free(handle);
            }
            else
            {
                missing.Add($"{library.Name} ({library.Hint})");
            }
        }

        return missing.Count == 0
            ? null
            : $"no window can open: the native librar{(missing.Count == 1 ? "y" : "ies")} {string.Join(", ", missing)} could not be loaded; --headless runs without a window";
    }
}

/// <summary>A native library by the name the system loader knows, and what to do when it is missing.</summary>
internal sealed record NativeDependency(string Name, string Hint);
