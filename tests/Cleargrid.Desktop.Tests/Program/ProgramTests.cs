/*
 * Runs the built program as a player or a script would and judges it by what is left behind: the
 * exit code, standard error, dumped states and the files in the data folder. Most tests write a
 * script of one command per line into a temporary folder, start the program through ProgramRun,
 * and then read the results. The refusals each have their code: 2 for bad usage, 3 for a data
 * folder in use, 4 for one that cannot be made, 5 for no usable display. Tests do not share files,
 * as each has its own folder.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

public sealed class ProgramTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-program-").FullName;

    /// <summary>
    /// Only the path is given here and nothing creates the folder beforehand. That is why several
    /// tests can take its absence afterwards as proof that a refused run wrote nothing there.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    [Fact]
    public void A_headless_run_on_a_fresh_folder_dumps_the_tutorial_scene()
    {
        var state = Path.Combine(_folder, "state.json");
        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--frames", "5", "--data-dir", Data, "--dump-state", state, "--seed", "7");

        // Assert.True with the errors as its message, here and below, so that a failed run shows
        // what the program complained about and not just a number.
        Assert.True(exitCode == 0, errors);
        Assert.Equal("Tut", (string?)JObject.Parse(File.ReadAllText(state))["scene"]);
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
        Assert.Contains("seed 7", File.ReadAllText(Path.Combine(Data, "cleargrid.log")));
    }

    [Fact]
    public void A_script_runs_its_dumps_in_order_skips_one_without_a_folder_and_quit_ends_the_run()
    {
        var script = Path.Combine(_folder, "run.txt");
        var early = Path.Combine(_folder, "early.json");
        var late = Path.Combine(_folder, "late.json");
        var nowhere = Path.Combine(_folder, "missing", "x.json");
        File.WriteAllLines(script, ["# the first scene is there before the first command", $"dump {early}", $"dump {nowhere}", "tap tut-skip", "frames 1", $"dump {late}", "quit", "frames 100000"]);

        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--script", script, "--data-dir", Data);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("Tut", (string?)JObject.Parse(File.ReadAllText(early))["scene"]);
        Assert.Equal("Game", (string?)JObject.Parse(File.ReadAllText(late))["scene"]);
        Assert.Contains($"run.txt:3: could not write the state to '{nowhere}'", errors);
        // The program must not create the missing folder to make the dump succeed.
        Assert.False(Directory.Exists(Path.GetDirectoryName(nowhere)));
    }

    [Fact]
    public void A_whole_tutorial_played_by_script_on_a_fresh_folder_hands_its_score_to_the_game_and_is_marked_done()
    {
        var script = Path.Combine(_folder, "tutorial.txt");
        var middle = Path.Combine(_folder, "middle.json");
        var state = Path.Combine(_folder, "end.json");
        // The first drag completes a lesson, so the dump after it shows lesson 1 and 83 points;
        // the other two bring the score to 290. The wait leaves time for the change to the game
        // scene before the final dump.
        File.WriteAllLines(script, ["frames 3", "drag 0 2 5", $"dump {middle}", "drag 0 5 2", "drag 0 3 3", "wait 1.5"]);

        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--seed", "9", "--script", script, "--data-dir", Data, "--dump-state", state);

        Assert.True(exitCode == 0, errors);
        var lesson = JObject.Parse(File.ReadAllText(middle));
        Assert.Equal("Tut", (string?)lesson["scene"]);
        Assert.Equal(1, (int?)lesson["lesson"]);
        Assert.Equal(83, (int?)lesson["score"]);
        var end = JObject.Parse(File.ReadAllText(state));
        Assert.Equal("Game", (string?)end["scene"]);
        Assert.Equal(290, (int?)end["score"]);
        // The lesson number belongs to the tutorial scene and is absent from a dump of the game.
        Assert.Null(end["lesson"]);
        Assert.Contains("\"tutorial\":1", File.ReadAllText(Path.Combine(Data, "prefs.json")));
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_game_every_time()
    {
        var script = Path.Combine(_folder, "game.txt");
        File.WriteAllLines(script, ["frames 3", "tap tut-skip", "frames 5", "drag 0 0 7", "drag 1 3 7", "drag 2 0 0", "wait 1"]);
        // Each run has a data folder of its own. With a shared one, the second run would find the
        // preferences the first had saved and not start from the same state.
        string Run(string name)
        {
            var state = Path.Combine(_folder, name + ".json");
            var (exitCode, _, errors) = ProgramRun.Start("--headless", "--seed", "42", "--script", script, "--data-dir", Path.Combine(_folder, name), "--dump-state", state);
            Assert.True(exitCode == 0, errors);
            return File.ReadAllText(state);
        }

        var first = Run("first");
        // Makes sure the script got past the tutorial; two equal dumps of the tutorial would say
        // little about the game.
        Assert.Contains("\"scene\":\"Game\"", first);
        Assert.Equal(first, Run("second"));
    }

    [Fact]
    public void Simulate_writes_its_report_and_nothing_in_the_data_folder_and_a_table_with_a_short_row_is_a_usage_error_naming_the_row()
    {
        var good = Path.Combine(_folder, "easy.json");
        var bad = Path.Combine(_folder, "short.json");
        var report = Path.Combine(_folder, "report");
        File.WriteAllText(good, "[{'weight':[0,0,0,0,0,0,0,1,0,0,0,1,0],'score':500},{'weight':[1,0,0,0,0,0,0,1,0,0,0,1,0],'score':900}]");
        // Rows are counted from 0, so the short second row is reported as row 1.
        File.WriteAllText(bad, "[{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':150},{'weight':[1,1,1],'score':300}]");

        // The data folder is pointed at, so that a lab that saved, logged or kept analytics there would show.
        var (exitCode, output, errors) = ProgramRun.Start(start => start.Environment["CLEARGRID_DATA_DIR"] = Data, "simulate", "--config", good, "--games", "6", "--jobs", "2", "--out", report);
        var (badCode, _, badErrors) = ProgramRun.Start("simulate", "--config", bad, "--out", Path.Combine(_folder, "none"));

        Assert.True(exitCode == 0, errors);
        Assert.Contains("score mean", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(report, "report.json")));
        Assert.True(File.Exists(Path.Combine(report, "tier-reach.png")));
        Assert.False(Directory.Exists(Data));
        Assert.Equal(ExitCodes.Usage, badCode);
        Assert.Contains("short.json: row 1 has 3 weights", badErrors, StringComparison.Ordinal);
        // The table is refused before the output folder is made.
        Assert.False(Directory.Exists(Path.Combine(_folder, "none")));
    }

    [Theory]
    [InlineData("frames 2\njump 3\n", ":2:", "jump")]
    [InlineData("wait soon\n", ":1:", "soon")]
    [InlineData("frames 1\n\n# note\ndown 10\n", ":4:", "down")]
    [InlineData("wait 1e300\n", ":1:", "from 0 to 3600")]
    [InlineData("frames 2\nframes 1000001\n", ":2:", "from 0 to 1000000")]
    public void A_malformed_script_line_exits_2_naming_the_line_and_writes_nothing_also_under_check(string text, string line, string word)
    {
        var script = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(script, text);

        // The same script is run plainly and then with --check. The data folder must be missing
        // after each pass, so the second starts from the same state as the first.
        foreach (var check in new[] { Array.Empty<string>(), ["--check"] })
        {
            var (exitCode, _, errors) = ProgramRun.Start(["--headless", "--script", script, "--data-dir", Data, .. check]);

            Assert.Equal(2, exitCode);
            Assert.Contains(line, errors);
            Assert.Contains(word, errors);
            Assert.False(Directory.Exists(Data));
        }
    }

    /// <summary>
    /// The first value is the text the error must contain and the rest are the arguments. {dir}
    /// stands for the temporary folder in both, as its name is not known when the attributes are
    /// compiled.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus", "--headless", "--frames", "1")]
    [InlineData("--frames", "--headless", "--frames", "many")]
    [InlineData("12x", "--window", "12x", "--frames", "1")]
    [InlineData("'noext' must be a file name ending in .png", "--screenshot", "noext", "--frames", "1")]
    [InlineData("--dump-state: the folder {dir}/missing does not exist", "--headless", "--frames", "1", "--dump-state", "{dir}/missing/x.json")]
    [InlineData("--screenshot: the folder {dir}/missing does not exist", "--frames", "1", "--screenshot", "{dir}/missing/x.png")]
    public void A_bad_option_exits_2_naming_it_and_writes_nothing(string named, params string[] args)
    {
        var (exitCode, _, errors) = ProgramRun.Start([.. args.Select(a => a.Replace("{dir}", _folder, StringComparison.Ordinal)), "--data-dir", Data]);

        Assert.Equal(2, exitCode);
        Assert.Contains(named.Replace("{dir}", _folder, StringComparison.Ordinal), errors);
        Assert.False(Directory.Exists(Data));
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")));
    }

    [Fact]
    public void A_second_program_on_the_same_folder_exits_3_naming_the_folder_and_touches_nothing()
    {
        // The test process itself plays the first program and keeps the lock until the using block
        // ends, after the last check.
        Assert.True(DataFolderLock.TryAcquire(Data, out var held));
        using (held)
        {
            // Sorted because the order in which a folder's files are listed is not guaranteed. The
            // list already includes the lock file.
            var before = Directory.GetFiles(Data).Order().ToArray();
            var (exitCode, _, errors) = ProgramRun.Start("--headless", "--frames", "1", "--data-dir", Data);

            Assert.Equal(3, exitCode);
            Assert.Contains(Data, errors);
            Assert.Equal(before, Directory.GetFiles(Data).Order().ToArray());
            Assert.Equal(0, new FileInfo(Path.Combine(Data, DataFolderLock.FileName)).Length);
        }
    }

    [Fact]
    public void Without_a_display_a_window_run_exits_5_and_writes_nothing()
    {
        var (exitCode, _, errors) = ProgramRun.Start(
            start =>
            {
                // Both variables have to go, since either one, for X11 or for Wayland, could still
                // lead to a display.
                start.Environment.Remove("DISPLAY");
                start.Environment.Remove("WAYLAND_DISPLAY");
            },
            "--frames", "1", "--data-dir", Data);

        Assert.Equal(5, exitCode);
        Assert.Contains("--headless", errors);
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void A_display_that_cannot_be_reached_exits_5_and_the_log_says_why()
    {
        // Here a display is named but does not answer, so the failure comes only when the window
        // is opened. Unlike the run with no display at all, this one has already made the data
        // folder and its log, where the reason is read.
        var display = Window.DisplayVariable.Unreachable();
        var (exitCode, _, errors) = ProgramRun.Start(start => start.Environment["DISPLAY"] = display, "--frames", "1", "--data-dir", Data);

        Assert.Equal(5, exitCode);
        Assert.Contains("--headless", errors);
        Assert.Contains($"the window could not be opened: X11: Failed to open display {display}", File.ReadAllText(Path.Combine(Data, FileLog.FileName)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_exits_4_not_3()
    {
        // A regular file stands where the parent folder should be, so the data folder cannot be
        // created whatever rights the user running the tests has.
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "not a folder");

        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--frames", "1", "--data-dir", Path.Combine(file, "data"));

        Assert.Equal(4, exitCode);
        Assert.Contains("a-file", errors);
    }

    /// <summary>
    /// The empty string adds a blank last line, so that run ends because the script is over; the
    /// other ends by the quit command. Both must save the best score.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("quit")]
    public void A_best_score_reached_in_a_game_is_kept_when_the_run_ends_before_the_game_does(string last)
    {
        Directory.CreateDirectory(Data);
        // With the tutorial marked as done the run starts in the game, where the drags are meant
        // to land.
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"tutorial\":1}");
        var script = Path.Combine(_folder, "best.txt");
        File.WriteAllLines(script, ["wait 1", "drag 0 0 0", "drag 1 3 0", "drag 2 5 3", last]);
        var state = Path.Combine(_folder, "state.json");

        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--seed", "7", "--script", script, "--data-dir", Data, "--dump-state", state);

        Assert.True(exitCode == 0, errors);
        var shown = (int)JObject.Parse(File.ReadAllText(state))["highScore"]!;
        // Without this, a script that scored nothing could pass by comparing one zero with
        // another.
        Assert.True(shown > 0, "the script scored nothing");
        // The key is "highScore" in the state dump but "highscore" in the preferences.
        Assert.Equal(shown, (int?)JObject.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")))["highscore"]);
    }

    [Fact]
    public void A_stop_request_from_the_system_ends_the_run_like_a_quit()
    {
        var state = Path.Combine(_folder, "state.json");

        // Hours of game time, far more than the run is given before the stop request comes.
        var script = Path.Combine(_folder, "long.txt");
        File.WriteAllLines(script, Enumerable.Repeat("wait 3600", 1000));

        // The start line is logged once a stop request is honoured.
        var (exitCode, _, errors) = ProgramRun.StartAndWaitFor(
            "Cleargrid starts in",
            process => Assert.Equal(0, Signals.Terminate(process.Id)),
            "--headless", "--script", script, "--data-dir", Data, "--dump-state", state);

        Assert.True(exitCode == 0, errors);
        Assert.Contains("SIGTERM received", errors, StringComparison.Ordinal);
        // A stopped run still writes the dump asked for on the command line and saves its
        // preferences, as one that quits does.
        Assert.True(File.Exists(state));
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
    }

    [Fact]
    public void A_run_that_logs_more_than_the_log_s_bound_rolls_it_over_as_it_goes_keeping_the_last_lines()
    {
        // Every line logs an error of about 95 bytes: some 9 MiB in all, over twice the bound.
        const int taps = 100_000;
        var script = Path.Combine(_folder, "taps.txt");
        File.WriteAllText(script, string.Concat(Enumerable.Repeat("tap nothing\n", taps)));

        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--script", script, "--data-dir", Data);

        // Standard error holds some 9 MiB here, so only its last 2000 characters are shown.
        // Math.Max keeps the start of the range from going negative when there are fewer.
        Assert.True(exitCode == 0, errors[Math.Max(0, errors.Length - 2000)..]);
        var log = Path.Combine(Data, FileLog.FileName);
        var rolled = log + FileLog.RolledOverSuffix;
        // The log is rolled over after the line that takes it past the bound, so a file may exceed
        // the bound by up to one line. Lines of about 95 bytes fit well within the 200 allowed.
        Assert.InRange(new FileInfo(log).Length, 1, FileLog.RollOverBytes + 200);
        Assert.InRange(new FileInfo(rolled).Length, FileLog.RollOverBytes + 1, FileLog.RollOverBytes + 200);
        // The run logs enough to roll over more than once, so finding just two files shows that a
        // later roll replaces the earlier rolled file.
        Assert.Equal([FileLog.FileName, FileLog.FileName + FileLog.RolledOverSuffix], Directory.GetFiles(Data, "*.log*").Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The two files hold the run's last lines, one after the other, to the very last.
        static int LineOf(string entry) => int.Parse(Regex.Match(entry, @"taps\.txt:(\d+):").Groups[1].Value, CultureInfo.InvariantCulture);
        var before = File.ReadLines(rolled).Last();
        var after = File.ReadLines(log).First();
        // Consecutive numbers across the two files show that no line was lost or written twice at
        // the roll.
        Assert.Equal(LineOf(before) + 1, LineOf(after));
        // The last tap must also be the last entry, so nothing may be logged after it when the run
        // ends normally.
        Assert.Equal(taps, LineOf(File.ReadLines(log).Last()));
    }

    [Fact]
    public void Script_screenshots_are_all_saved_even_right_before_quit_and_a_bad_path_is_only_logged()
    {
        Window.WindowCollection.RequireDisplay();
        var first = Path.Combine(_folder, "first.png");
        var second = Path.Combine(_folder, "second.png");
        var nowhere = Path.Combine(_folder, "shots", "x.png");
        var state = Path.Combine(_folder, "state.json");
        var script = Path.Combine(_folder, "shots.txt");

        // Pictures are written by the game as dumps are: never onto a pipe or through a link, never into the data folder.
        var pipe = Path.Combine(_folder, "pipe.png");
        var link = Path.Combine(_folder, "link.png");
        var inData = Path.Combine(Data, "shot.png");
        OddFiles.Make(OddFiles.Pipe, pipe);
        // The link is made before its target exists. The script saves first.png before it tries
        // the link, so by then the link leads to a real picture.
        File.CreateSymbolicLink(link, first);
        // The bad paths stand between the two good ones, so the second picture shows that the
        // failures did not stop the run. It comes right before quit, which must not cut off its
        // saving.
        File.WriteAllLines(script, ["frames 3", "screenshot /proc/no-such-place/x.png", $"screenshot {first}", $"screenshot {nowhere}", $"screenshot {pipe}", $"screenshot {link}", $"screenshot {inData}", $"screenshot {second}", "quit"]);

        var (exitCode, _, errors) = ProgramRun.Start("--script", script, "--data-dir", Data, "--dump-state", state, "--window", "270x480");

        Assert.True(exitCode == 0, errors);
        Assert.True(new FileInfo(first).Length > 0);
        // These four bytes open every PNG file, so the picture has real image data at its start
        // and not just a length.
        Assert.Equal<byte>([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(second)[..4]);
        Assert.True(File.Exists(state));
        var log = File.ReadAllText(Path.Combine(Data, "cleargrid.log"));
        Assert.Contains("/proc/no-such-place/x.png", log);
        Assert.Contains(nowhere, log);
        Assert.Contains($"could not save the screenshot '{pipe}': {pipe} is a device, a pipe or a socket", log);
        Assert.Contains($"could not save the screenshot '{link}': {link} is a symbolic link", log);
        Assert.Contains($"could not save the screenshot '{inData}': {inData} is in the data folder", log);
        Assert.False(Directory.Exists(Path.GetDirectoryName(nowhere)));
        Assert.Equal(PathKind.Special, PathKinds.OfEntry(pipe));
        // The link still points where it did, so the screenshot did not put a regular file in its
        // place.
        Assert.Equal(first, new FileInfo(link).LinkTarget);
        Assert.False(File.Exists(inData));
    }

    /// <summary>
    /// An IOException while deleting is ignored, so a leftover temporary folder does not fail a
    /// test that passed. Other exceptions, such as UnauthorizedAccessException, still come through.
    /// </summary>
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
