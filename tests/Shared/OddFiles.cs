using System.Diagnostics;

namespace Cleargrid.Testing;

/// <summary>The entries a data folder can hold by mistake in place of a small file, and a guard against reading one forever.</summary>
public static class OddFiles
{
    public const string Folder = "folder";
    public const string Pipe = "pipe";
    public const string EndlessDevice = "link to /dev/zero";

    /// <summary>A device node of the test's own, like /dev/null: a test that goes wrong on it harms no device of the machine's.</summary>
    public const string Device = "device";

    private static readonly Lazy<string?> s_noDevices = new(ProbeDevices);

    /// <summary>Null when this machine lets the tests make <paramref name="kind"/>; else why not, as a reason to skip.</summary>
    public static string? CannotMake(string kind) => kind == Device ? s_noDevices.Value : null;

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case Pipe:
                Run("mkfifo", path);
                break;
            case EndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Device:
                Run("mknod", path, "c", "1", "3");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Runs <paramref name="read"/>, failing instead of hanging when it waits on a pipe or reads a device without end.</summary>
    public static T Within<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "reading never ended");
        return task.Result;
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    private static string? ProbeDevices()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "device nodes are made only on Linux";
        }

        var folder = Directory.CreateTempSubdirectory("cleargrid-mknod-").FullName;
        try
        {
            var start = new ProcessStartInfo("mknod", [Path.Combine(folder, "null"), "c", "1", "3"]) { RedirectStandardError = true };
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"making a device node needs root: {error.Trim()}";
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
