/*
 * Compares two readings of the checkout: the layer list in the README and the using lines of the
 * game's C# sources. ReadLayers turns the indented block under the map's heading into lists of
 * folder names, ReadImports gathers the imported folders of each top folder, and UpwardImports
 * ranks folders by layer and returns a sentence for each import that does not go down. The first
 * test joins the three on the real checkout. The last feeds a made-up map and import table to
 * ReadLayers and UpwardImports, which proves that they can find a breach at all.
 */
using System.Text.RegularExpressions;

namespace Cleargrid.Tests.Layering;

/// <summary>
/// Reads the game's sources against the README's map of the code: a folder imports only folders listed below it
/// there, folders named on one line do not import each other, and every folder of the game is on the map.
/// </summary>
public sealed partial class FolderLayeringTests
{
    /// <summary>
    /// Searched for as part of a line, so the path in front of it may change, but these words must
    /// stay the same in the README.
    /// </summary>
    private const string MapHeading = "the game, in layers from the top:";

    [Fact]
    public void Every_folder_of_the_game_imports_only_folders_the_README_map_lists_below_it()
    {
        var gameRoot = Path.Combine(SourceTree.Root, "src", "Cleargrid");
        var layers = ReadLayers(File.ReadAllText(Path.Combine(SourceTree.Root, "README.md")));
        var imports = ReadImports(gameRoot);
        var mapped = layers.SelectMany(layer => layer).ToHashSet(StringComparer.Ordinal);

        // A nearly empty import table would leave the checks below little to check, so at least
        // six folders have to be found first.
        Assert.True(imports.Count > 5, "the game's folders were not found");
        // Only a folder with C# files somewhere below it must be on the map; one without may be
        // left off. The next check goes the other way, from the map to the folders, and catches a
        // name left behind by a rename or removal.
        Assert.All(imports.Keys.Where(HoldsCode), folder => Assert.True(mapped.Contains(folder), $"the README's map of the code leaves out the game's folder {folder}"));
        Assert.All(mapped, folder => Assert.True(imports.ContainsKey(folder), $"the README's map of the code names {folder}, which the game has no folder of"));
        Assert.Empty(UpwardImports(layers, imports));

        bool HoldsCode(string folder) => Directory.EnumerateFiles(Path.Combine(gameRoot, folder), "*.cs", SearchOption.AllDirectories).Any();
    }

