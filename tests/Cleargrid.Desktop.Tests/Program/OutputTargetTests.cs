/*
 * Aims the program's state dumps and screenshots at paths they must not replace and checks that
 * the targets survive. The constructor lays out a data folder with preferences, a pipe, a symbolic
 * link to a file with known content, and an empty folder. A bad target on the command line must
 * stop the program before the run, while one in a script is logged and skipped. AssertUntouched
 * then looks at the laid-out targets again, and a last test checks that the lock still keeps a
 * second program out.
 */
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>Dumps and screenshots go to a regular file, new or replaced, and never onto a pipe, a link, a device, a folder or the data folder's files.</summary>
public sealed class OutputTargetTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-outputs-").FullName;

    public OutputTargetTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Prefs, "{\"tutorial\":1}");
        File.WriteAllText(Elsewhere, "kept");
        OddFiles.Make(OddFiles.Pipe, In("pipe"));
        File.CreateSymbolicLink(In("link"), Elsewhere);
        Directory.CreateDirectory(In("folder"));
    }

    private string Data => In("data");

    private string Prefs => Path.Combine(Data, "prefs.json");

    /// <summary>
    /// The constructor does not make this file, so finding it in the data folder means a run got as
    /// far as taking the lock.
    /// </summary>
    private string Lock => Path.Combine(Data, DataFolderLock.FileName);

    private string Elsewhere => In("elsewhere.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The columns are the option, its target, a part of the expected message, and whether --check
    /// is added. Relative targets are taken from the temporary folder, rooted ones as they are.
    /// </summary>
    public static TheoryData<string, string, string, bool> CommandLineTargets => new()
    {
        { "--dump-state", "pipe", "is a device, a pipe or a socket", false },
        { "--dump-state", "pipe", "is a device, a pipe or a socket", true },
        { "--dump-state", "link", "is a symbolic link", false },
        { "--dump-state", "folder", "is a folder", true },
        { "--dump-state", "data/cleargrid.lock", "is in the data folder", false },
        { "--dump-state", "data/prefs.json", "is in the data folder", false },
        { "--dump-state", "data/prefs.json", "is in the data folder", true },
        { "--screenshot", "data/shot.png", "is in the data folder", true },

        // The machine's own devices only ever with --check: a run that went wrong would replace them.
        { "--dump-state", "/dev/full", "/dev/full is a device", true },
        { "--dump-state", "/dev/null", "/dev/null is a device", true },
    };

    [Theory]
    [MemberData(nameof(CommandLineTargets))]
    public void An_output_option_aimed_at_what_it_must_not_replace_exits_2_before_the_run(string option, string target, string problem, bool check)
    {
        var path = Path.IsPathRooted(target) ? target : In(target);
        var args = new List<string> { "--data-dir", Data, option, path };
        // Dumps are tried headless. A screenshot is tried without --headless, yet needs no display
        // here, as the refusal comes before a window would open.
        args.AddRange(option == "--dump-state" ? ["--headless", "--frames", "1"] : ["--frames", "1"]);
        if (check)
        {
            args.Add("--check");
        }

        var (exitCode, _, errors) = ProgramRun.Start([.. args]);

        Assert.Equal(ExitCodes.Usage, exitCode);
        Assert.Contains($"cleargrid: {option}: ", errors, StringComparison.Ordinal);
        Assert.Contains(problem, errors, StringComparison.Ordinal);
        AssertUntouched();

        // Refused before the run: the game did not even start its log.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));
        Assert.Equal("{\"tutorial\":1}", File.ReadAllText(Prefs));
    }

    [Fact]
    public void A_script_dump_aimed_at_what_it_must_not_replace_is_logged_and_skipped_and_the_run_goes_on()
    {
        var good = In("good.json");
        // The last target is spelled through "folder/.." and only turns out to be in the data
        // folder once the path is resolved, so comparing the text of the paths would miss it.
        string[] targets = [In("pipe"), In("link"), In("folder"), Lock, Prefs, Path.Combine(_folder, "folder", "..", "data", "state.json")];
        string[] problems = ["is a device, a pipe or a socket", "is a symbolic link", "is a folder", "is in the data folder", "is in the data folder", "is in the data folder"];
        var script = In("dumps.txt");
        // Target i stands on script line i + 1, which is how the log names it: the pipe is
        // dumps.txt:1 and the preferences are dumps.txt:5. The last dump shows that the run went
        // on after six refusals.
        File.WriteAllLines(script, [.. targets.Select(target => $"dump {target}"), "tap tut-skip", $"dump {good}"]);

        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--seed", "3", "--script", script, "--data-dir", Data);

        Assert.True(exitCode == 0, errors);
        for (var i = 0; i < targets.Length; i++)
        {
            Assert.Contains($"dumps.txt:{i + 1}: could not write the state to '{targets[i]}': ", errors, StringComparison.Ordinal);
            // Single also requires that each refused dump is logged on one line only.
            Assert.Contains(problems[i], errors.Split('\n').Single(line => line.Contains($"dumps.txt:{i + 1}:", StringComparison.Ordinal)), StringComparison.Ordinal);
        }

        Assert.Equal("Game", (string?)JObject.Parse(File.ReadAllText(good))["scene"]);
        AssertUntouched();

        // What the game itself keeps is its own: the store's best score and flags, not a state dump.
        Assert.Null(JObject.Parse(File.ReadAllText(Prefs))["scene"]);
        Assert.False(File.Exists(Path.Combine(Data, "state.json")));
        Assert.Equal(0, new FileInfo(Lock).Length);
    }

    [Fact]
    public void A_dump_aimed_at_the_running_game_s_lock_leaves_the_lock_working_so_a_second_program_on_the_folder_is_still_refused()
    {
        Window.WindowCollection.RequireDisplay();

        // A window run stays open once its script is done: it holds the lock until it is told to stop.
        var script = In("lock.txt");
        File.WriteAllLines(script, ["frames 2", $"dump {Lock}", "frames 2", "dump " + In("after.json")]);
        (int ExitCode, string Output, string Errors) second = default;
        // The callback runs while the first program is still open and holding the lock, so the
        // second one meets a held folder. The stop signal must follow, or the first would stay
        // open until ProgramRun's 120-second limit killed it and threw.
        var (exitCode, _, errors) = ProgramRun.StartAndWaitFor(
            "lock.txt:2: could not write the state to",
            first =>
            {
                second = ProgramRun.Start("--headless", "--frames", "1", "--data-dir", Data);
                Assert.Equal(0, Signals.Terminate(first.Id));
            },
            "--script", script, "--data-dir", Data, "--window", "270x480");

        Assert.True(exitCode == 0, errors);
        Assert.Contains("is in the data folder", errors, StringComparison.Ordinal);
        Assert.Equal(ExitCodes.DataFolderInUse, second.ExitCode);
        Assert.Contains("in use by another running program", second.Errors, StringComparison.Ordinal);
        // The refused dump left no bytes in the lock file.
        Assert.Equal(0, new FileInfo(Lock).Length);
    }

    private string In(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Checks the kind of each entry as well as its content, since a dump that replaced the pipe or
    /// the link would leave a regular file under the same name.
    /// </summary>
    private void AssertUntouched()
    {
        Assert.Equal(PathKind.Special, PathKinds.OfEntry(In("pipe")));
        Assert.Equal(PathKind.SymbolicLink, PathKinds.OfEntry(In("link")));
        Assert.Equal(Elsewhere, new FileInfo(In("link")).LinkTarget);
        // A dump written through the link would leave the link as it was and show only here.
        Assert.Equal("kept", File.ReadAllText(Elsewhere));
        Assert.Empty(Directory.GetFileSystemEntries(In("folder")));
        // The devices are checked after every run, so a dump that replaced one is noticed at once.
        Assert.Equal(PathKind.Special, PathKinds.OfEntry("/dev/full"));
        Assert.Equal(PathKind.Special, PathKinds.OfEntry("/dev/null"));
    }
}
