using System.Runtime.InteropServices;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>
/// DISPLAY as the process's native code reads it (the runtime keeps a copy of its own, which is left alone), set for
/// a while and put back as it was.
/// </summary>
internal sealed partial class DisplayVariable : IDisposable
{
    private const string Name = "DISPLAY";

    private readonly string? _before = Environment.GetEnvironmentVariable(Name);

    public DisplayVariable(string display) => _ = setenv(Name, display, 1);

    /// <summary>A display that no X server of this machine serves: connecting to it fails at once.</summary>
    public static string Unreachable()
    {
        var number = Enumerable.Range(59000, 1000).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        return $":{number}";
    }

    public void Dispose() => _ = _before is null ? unsetenv(Name) : setenv(Name, _before, 1);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
