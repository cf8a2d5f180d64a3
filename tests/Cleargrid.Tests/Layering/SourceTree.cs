/*
 * Finds the checkout's root once, by walking up from the folder the tests run in to the nearest
 * one that holds Cleargrid.sln, and throws if none does.
 */
namespace Cleargrid.Tests.Layering;

/// <summary>The checkout the tests were built from.</summary>
internal static class SourceTree
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Cleargrid.sln")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no Cleargrid.sln above {AppContext.BaseDirectory}");
    }
}
