/*
 * Fixes the script language that ScriptParser accepts and the wording of its refusals. Parse works
 * on text with a given source name, and ParseFile reads a file and uses its path as that name.
 * Expected commands are written out as records, which compare by value, and their first argument
 * is the line they came from, counted from 1. Refusals are checked for source, line and problem.
 */
using Cleargrid.App.Automation;
using Cleargrid.Engine.Input;

namespace Cleargrid.Tests.App.Automation;

public sealed class ScriptParserTests
{
    public static TheoryData<string, ScriptCommand> EveryCommand => new()
    {
        { "wait 1.5", new WaitCommand(1, 1.5) },
        { "wait 0", new WaitCommand(1, 0) },
        { "wait 2e-1", new WaitCommand(1, 0.2) },
        { "wait 3600", new WaitCommand(1, WaitCommand.MaxSeconds) },
        { "wait 3.6e3", new WaitCommand(1, WaitCommand.MaxSeconds) },
        { "frames 0", new FramesCommand(1, 0) },
        { "frames 120", new FramesCommand(1, 120) },
        { "frames 1000000", new FramesCommand(1, FramesCommand.Max) },
        { "down -420 520", new PointerDownCommand(1, -420f, 520f) },
        { "move 0.5 -700.25", new PointerMoveCommand(1, 0.5f, -700.25f) },
        { "up", new PointerUpCommand(1) },
        { "drag 0 3 4", new DragCommand(1, 0, 3, 4) },
        { "drag 2 -1 9", new DragCommand(1, 2, -1, 9) },
        { "tap Settings", new TapCommand(1, "Settings") },
        { "tap Play Again", new TapCommand(1, "Play Again") },
        { "key 2", new KeyCommand(1, Key.Digit2) },
        { "key down", new KeyCommand(1, Key.Down) },
        { "key escape", new KeyCommand(1, Key.Escape) },
        { "pause", new PauseCommand(1) },
        { "resume", new ResumeCommand(1) },
        { "quit", new QuitCommand(1) },
        { "dump state.json", new DumpCommand(1, "state.json") },
        { "dump  out dir/after drop.json  # first drop", new DumpCommand(1, "out dir/after drop.json") },
        { "screenshot shots/end.png", new ScreenshotCommand(1, "shots/end.png") },
        { "\twait\t3   # tabs and a comment", new WaitCommand(1, 3) },
    };

