/*
 * Throws generated scripts at the parser and at the running game. The first test writes bytes from
 * Inputs, valid and broken alike, and accepts either sound commands or a refusal that points into
 * the file. The second uses PlayableInputs, whose lines are all well formed, so there a refusal is
 * a failure and the script must play without an exception. Each case works in a temporary folder,
 * deleted in a finally block.
 */
using System.Text;
using Cleargrid.App;
using Cleargrid.App.Automation;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Shared;
using FsCheck;
using FsCheck.Fluent;

namespace Cleargrid.Tests.App.Automation;

public sealed class ScriptFuzzTests
{
    // Stands for the case's own folder in generated file names, so a fuzzed dump never writes elsewhere.
    private const string Here = "<here>";

    /// <summary>
    /// Any exception other than ScriptException escapes the catch below and fails the case.
    /// </summary>
    [Fuzz(1000, Arbitrary = [typeof(Inputs)])]
    public void Any_script_file_parses_or_is_refused_naming_a_line_it_has(ScriptFile file)
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-scriptfuzz-").FullName;
        try
        {
            var path = Path.Combine(folder, "fuzz.txt");
            File.WriteAllBytes(path, file.Bytes);
            AutomationScript script;
            try
            {
                script = ScriptParser.ParseFile(path);
            }
            catch (ScriptException refused)
            {
                Assert.Equal(path, refused.SourceName);
                Assert.StartsWith(path + ":", refused.Message, StringComparison.Ordinal);
                Assert.InRange(refused.LineNumber ?? 1, 1, Lines(file.Bytes));
                return;
            }

            Assert.All(script.Commands, command => Assert.True(IsSound(command), $"{script.Locate(command)}: {command}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fuzz(120, Arbitrary = [typeof(PlayableInputs)])]
    public void Any_script_that_parses_plays_in_the_game_without_throwing(ScriptFile file)
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-scriptplay-").FullName;
        try
        {
            // The folder is known only once the case runs, so the marker in the generated names is
            // swapped for it here, before parsing.
            var text = Encoding.UTF8.GetString(file.Bytes).Replace(Here, folder, StringComparison.Ordinal);
            AutomationScript script;
            try
            {
                script = ScriptParser.Parse(text, "fuzz.txt");
            }
            catch (ScriptException refused)
            {
                Assert.Fail($"a script of well-formed lines was refused: {refused.Message}");
                // Assert.Fail throws, but the compiler's check for assigned variables does not
                // take that into account. Without this return, script would count as unassigned
                // below.
                return;
            }

            // A dump outside the case's folder (a name made of noise) would write beside the tests.
            script = new AutomationScript(script.SourceName, [.. script.Commands.Where(command => command is not DumpCommand dump || dump.Path.StartsWith(folder, StringComparison.Ordinal))]);
            var log = new MemoryLog();
            var store = new FileKeyValueStore(folder, log);
            store.SetInt("tutorial", 1);
            var runtime = GameApp.Start(store, new SeededRandom(4), log);
            var player = new ScriptPlayer(script, runtime, new ScriptRunner.NoWindow());
            // The cap keeps a long script from running on. Seven lines of "frames 90" already ask
            // for 630 frames, so such a script is played only in part.
            for (var frame = 0; frame < 600 && !player.QuitRequested; frame++)
            {
                // Comes before the step, so that what the script does for this frame is in place
                // when the game runs it.
                player.BeforeFrame();
                runtime.Step(GameApp.FixedFrameTime);
            }

            // Whatever was dragged, tapped or paused, the game must still be in its main scene.
            Assert.Equal(Scenes.Game, runtime.SceneName);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // CRLF, a lone CR and a lone LF each end a line.
    private static int Lines(byte[] bytes) =>
        Encoding.UTF8.GetString(bytes).Split(["\r\n", "\r", "\n"], StringSplitOptions.None).Length;

    /// <summary>
    /// States the limits that a parsed command must keep. NaN fails every comparison, so the range
    /// pattern for wait refuses it as well. Commands not listed here pass unchecked.
    /// </summary>
    private static bool IsSound(ScriptCommand command) => command switch
    {
        WaitCommand wait => wait.Seconds is >= 0 and <= WaitCommand.MaxSeconds,
        FramesCommand frames => frames.Count is >= 0 and <= FramesCommand.Max,
        PointerDownCommand down => float.IsFinite(down.X) && float.IsFinite(down.Y),
        PointerMoveCommand move => float.IsFinite(move.X) && float.IsFinite(move.Y),
        DragCommand drag => drag.PieceIndex is >= 0 and <= 2,
        TapCommand tap => tap.ControlName.Length > 0,
        DumpCommand dump => dump.Path.Length > 0,
        ScreenshotCommand shot => shot.Path.Length > 0,
        _ => true,
    };

    public sealed record ScriptFile(byte[] Bytes)
    {
        /// <summary>
        /// A record would print its byte array as a type name only, which would make a failing case
        /// unreadable.
        /// </summary>
        public override string ToString() => HostileText.Preview(Bytes);
    }

    /// <summary>
    /// Mixes good and bad parts so that many lines get past the command name and reach the checks
    /// on values.
    /// </summary>
    public static class Inputs
    {
        /// <summary>
        /// Includes values on both sides of a limit, such as 3600 and 3600.0001, 1000000 and
        /// 1000001, and 2147483647 and 2147483648, next to forms that other number readers might
        /// accept.
        /// </summary>
        private static readonly Gen<string> s_number = Gen.OneOf(
            Gen.Elements("0", "-0", "1", "2", "7", "-1", "0.5", "1.5e2", "1e400", "-1e400", "NaN", "Infinity", "-Infinity", "+3", "2147483647",
                "2147483648", "3600", "3600.0001", "1e300", "1000000", "1000001", "99999999999999999999", "0x10", "1,5", "\u0661\u0662", "½", "", "e", "--1", "1..2"),
            Gen.Choose(-20, 20).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        private static readonly Gen<string> s_name = Gen.Elements(
            "wait", "frames", "down", "move", "up", "drag", "tap", "dump", "screenshot", "pause", "resume", "quit",
            "Wait", "DRAG", "jump", "", "#", "wait#", "drag\u00A0");

        /// <summary>
        /// The numbers before each generator are weights: out of 11 parts, 6 are lists of numbers,
        /// 2 plain words, 2 file names and 1 noise. The number lists may have any length, so a
        /// command also meets too few or too many values.
        /// </summary>
        private static readonly Gen<string> s_rest = Gen.Frequency(
            (6, Gen.ListOf(s_number).Select(values => string.Join(" ", values))),
            (2, Gen.Elements("play", "settings", "nothing here", "", "\t")),
            (2, Gen.Elements("a.json", "sub/b c.json", "ü.json", "", ".", "x/", "../up.json").Select(name => $"{Here}/{name}")),
            (1, HostileText.Noise));

        /// <summary>
        /// Eight lines in ten are built from a name, a blank, values and perhaps a comment. The
        /// rest are blank or comment lines, stray line ends and marks, or noise.
        /// </summary>
        private static readonly Gen<string> s_line = Gen.Frequency(
            (8, from name in s_name
                from blank in Gen.Elements(" ", "\t", "  ", " \t ")
                from rest in s_rest
                from comment in Gen.Elements("", "", " # note", "#", " #drag 0 0 0")
                select name + blank + rest + comment),
            (1, Gen.Elements("", "   ", "# comment", "\r", "\uFEFFwait 1")),
            (1, HostileText.Noise));

        /// <summary>
        /// One kind of line end is used for the whole file, though a line may itself hold a lone CR
        /// and so add to the count.
        /// </summary>
        public static Arbitrary<ScriptFile> Scripts() => HostileText.Bytes(
                from lines in Gen.ListOf(s_line)
                from newline in Gen.Elements("\n", "\r\n", "\r")
                select string.Join(newline, lines))
            .Select(bytes => new ScriptFile(bytes))
            .ToArbitrary();
    }

    /// <summary>Scripts of well-formed lines only, with values at the edges of what they accept.</summary>
    public static class PlayableInputs
    {
        /// <summary>
        /// Each value is finite as a float, even 1e30, so down and move have to accept them all.
        /// </summary>
        private static readonly Gen<string> s_any = Gen.Elements("0", "-0", "1e-9", "0.25", "3", "-540", "960", "1e30", "-1e30", "2147483647", "-2147483648");

        /// <summary>
        /// Drags reach from -3 to 10 and to both ends of int, well outside the board's 0 to 7, so
        /// the game must cope with cells that do not exist and with sums that could overflow. One
        /// dump line names the folder itself, where no file can be written, and playing it must not
        /// throw.
        /// </summary>
        private static readonly Gen<string> s_line = Gen.OneOf(
            Gen.Elements("up", "pause", "resume", "frames 0", "wait 0", "tap play", "tap settings", "tap nothing", "# comment", "", $"dump {Here}/state.json", $"dump {Here}"),
            Gen.Choose(0, 90).Select(n => $"frames {n}"),
            Gen.Elements("0.01", "0.4", "1", "2.5").Select(seconds => $"wait {seconds}"),
            from name in Gen.Elements("down", "move")
            from x in s_any
            from y in s_any
            select $"{name} {x} {y}",
            from piece in Gen.Choose(0, 2)
            from column in Gen.OneOf(Gen.Choose(-3, 10), Gen.Elements(int.MinValue, int.MaxValue))
            from row in Gen.OneOf(Gen.Choose(-3, 10), Gen.Elements(int.MinValue, int.MaxValue))
            select $"drag {piece} {column} {row}");

        public static Arbitrary<ScriptFile> Scripts() => Gen.ListOf(s_line)
            .Select(lines => new ScriptFile(Encoding.UTF8.GetBytes(string.Join("\n", lines))))
            .ToArbitrary();
    }
}
