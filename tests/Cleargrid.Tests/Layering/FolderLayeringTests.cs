using System.Text.RegularExpressions;

namespace Cleargrid.Tests.Layering;

/// <summary>Reads the game's sources: its folders import one another only downwards, so they form no circle.</summary>
public sealed partial class FolderLayeringTests
{
    [Fact]
    public void No_folder_of_the_game_imports_one_that_imports_it_back()
    {
        var imports = ReadImports(Path.Combine(RepositoryRoot(), "src", "Cleargrid"));
        Assert.True(imports.Count > 5, "the game's folders were not found");

        var circle = FindCircle(imports);

        Assert.True(circle is null, $"the game's folders import each other in a circle: {string.Join(" -> ", circle ?? [])}");
    }

    [Fact]
    public void The_rules_import_nothing_of_the_game_and_of_the_engine_only_its_random_source()
    {
        var imported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src", "Cleargrid", "Rules"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match match in AnyUsingLine().Matches(File.ReadAllText(file)))
            {
                imported.Add(match.Groups[1].Value);
            }
        }

        Assert.Contains("Cleargrid.Engine.Randomness", imported);
        Assert.All(imported, name => Assert.True(name.StartsWith("System", StringComparison.Ordinal) || name == "Cleargrid.Engine.Randomness", $"the rules import {name}"));
    }

    [Fact]
    public void The_check_finds_a_circle_through_three_folders()
    {
        var imports = new Dictionary<string, HashSet<string>>
        {
            ["App"] = ["Game"],
            ["Game"] = ["Board"],
            ["Board"] = ["Shared", "App"],
            ["Shared"] = [],
        };

        Assert.Equal(["App", "Game", "Board", "App"], FindCircle(imports));
    }

    /// <summary>For each top folder, the other top folders whose namespaces its files import.</summary>
    private static Dictionary<string, HashSet<string>> ReadImports(string gameRoot)
    {
        var folders = Directory.GetDirectories(gameRoot)
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj"))
            .ToHashSet(StringComparer.Ordinal);
        var imports = folders.ToDictionary(folder => folder!, _ => new HashSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(gameRoot, folder!), "*.cs", SearchOption.AllDirectories))
            {
                foreach (Match match in UsingLine().Matches(File.ReadAllText(file)))
                {
                    var imported = match.Groups[1].Value;
                    if (imported != folder && folders.Contains(imported))
                    {
                        imports[folder!].Add(imported);
                    }
                }
            }
        }

        return imports;
    }

    /// <summary>A circle as the folders along it (the first repeated at the end), or null when there is none.</summary>
    private static List<string>? FindCircle(Dictionary<string, HashSet<string>> imports)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var start in imports.Keys.Order(StringComparer.Ordinal))
        {
            if (Visit(start) is { } circle)
            {
                return circle;
            }
        }

        return null;

        List<string>? Visit(string folder)
        {
            var onPath = path.IndexOf(folder);
            if (onPath >= 0)
            {
                return [.. path.Skip(onPath), folder];
            }

            if (!done.Add(folder))
            {
                return null;
            }

            path.Add(folder);
            foreach (var next in imports.GetValueOrDefault(folder, []).Order(StringComparer.Ordinal))
            {
                if (Visit(next) is { } circle)
                {
                    return circle;
                }
            }

            path.RemoveAt(path.Count - 1);
            return null;
        }
    }

    private static string RepositoryRoot()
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

    [GeneratedRegex(@"^\s*using\s+(?:static\s+)?Cleargrid\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"^\s*using\s+(?:static\s+)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex AnyUsingLine();
}