    [Fact]
    public void The_rules_import_nothing_of_the_game_and_of_the_engine_only_its_random_source()
    {
        var imported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceTree.Root, "src", "Cleargrid", "Rules"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match match in AnyUsingLine().Matches(File.ReadAllText(file)))
            {
                imported.Add(match.Groups[1].Value);
            }
        }

        // Also proves that the scan found files and that the pattern matches: on an empty set the
        // check of all names below would pass without having looked at anything.
        Assert.Contains("Cleargrid.Engine.Randomness", imported);
        Assert.All(imported, name => Assert.True(name.StartsWith("System", StringComparison.Ordinal) || name == "Cleargrid.Engine.Randomness", $"the rules import {name}"));
    }

    [Fact]
    public void The_check_reads_the_layers_of_a_map_and_finds_imports_upwards_and_along_a_line()
    {
        // Holds the three things ReadLayers must tell apart: lines that name folders, a
        // description running on at a deeper indent ("the popups"), and an unindented line that
        // ends the map.
        const string readme = """
            ```
            src/Cleargrid/     the game, in layers from the top:
                                 App            start-up
                                 Board, Presentation   the board;
                                                the popups
                                 Shared         flags
            src/Other/         not the game
            ```
            """;
        // Two of these imports break the rules: Board to Presentation along a line, and Shared to
        // App upwards. The imports of App, and Board's of Shared, go down and must not be
        // reported.
        var imports = new Dictionary<string, HashSet<string>>
        {
            ["App"] = ["Board", "Shared"],
            ["Board"] = ["Presentation", "Shared"],
            ["Presentation"] = [],
            ["Shared"] = ["App"],
        };

        var layers = ReadLayers(readme);

        Assert.Equal([["App"], ["Board", "Presentation"], ["Shared"]], layers);
        Assert.Equal(["Board uses Presentation, on its own line of the map", "Shared uses App, above it on the map"], UpwardImports(layers, imports));
    }

    /// <summary>The folders of the game by line of the README's map, from the top: the names before each line's description.</summary>
    private static List<List<string>> ReadLayers(string readme)
    {
        // A README checked out with Windows line ends keeps a '\r' on each line after the split;
        // without the trim it would end up in a folder name or a message.
        var lines = readme.Split('\n').Select(line => line.TrimEnd('\r')).ToList();
        var heading = lines.FindIndex(line => line.Contains(MapHeading, StringComparison.Ordinal));
        Assert.True(heading >= 0, $"the README has no line \"{MapHeading}\"");

        // The map's lines run while indented; a name line is indented least, its description's next lines more.
        var block = lines.Skip(heading + 1).TakeWhile(line => line.StartsWith(' ')).ToList();
        // The smallest indent marks the lines that name folders. Min throws on an empty block, so
        // a heading with no indented line right after it fails the test too; a blank line also
        // ends the block.
        var indent = block.Min(line => line.Length - line.TrimStart().Length);
        var layers = new List<List<string>>();
        // Deeper lines only carry on a description and are skipped, so a capitalised word in one
        // is not taken for a folder.
        foreach (var line in block.Where(line => line.Length - line.TrimStart().Length == indent))
        {
            var names = LayerNames().Match(line.Trim());
            Assert.True(names.Success, $"a line of the README's map names no folders: \"{line.Trim()}\"");
            // One layer for each line: "Board, Presentation   the board;" gives the list Board and
            // Presentation, which then share a rank.
            layers.Add([.. names.Groups[1].Value.Split(", ")]);
        }

        return layers;
    }

    /// <summary>Each import of a folder on its own line of the map or on one above, as a sentence.</summary>
    private static List<string> UpwardImports(List<List<string>> layers, Dictionary<string, HashSet<string>> imports)
    {
        // Rank 0 is the top line, and folders on one line share a rank. In the sample map App is
        // 0, Board and Presentation are 1 and Shared is 2.
        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var line = 0; line < layers.Count; line++)
        {
            layers[line].ForEach(folder => rank[folder] = line);
        }

        var found = new List<string>();
        // Both loops run in ordinal order, so the sentences come out the same on each run although
        // the imports are held in hash sets.
        foreach (var (folder, imported) in imports.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            foreach (var other in imported.Order(StringComparer.Ordinal))
            {
                // An import is allowed only if its rank is greater than the folder's own: Board
                // (1) may use Shared (2), but Shared (2) may not use App (0). A folder without a
                // rank is passed over here; the first test checks for those by itself.
                if (rank.TryGetValue(folder, out var own) && rank.TryGetValue(other, out var theirs) && theirs <= own)
                {
                    found.Add(theirs == own ? $"{folder} uses {other}, on its own line of the map" : $"{folder} uses {other}, above it on the map");
                }
            }
        }

        return found;
    }

    /// <summary>For each top folder, the other top folders whose namespaces its files import.</summary>
    private static Dictionary<string, HashSet<string>> ReadImports(string gameRoot)
    {
        // Only the names directly under the game's root count as folders; bin and obj hold build
        // output, not layers.
        var folders = Directory.GetDirectories(gameRoot)
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj"))
            .ToHashSet(StringComparer.Ordinal);
        // Every folder gets an entry, even if it imports nothing, because the first test uses the
        // keys as the list of folders that exist.
        var imports = folders.ToDictionary(folder => folder!, _ => new HashSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(gameRoot, folder!), "*.cs", SearchOption.AllDirectories))
            {
                foreach (Match match in UsingLine().Matches(File.ReadAllText(file)))
                {
                    var imported = match.Groups[1].Value;
                    // Drops a folder's imports of its own namespaces, and names after "Cleargrid."
                    // that are no top folder of the game.
                    if (imported != folder && folders.Contains(imported))
                    {
                        imports[folder!].Add(imported);
                    }
                }
            }
        }

        return imports;
    }

    /// <summary>
    /// Captures just the first name after "Cleargrid.", so "using Cleargrid.Board.Views;" counts as
    /// an import of Board. Multiline lets ^ match at the start of each line, not only of the file.
    /// </summary>
    [GeneratedRegex(@"^\s*using\s+(?:static\s+)?Cleargrid\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>
    /// Captures the whole namespace up to the semicolon, because the rules' test must tell
    /// Cleargrid.Engine.Randomness from the engine's other namespaces.
    /// </summary>
    [GeneratedRegex(@"^\s*using\s+(?:static\s+)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex AnyUsingLine();

    /// <summary>
    /// The names end at two or more spaces or at the end of the line. "App start-up" with a single
    /// space does not match and fails ReadLayers, so a description cannot pass for a name.
    /// </summary>
    [GeneratedRegex(@"^([A-Z]\w*(?:, [A-Z]\w*)*)(?:\s{2,}|$)")]
    private static partial Regex LayerNames();
}