    [Theory]
    [MemberData(nameof(EveryCommand))]
    public void Every_command_parses(string line, ScriptCommand expected)
    {
        var script = ScriptParser.Parse(line, "one.txt");

        Assert.Equal([expected], script.Commands);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_lines_keep_their_numbers()
    {
        const string text = "\uFEFF# a demo\r\n\r\nframes 2\r\n   \r\n  # indented comment\r\ndrag 1 0 0 # first piece\r\nquit";

        var script = ScriptParser.Parse(text, "demo.txt");

        Assert.Equal<ScriptCommand>([new FramesCommand(3, 2), new DragCommand(6, 1, 0, 0), new QuitCommand(7)], script.Commands);
        Assert.Equal("demo.txt:6", script.Locate(script.Commands[1]));
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Every_kind_of_line_end_ends_a_line(string end)
    {
        var script = ScriptParser.Parse(string.Join(end, "wait 1", "", "dump a b.json", "quit"), "ends.txt");

        Assert.Equal<ScriptCommand>([new WaitCommand(1, 1), new DumpCommand(3, "a b.json"), new QuitCommand(4)], script.Commands);
    }

    [Fact]
    public void An_empty_script_has_no_commands()
    {
        // An empty script is valid and gives an empty list, not a refusal.
        Assert.Empty(ScriptParser.Parse("", "empty.txt").Commands);
        Assert.Empty(ScriptParser.Parse("# only a comment\n\n", "empty.txt").Commands);
    }

    /// <summary>
    /// Command names are case-sensitive, so "Wait" is unknown. Some values fail for different
    /// reasons: 2147483647 fits an int but passes the frame limit, 99999999999 does not fit an int
    /// at all, and 1e39 is beyond what a float can hold. A screenshot path needs a name before
    /// .png, so "shots/.png" is refused.
    /// </summary>
    [Theory]
    [InlineData("jump", "unknown command 'jump'")]
    [InlineData("Wait 1", "unknown command 'Wait'")]
    [InlineData("wait", "'wait' needs 1 value")]
    [InlineData("wait 1 2", "'wait' needs 1 value")]
    [InlineData("wait -1", "'-1'")]
    [InlineData("wait abc", "'abc'")]
    [InlineData("wait NaN", "'NaN'")]
    [InlineData("wait Infinity", "'Infinity'")]
    [InlineData("wait 1,5", "'1,5'")]
    [InlineData("wait 3600.001", "from 0 to 3600 (like 1.5), got '3600.001'")]
    [InlineData("wait 1e300", "from 0 to 3600 (like 1.5), got '1e300'")]
    [InlineData("frames -1", "'-1'")]
    [InlineData("frames 2.5", "'2.5'")]
    [InlineData("frames 1000001", "from 0 to 1000000, got '1000001'")]
    [InlineData("frames 2147483647", "from 0 to 1000000, got '2147483647'")]
    [InlineData("frames 99999999999", "'99999999999'")]
    [InlineData("down 10", "'down' needs 2 values")]
    [InlineData("down 10 y", "'y'")]
    [InlineData("move 1e39 0", "'1e39'")]
    [InlineData("up now", "'up' takes no values")]
    [InlineData("drag 3 0 0", "'3'")]
    [InlineData("drag -1 0 0", "'-1'")]
    [InlineData("drag 0 0", "'drag' needs 3 values")]
    [InlineData("drag 0 a 0", "COL")]
    [InlineData("drag 0 0 1.5", "ROW")]
    [InlineData("tap", "'tap' needs a NAME")]
    [InlineData("tap # nothing left", "'tap' needs a NAME")]
    [InlineData("key", "'key' needs 1 value")]
    [InlineData("key shift", "'shift'")]
    [InlineData("key 1 2", "'key' needs 1 value")]
    [InlineData("pause 1", "'pause' takes no values")]
    [InlineData("resume x", "'resume' takes no values")]
    [InlineData("quit now", "'quit' takes no values")]
    [InlineData("dump", "'dump' needs a FILE")]
    [InlineData("screenshot   ", "'screenshot' needs a FILE")]
    [InlineData("screenshot noext", "ending in .png, got 'noext'")]
    [InlineData("screenshot shot.jpg", "ending in .png")]
    [InlineData("screenshot shots/.png", "ending in .png")]
    public void A_malformed_line_names_the_source_the_line_and_the_problem(string badLine, string problem)
    {
        // The bad line stands third, between valid ones, so a parser that reported the first or
        // last line would be caught.
        var text = $"# header\nframes 1\n{badLine}\nquit\n";

        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "demo.txt"));

        Assert.StartsWith("demo.txt:3: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Equal(3, error.LineNumber);
        Assert.Equal("demo.txt", error.SourceName);
    }

    [Fact]
    public void A_file_is_read_and_named_by_its_path()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "run 1.txt");
        File.WriteAllText(path, "frames 3\nbounce\n");

        // The first content must fail before it is overwritten with the valid one. The same path
        // serves both, so the refusal and the parsed script can each be checked against it.
        var error = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(path));
        File.WriteAllText(path, "frames 3\ndump out.json\n");
        var script = ScriptParser.ParseFile(path);

        Assert.Equal($"{path}:2: unknown command 'bounce'", error.Message);
        Assert.Equal(path, script.SourceName);
        Assert.Equal<ScriptCommand>([new FramesCommand(1, 3), new DumpCommand(2, "out.json")], script.Commands);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_without_a_line()
    {
        using var folder = new TemporaryFolder();
        var missing = Path.Combine(folder.Path, "missing.txt");
        var large = Path.Combine(folder.Path, "large.txt");
        // One byte over the limit, the smallest size that has to be refused.
        File.WriteAllBytes(large, new byte[ScriptParser.MaxFileBytes + 1]);

        // An endless device is read only as far as the limit.
        foreach (var (path, problem) in new[] { (missing, "no such file"), (folder.Path, "it is a folder"), (large, "longer than"), ("/dev/zero", "longer than") })
        {
            var error = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(path));

            // The path is followed directly by the reason, with no line number between them,
            // because the failure concerns the file as a whole.
            Assert.StartsWith($"{path}: cannot read the script: ", error.Message, StringComparison.Ordinal);
            Assert.Contains(problem, error.Message, StringComparison.Ordinal);
            Assert.Null(error.LineNumber);
        }
    }

    /// <summary>
    /// Gives a test a folder under the system's temporary path and deletes it with its contents
    /// when the using scope ends, also after a failed assertion.
    /// </summary>
    private sealed class TemporaryFolder : IDisposable
    {
        public TemporaryFolder()
        {
            // The type's own Path property hides the class System.IO.Path here, so the class needs
            // its full name. The random part keeps tests running side by side in separate folders.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"cleargrid-script-{Guid.NewGuid():N}");
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
