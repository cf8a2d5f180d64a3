using System.Text.RegularExpressions;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>
/// Every ./play command that the README and the example scripts show runs as shown, the same way each time: on a
/// data folder of its own, writing the files it names where the README says, and logging only lines the README's
/// log section explains.
/// </summary>
public sealed partial class ExampleTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-examples-").FullName;

    public static TheoryData<string, string> ShownCommands()
    {
        var commands = new TheoryData<string, string>();
        var sources = Directory.GetFiles(Path.Combine(Repository.Root, "examples"), "*.txt").Order(StringComparer.Ordinal).Prepend(Path.Combine(Repository.Root, "README.md"));
        foreach (var source in sources)
        {
            foreach (var line in File.ReadLines(source))
            {
                var at = line.IndexOf("./play ", StringComparison.Ordinal);
                if (at >= 0 && line.Contains("examples/", StringComparison.Ordinal))
                {
                    var command = line[at..];
                    var quoteEnd = command.IndexOf('`', StringComparison.Ordinal);
                    commands.Add(Path.GetFileName(source), (quoteEnd < 0 ? command : command[..quoteEnd]).Trim());
                }
            }
        }

        return commands;
    }

    [Fact]
    public void Every_example_script_is_shown_with_a_command()
    {
        var shown = ShownCommands().Select(row => (string)row[1]).ToList();
        foreach (var script in Directory.GetFiles(Path.Combine(Repository.Root, "examples"), "*.txt"))
        {
            Assert.Contains(shown, command => command.Contains($"examples/{Path.GetFileName(script)}", StringComparison.Ordinal));
        }
    }

    [Theory]
    [MemberData(nameof(ShownCommands))]
    public void A_shown_command_run_twice_as_shown_writes_the_same_files_where_the_README_says(string source, string command)
    {
        var headless = command.Contains("--headless", StringComparison.Ordinal);
        if (!headless)
        {
            Window.WindowCollection.RequireDisplay();
        }

        var (first, firstData) = Run(command, "first");
        var (second, secondData) = Run(command, "second");

        // Each run on a fresh data folder of its own: never the player's default one, which the runs' shared home
        // would hold, and never the first run's, where its saved game would come back.
        Assert.NotEqual(firstData, secondData);
        Assert.False(Directory.Exists(Path.Combine(_folder, "home", ".local", "share", "cleargrid")), $"{source}: {command} played on the default data folder");

        var named = NamedOutputs(command);
        Assert.Equal(named, first.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(named, second.Keys.Order(StringComparer.Ordinal));

        // A window's frames last what the machine makes them last; only a headless run is the same to the byte.
        if (headless)
        {
            foreach (var (name, bytes) in first)
            {
                Assert.True(bytes.SequenceEqual(second[name]), $"{source}: {command}: {name} differs between two runs");
            }
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs the command in a working folder of its own; returns the files it left there and the data folder it named.</summary>
    private (Dictionary<string, byte[]> Files, string DataFolder) Run(string command, string name)
    {
        var working = Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;
        var shell = command.Replace(" examples/", $" {Path.Combine(Repository.Root, "examples")}/", StringComparison.Ordinal);
        var (exitCode, _, errors) = ProgramRun.Shell(
            start =>
            {
                start.WorkingDirectory = working;
                start.Environment["HOME"] = Directory.CreateDirectory(Path.Combine(_folder, "home")).FullName;
                start.Environment.Remove("XDG_DATA_HOME");
                start.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(_folder, "tmp")).FullName;
            },
            shell);

        Assert.True(exitCode == 0, $"{command}\n{errors}");
        Assert.DoesNotContain("error:", errors, StringComparison.Ordinal);
        var explained = ExplainedLogLines();
        var unexplained = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(line => !explained.Any(pattern => pattern.IsMatch(line)))
            .ToList();
        Assert.True(unexplained.Count == 0, $"{command} logs lines that the README's log section does not explain:\n{string.Join('\n', unexplained)}");

        var data = StartLine().Match(errors);
        Assert.True(data.Success, errors);
        return (Directory.GetFiles(working).ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes), data.Groups[1].Value);
    }

    /// <summary>The files the command and its script name: its output options and the script's dump and screenshot lines.</summary>
    private static List<string> NamedOutputs(string command)
    {
        var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var named = new List<string>();
        for (var i = 0; i + 1 < words.Length; i++)
        {
            if (words[i] is "--dump-state" or "--screenshot")
            {
                named.Add(words[i + 1]);
            }
        }

        var script = words.SkipWhile(word => word != "--script").Skip(1).First();
        foreach (var line in File.ReadLines(Path.Combine(Repository.Root, script)))
        {
            var text = (line.IndexOf('#', StringComparison.Ordinal) is var hash and >= 0 ? line[..hash] : line).Trim();
            if (text.StartsWith("dump ", StringComparison.Ordinal) || text.StartsWith("screenshot ", StringComparison.Ordinal))
            {
                named.Add(text[(text.IndexOf(' ', StringComparison.Ordinal) + 1)..].Trim());
            }
        }

        return [.. named.Order(StringComparer.Ordinal)];
    }

    /// <summary>The lines in the first column of the README's log table, each "…" standing for any text.</summary>
    private static List<Regex> ExplainedLogLines()
    {
        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        var section = readme[readme.IndexOf("## The log", StringComparison.Ordinal)..];
        section = section[..section.IndexOf("\n## ", 1, StringComparison.Ordinal)];
        var patterns = new List<Regex>();
        foreach (var row in section.Split('\n').Where(row => row.StartsWith("| `", StringComparison.Ordinal)))
        {
            var firstColumn = row.Split(" | ")[0];
            foreach (Match code in CodeSpan().Matches(firstColumn))
            {
                var pattern = "^" + Regex.Escape(code.Groups[1].Value).Replace("…", ".*", StringComparison.Ordinal) + "$";
                patterns.Add(new Regex(pattern, RegexOptions.CultureInvariant));
            }
        }

        Assert.NotEmpty(patterns);
        return patterns;
    }

    [GeneratedRegex("^Cleargrid starts in (.+) with seed", RegexOptions.Multiline)]
    private static partial Regex StartLine();

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex CodeSpan();
}
