namespace Cleargrid.Desktop.Tests.Program;

/// <summary>Every ./play command that the README and the example scripts show runs as shown, without an error.</summary>
public sealed class ExampleTests : IDisposable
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
                    var command = line[(at + "./play ".Length)..];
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
    public void A_shown_command_runs_without_an_error(string source, string command)
    {
        var args = command.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(arg => arg.StartsWith("examples/", StringComparison.Ordinal) ? Path.Combine(Repository.Root, arg) : arg)
            .ToArray();
        if (!args.Contains("--headless"))
        {
            Window.WindowCollection.RequireDisplay();
        }

        // Files the example writes land in a folder of the test's own, as they would in the player's working folder.
        var (exitCode, _, errors) = ProgramRun.Start(start => start.WorkingDirectory = _folder, [.. args, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(exitCode == 0, $"{source}: {command}\n{errors}");
        Assert.DoesNotContain("error:", errors, StringComparison.Ordinal);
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
}
