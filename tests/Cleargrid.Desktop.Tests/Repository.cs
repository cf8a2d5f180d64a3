/*
 * Finds the checkout by walking up from the test binaries' folder to the nearest one holding both
 * play and Cleargrid.sln. The search runs once, in the static initialiser, and throws when it
 * passes the file system's root.
 */
namespace Cleargrid.Desktop.Tests;

/// <summary>The checkout the tests were built from: its commands, README and examples.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "play")) && File.Exists(Path.Combine(folder.FullName, "Cleargrid.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"no checkout above {AppContext.BaseDirectory}");
    }
}
