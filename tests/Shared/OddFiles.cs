using System.Diagnostics;

namespace Cleargrid.Testing;

/// <summary>The entries a data folder can hold by mistake in place of a small file, and a guard against reading one forever.</summary>
public static class OddFiles
{
    public const string Folder = "folder";
    public const string Pipe = "pipe";
    public const string EndlessDevice = "link to /dev/zero";

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case Pipe:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case EndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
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
}
