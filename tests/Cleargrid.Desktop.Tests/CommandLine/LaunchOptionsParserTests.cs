/*
 * Pins what LaunchOptionsParser.Parse makes of a command line: options to run with, a usage error,
 * or help or version text to print. Tables of good and bad lines feed theories that compare the
 * whole options object or look for the fragment of the message that names the culprit. Further
 * tests hold the help text and the README to the same control names, exit codes and limits, and
 * check that problems are collected, control characters escaped and files left alone. The README
 * is found through Repository.Root, so those tests need the repository at hand.
 */
using System.Text.RegularExpressions;
using Cleargrid.Ads;
using Cleargrid.App.Automation;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Lab;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Cleargrid.Pieces;
using Cleargrid.Presentation;
using Cleargrid.SceneBuilders;

namespace Cleargrid.Desktop.Tests.CommandLine;

public sealed class LaunchOptionsParserTests
{
    /// <summary>
    /// Each row names only what differs from the defaults; the objects are compared whole, so an
    /// option that disturbs another property fails too. A seed given before or after simulate lands
    /// both in Seed and in the lab's settings, so rows with one set it twice. A sweep without a
    /// step gets 1: "15:Z0=3..5" becomes TableSweep(15, Z0, 3, 5, 1). Rows such as --frames 0 and
    /// 1000000, --window 1x16384 and --jobs 256 sit on the limits themselves, and the bad lines
    /// below hold neighbours just outside.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodLines => new()
    {
        { [], new LaunchOptions() },
        { ["play"], new LaunchOptions() },
        { ["cleargrid", "play"], new LaunchOptions() },
        { ["simulate"], new LaunchOptions { Command = LaunchCommand.Simulate, Lab = new LabOptions() } },
        {
            ["--seed", "9", "simulate", "--config", "hard.json", "--baseline", "default", "--games", "50", "--jobs", "2", "--bot", "random", "--max-moves", "300", "--out", "lab"],
            new LaunchOptions
            {
                Command = LaunchCommand.Simulate,
                Seed = 9,
                Lab = new LabOptions
                {
                    ConfigPaths = ["hard.json"],
                    BaselinePath = "default",
                    OutDir = "lab",
                    Settings = new LabSettings { Seed = 9, Games = 50, Jobs = 2, Bot = BotKind.Random, MaxMoves = 300 },
                },
            }
        },
        { ["--seed", "42", "play"], new LaunchOptions { Seed = 42 } },
        { ["play", "--seed=18446744073709551615"], new LaunchOptions { Seed = ulong.MaxValue } },
        { ["--window", "540x960"], new LaunchOptions { Window = new WindowSize(540, 960) } },
        { ["--window", "1080X1920", "--fullscreen"], new LaunchOptions { Window = new WindowSize(1080, 1920), Fullscreen = true } },
        { ["--config-url", "https://config.example.test/cleargrid.json"], new LaunchOptions { ConfigUrl = new Uri("https://config.example.test/cleargrid.json") } },
        { ["--config-url", "http://127.0.0.1:8080/c"], new LaunchOptions { ConfigUrl = new Uri("http://127.0.0.1:8080/c") } },
        { ["--fps", "30"], new LaunchOptions { FrameRate = FrameRateCap.Of(30) } },
        { ["--fps", "1000", "--window", "540x960"], new LaunchOptions { FrameRate = FrameRateCap.Of(1000), Window = new WindowSize(540, 960) } },
        { ["play", "--fps=max"], new LaunchOptions { FrameRate = FrameRateCap.Uncapped } },
        { ["--fps", "MAX"], new LaunchOptions { FrameRate = FrameRateCap.Uncapped } },
        { ["--headless", "--frames", "0"], new LaunchOptions { Headless = true, Frames = 0 } },
        { ["--headless", "--frames", "1000000"], new LaunchOptions { Headless = true, Frames = 1_000_000 } },
        { ["--window", "1x16384"], new LaunchOptions { Window = new WindowSize(1, 16384) } },
        { ["--daily", "2026-12-25", "--seed", "3"], new LaunchOptions { Daily = new DateOnly(2026, 12, 25), Seed = 3 } },
        { ["--headless", "--daily=2027-01-01", "--frames", "1"], new LaunchOptions { Daily = new DateOnly(2027, 1, 1), Headless = true, Frames = 1 } },
        { ["--ad-delay", "3600"], new LaunchOptions { AdDelay = 3600 } },
        {
            ["simulate", "--config", "a.json", "--config", "default", "--baseline", "b.json"],
            new LaunchOptions { Command = LaunchCommand.Simulate, Lab = new LabOptions { ConfigPaths = ["a.json", "default"], BaselinePath = "b.json" } }
        },
        {
            ["simulate", "--sweep", "0:O0=0..8:4"],
            new LaunchOptions { Command = LaunchCommand.Simulate, Lab = new LabOptions { Sweep = new TableSweep(0, Shape.ShapeType.O0, 0, 8, 4) } }
        },
        {
            ["simulate", "--sweep", "15:Z0=3..5", "--config", "a.json"],
            new LaunchOptions { Command = LaunchCommand.Simulate, Lab = new LabOptions { ConfigPaths = ["a.json"], Sweep = new TableSweep(15, Shape.ShapeType.Z0, 3, 5, 1) } }
        },
        { ["simulate", "--jobs", "256"], new LaunchOptions { Command = LaunchCommand.Simulate, Lab = new LabOptions { Settings = new LabSettings { Jobs = 256 } } } },
        {
            ["simulate", "--seed", "5"],
            new LaunchOptions { Command = LaunchCommand.Simulate, Seed = 5, Lab = new LabOptions { Settings = new LabSettings { Seed = 5 } } }
        },
        { ["--ad-delay", "2.5", "--ad-fill", "0", "--ad-fail-show"], new LaunchOptions { AdDelay = 2.5, AdFill = 0, AdFailShow = true } },
        { ["--ad-delay", "0", "--ad-fill", "1"], new LaunchOptions { AdDelay = 0, AdFill = 1 } },
        { ["icon", "out/cleargrid.png"], new LaunchOptions { Command = LaunchCommand.Icon, IconPath = "out/cleargrid.png" } },
        { ["--headless", "--script", "my demo.txt"], new LaunchOptions { Headless = true, ScriptPath = "my demo.txt" } },
        {
            ["--data-dir", "data", "--test-ads", "--script", "s.txt", "--frames", "600", "--screenshot", "shot.png", "--dump-state", "state.json"],
            new LaunchOptions { DataDir = "data", TestAds = true, ScriptPath = "s.txt", Frames = 600, ScreenshotPath = "shot.png", DumpStatePath = "state.json" }
        },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_lines_give_options(string[] args, LaunchOptions expected)
    {
        var result = LaunchOptionsParser.Parse(args);

        // Checked first, with the parser's text as the message, so a refused line shows its reason
        // instead of a bare mismatch of options.
        Assert.True(result.ShouldRun, result.Text);
        Assert.Equal(ExitCodes.Ok, result.ExitCode);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// The second string is a fragment the message must contain, often the option with the quoted
    /// value. Many rows lie one step outside a limit: 1000001 frames, 257 jobs, 1001 frames per
    /// second. Both ends of a sweep count, so 0..1000 plays 1001 tables against at most 200. Other
    /// rows are sound option by option and fail only together, as --fps with --headless, or
    /// --window with simulate. A seed before the command and another after it still count as given
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "'--frobnicate'")]
    [InlineData("play extra", "'extra'")]
    [InlineData("play play", "'play'")]
    [InlineData("--SEED 1", "'--SEED'")]
    [InlineData("--window 12x", "--window: '12x'")]
    [InlineData("--window 0x100", "--window: '0x100'")]
    [InlineData("--window 540x99999", "--window: '540x99999'")]
    [InlineData("--window -540x960", "--window")]
    [InlineData("--window big", "--window: 'big'")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--frames 1.5", "--frames: '1.5'")]
    [InlineData("--frames 99999999999", "--frames: '99999999999'")]
    [InlineData("--frames 1000001", "--frames: '1000001' is not a whole number from 0 to 1000000")]
    [InlineData("--ad-delay 3600.5", "--ad-delay: '3600.5' is not a number from 0 to 3600")]
    [InlineData("--seed 1 simulate --seed 2", "--seed is given twice")]
    [InlineData("--fps 0", "--fps: '0'")]
    [InlineData("--fps 1001", "--fps: '1001'")]
    [InlineData("--fps 59.94", "--fps: '59.94'")]
    [InlineData("--fps unlimited", "--fps: 'unlimited'")]
    [InlineData("--fps", "--fps")]
    [InlineData("--headless --frames 5 --fps max", "--fps")]
    [InlineData("--seed abc", "--seed: 'abc'")]
    [InlineData("--seed -1", "--seed")]
    [InlineData("--seed 18446744073709551616", "--seed: '18446744073709551616'")]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed 1 --seed 2", "--seed")]
    [InlineData("--config-url ftp://files.example.test/c.json", "--config-url: 'ftp://files.example.test/c.json'")]
    [InlineData("--config-url config.example.test/c.json", "--config-url: 'config.example.test/c.json'")]
    [InlineData("--config-url /etc/config.json", "--config-url: '/etc/config.json'")]
    [InlineData("--headless --frames 5 --screenshot shot.png", "--screenshot")]
    [InlineData("--ad-fill 1.5", "--ad-fill: '1.5'")]
    [InlineData("--ad-fill -0.5", "--ad-fill")]
    [InlineData("--ad-fill NaN", "--ad-fill: 'NaN'")]
    [InlineData("--ad-delay 1e9", "--ad-delay: '1e9'")]
    [InlineData("--ad-delay soon", "--ad-delay: 'soon'")]
    [InlineData("--ad-fail-show yes", "'yes'")]
    [InlineData("--headless", "--headless")]
    [InlineData("--headless --dump-state s.json", "--headless")]
    [InlineData("--headless false --frames 1", "'false'")]
    [InlineData("--version --seed 1", "--version")]
    [InlineData("@more-arguments.txt", "'@more-arguments.txt'")]
    [InlineData("simulate --games 0", "--games: '0'")]
    [InlineData("simulate --jobs 257", "--jobs: '257'")]
    [InlineData("simulate --bot clever", "--bot: 'clever'")]
    [InlineData("simulate --sweep 0:O0=0-8", "--sweep: '0:O0=0-8' is not written as TIER:SHAPE=FROM..TO[:STEP]")]
    [InlineData("simulate --sweep 0:Q9=0..8", "--sweep: 'Q9' is not a shape type")]
    [InlineData("simulate --sweep 0:7=0..8", "--sweep: '7' is not a shape type")]
    [InlineData("simulate --sweep 0:O0=8..0", "--sweep: '0:O0=8..0': FROM 8 is above TO 0")]
    [InlineData("simulate --sweep 0:O0=0..8:0", "the step is a whole number of at least 1")]
    [InlineData("simulate --sweep 0:O0=0..1000", "plays 1001 tables; a sweep plays at most 200")]
    [InlineData("simulate --sweep 0:O0=0..99999999999", "a number is too large")]
    [InlineData("simulate --sweep 0:O0=0..8 --config a.json --config b.json", "--sweep varies one table")]
    [InlineData("simulate --max-moves x", "--max-moves: 'x'")]
    [InlineData("simulate --headless", "'--headless'")]
    [InlineData("--window 540x960 simulate", "--window")]
    [InlineData("--config-url ftp://h/c simulate", "--config-url: 'ftp://h/c'")]
    [InlineData("play --games 5", "'--games'")]
    [InlineData("icon", "missing for command: 'icon'")]
    [InlineData("icon icon.svg", "icon: 'icon.svg' must be a file name ending in .png")]
    [InlineData("--seed 1 icon a.png", "--seed is an option of play; icon does not take it")]
    [InlineData("--headless icon a.png", "--headless is an option of play")]
    [InlineData("icon a.png b.png", "'b.png'")]
    [InlineData("--daily 2026-02-30", "--daily: '2026-02-30'")]
    [InlineData("--daily 25.12.2026", "--daily: '25.12.2026'")]
    public void Bad_lines_exit_2_and_name_the_option(string line, string named)
    {
        // Splitting at single spaces means that no argument in the table can hold a space; lines
        // that need one pass an array, as the next test does.
        var result = LaunchOptionsParser.Parse(line.Split(' '));

        Assert.False(result.ShouldRun);
        // A refused line yields no options at all, not the part that parsed, so a caller cannot
        // start with half of them.
        Assert.Null(result.Options);
        Assert.Equal(ExitCodes.Usage, result.ExitCode);
        Assert.True(result.IsError);
        Assert.Contains(named, result.Text, StringComparison.Ordinal);
        Assert.Contains("--help", result.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--script")]
    [InlineData("--dump-state")]
    public void An_empty_path_is_a_usage_error(string option)
    {
        // The blank value is passed as an argument of its own, since splitting a line at spaces
        // could not produce it. The valid --frames 1 after it leaves the path as the thing to
        // complain about.
        var result = LaunchOptionsParser.Parse([option, "  ", "--frames", "1"]);

        Assert.Equal(ExitCodes.Usage, result.ExitCode);
        Assert.Contains(option, result.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last two strings are text that must and must not appear, so a row shows both that the
    /// command's own options are listed and that another command's are left out. Help wins over an
    /// unknown option, as the --frobnicate row shows. The check for absence is a plain substring
    /// search: any word containing "icon" added to the general help would break that row.
    /// </summary>
    [Theory]
    [InlineData("--help", "--window", "--games")]
    [InlineData("-h", "--dump-state", "--games")]
    [InlineData("play --help", "--window", "--baseline")]
    [InlineData("play --help", "--fps <N|max>", "--jobs")]
    [InlineData("simulate -?", "--baseline", "--window")]
    [InlineData("simulate --help", "--max-moves", "--dump-state")]
    [InlineData("simulate --help", "  2  usage error", "the data folder is in use")]
    [InlineData("--help", "the data folder is in use", "the report is on standard output")]
    [InlineData("--help", "simulate", "icon")]
    [InlineData("--frobnicate --help", "--dump-state", "--jobs")]
    public void Help_is_text_to_print_with_exit_0_and_lists_the_options_of_its_command(string line, string listed, string notListed)
    {
        var result = LaunchOptionsParser.Parse(line.Split(' '));

        Assert.False(result.ShouldRun);
        Assert.False(result.IsError);
        Assert.Contains("cleargrid", result.Text, StringComparison.Ordinal);
        Assert.Contains("--seed", result.Text, StringComparison.Ordinal);
        Assert.Contains(listed, result.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(notListed, result.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_and_the_README_both_name_every_tap_control_and_every_exit_code()
    {
        var help = LaunchOptionsParser.Parse(["--help"]).Text;
        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));

        // The names come from the constants of the scene builders, so renaming a control fails
        // here until the help and the README follow. The list is kept by hand: a new control is
        // covered only once it is added.
        foreach (var control in new[] { TutorialScene.SkipName, PopupContinueBuilder.WatchName, PopupContinueBuilder.CloseName, AdStage.CloseName, PopupGameOverBuilder.NewGameName,
            SettingsPanelBuilder.OpenName, SettingsPanelBuilder.SoundName, SettingsPanelBuilder.MusicName, SettingsPanelBuilder.VibrationName, SettingsPanelBuilder.PatternsName, SettingsPanelBuilder.CloseName,
            SettingsPanelBuilder.EffectsVolumeName, SettingsPanelBuilder.MusicVolumeName, SettingsPanelBuilder.LessonsName,
            SettingsPanelBuilder.RestartName, SettingsPanelBuilder.RestartYesName, SettingsPanelBuilder.RestartNoName })
        {
            Assert.Contains(control, help, StringComparison.Ordinal);
            Assert.Contains($"`{control}`", readme, StringComparison.Ordinal);
        }

        foreach (var code in new[] { ExitCodes.Ok, ExitCodes.Failure, ExitCodes.Usage, ExitCodes.DataFolderInUse, ExitCodes.DataFolderUnusable, ExitCodes.NoWindow })
        {
            // In multi-line mode ^ matches at the start of a line, so a digit elsewhere in the
            // text does not count. The help needs the code after two spaces and before two more;
            // the README needs it as the first cell of a table row.
            Assert.Matches($"(?m)^  {code}  ", help);
            Assert.Matches($"(?m)^\\| {code} \\|", readme);
        }
    }

    /// <summary>
    /// Rows hold the help line to ask for, the option and the wording its description must contain.
    /// Where a limit is a constant, the wording is built from it, so raising WindowSize.MaxSide
    /// fails this test until both texts are updated. The seed has a row for each command because
    /// the lab's help also states a default.
    /// </summary>
    public static TheoryData<string, string, string> Limits => new()
    {
        { "--help", "--seed", $"0 to {ulong.MaxValue}" },
        { "--help", "--ad-delay", "0 to 3600" },
        { "--help", "--ad-fill", "0 to 1" },
        { "--help", "--window", $"1 to {WindowSize.MaxSide}" },
        { "--help", "--fps", $"1 to {FrameRateCap.MaxPerSecond}" },
        { "--help", "--fps", "not with --headless" },
        { "--help", "--frames", $"0 to {FramesCommand.Max}" },
        { "--help", "--screenshot", "not with --headless" },
        { "--help", "--dump-state", "outside the data folder" },
        { "simulate --help", "--games", "at least 1" },
        { "simulate --help", "--seed", $"0 to {ulong.MaxValue} (default {LabSettings.DefaultSeed})" },
        { "simulate --help", "--jobs", "1 to 256" },
        { "simulate --help", "--max-moves", "at least 1" },
    };

    /// <summary>The limits each option enforces are told where it is described, in its help entry and in its row of the README's tables.</summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void Help_and_the_README_state_the_limits_each_option_enforces(string helpLine, string option, string stated)
    {
        // Line endings are made \n here and in the README because the patterns below look for \n,
        // and a checkout may hold \r\n.
        var help = LaunchOptionsParser.Parse(helpLine.Split(' ')).Text.ReplaceLineEndings("\n");
        var lab = helpLine.StartsWith("simulate", StringComparison.Ordinal);
        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md")).ReplaceLineEndings("\n");

        // An entry is the line that starts with two spaces, the option and a <placeholder>, plus
        // the following lines indented by four spaces or more. The next option, indented by two,
        // or a blank line ends it, so a limit stated under a neighbouring option cannot satisfy
        // the check. The doubled braces give {4,} once the string is interpolated.
        var entry = Regex.Match(help, $@"(?m)^  {Regex.Escape(option)} <[^>]+>.*(\n {{4,}}\S.*)*");
        Assert.True(entry.Success, $"{helpLine} has no entry for {option}");
        // Runs of white space become one space, so a limit wrapped over two lines, "0 to" and then
        // "3600", still reads "0 to 3600".
        Assert.Contains(stated, Regex.Replace(entry.Value, @"\s+", " "), StringComparison.Ordinal);

        // The lab's options have a table of their own, after the game's.
        var tables = readme.Split("## The difficulty lab", 2);
        // The heading must stay in the README word for word: without it the split gives one piece
        // and tables[1] throws. The space or backtick required after the option stops --ad-fail
        // from matching a row for --ad-fail-show.
        var row = Regex.Match(lab ? tables[1] : tables[0], $@"(?m)^\| `{Regex.Escape(option)}[ `].*$");
        Assert.True(row.Success, $"the README has no row for {option}");
        // Backticks go, and so do commas between a digit and three more digits: "0 to 1,000,000"
        // in the README is compared as "0 to 1000000". A comma followed by a space stays.
        Assert.Contains(stated, Regex.Replace(row.Value, @"`|(?<=\d),(?=\d{3})", string.Empty), StringComparison.Ordinal);
    }

    [Fact]
    public void The_lab_s_help_lists_its_seed_among_its_own_options_before_help()
    {
        var help = LaunchOptionsParser.Parse(["simulate", "--help"]).Text;

        var games = help.IndexOf("--games <N>", StringComparison.Ordinal);
        var seed = help.IndexOf("--seed <S>", StringComparison.Ordinal);
        var jobs = help.IndexOf("--jobs <J>", StringComparison.Ordinal);
        // IndexOf gives -1 for missing text, so a seed entry that is not there cannot come after
        // --games and fails as well.
        Assert.True(games < seed && seed < jobs, help);
        // The first --help in the text counts, so mentioning it in a usage line above the options
        // would fail this too.
        Assert.True(seed < help.IndexOf("--help", StringComparison.Ordinal), help);
    }

    [Fact]
    public void Version_is_text_to_print_with_exit_0()
    {
        var result = LaunchOptionsParser.Parse(["--version"]);

        Assert.False(result.ShouldRun);
        Assert.Equal(ExitCodes.Ok, result.ExitCode);
        Assert.Matches(@"^cleargrid \d+\.\d+", result.Text);
        // A '+' introduces build metadata in a version such as 1.2.0+abc; the printed version must
        // leave that part out.
        Assert.DoesNotContain("+", result.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The line holds three unrelated mistakes, a bad number, a bad size and an unknown option, so
    /// a parser that stopped at the first would fail.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_line_is_reported()
    {
        var result = LaunchOptionsParser.Parse(["--seed", "x", "--window", "1x", "--nope"]);

        Assert.Contains("--seed", result.Text, StringComparison.Ordinal);
        Assert.Contains("--window", result.Text, StringComparison.Ordinal);
        Assert.Contains("--nope", result.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Control_characters_of_a_quoted_argument_are_shown_as_escapes_so_each_problem_keeps_its_own_line()
    {
        // The value holds a real line feed and a real escape character; ESC [2J is the terminal
        // sequence that clears the screen, and it must not reach the output raw.
        var result = LaunchOptionsParser.Parse(["--window", "1x\n\u001b[2J", "--nope"]);

        Assert.DoesNotContain('\u001b', result.Text);
        Assert.Contains("'1x\\u000A\\u001B[2J'", result.Text, StringComparison.Ordinal);
        // Three lines are the --window problem, the --nope problem and the hint to the help; a raw
        // line feed from the value would make four.
        Assert.Equal(3, result.Text.Split('\n').Length);
    }

    [Fact]
    public void Parsing_touches_no_file()
    {
        // Only the name is made here, and the Guid makes it new, so if the folder exists
        // afterwards, parsing created it.
        var folder = Path.Combine(Path.GetTempPath(), $"cleargrid-parse-{Guid.NewGuid():N}");
        var argumentFile = Path.Combine(Path.GetTempPath(), $"cleargrid-args-{Guid.NewGuid():N}.txt");
        // The file exists and holds a valid line, so the refusal below cannot come from a missing
        // or malformed file.
        File.WriteAllText(argumentFile, "--seed 5");
        try
        {
            // A complete line that is accepted, so the parser gets through all of its checks with
            // paths that do not exist.
            var withFolder = LaunchOptionsParser.Parse(["--data-dir", folder, "--dump-state", Path.Combine(folder, "s.json"), "--headless", "--frames", "1"]);
            var withArgumentFile = LaunchOptionsParser.Parse(["@" + argumentFile]);

            Assert.True(withFolder.ShouldRun);
            Assert.False(Directory.Exists(folder));
            Assert.Equal(ExitCodes.Usage, withArgumentFile.ExitCode);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the file in the
            // temporary folder.
            File.Delete(argumentFile);
        }
    }
}
