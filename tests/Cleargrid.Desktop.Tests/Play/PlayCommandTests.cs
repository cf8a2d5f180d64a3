/*
 * Runs ./play as a real process with the display variables removed, and judges it by exit code,
 * standard error and the files it leaves. The signal test lists the processes below ./play while
 * the game is up, sends the signal, and after the exit polls /proc until the listed ones have
 * ended. The other tests let the command finish by itself and look at the usage error, the
 * simulation and the place of the built program. Reading /proc ties the process checks to Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Cleargrid.Desktop.Tests.Program;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Play;

/// <summary>./play as a player runs it on a machine without a display: the game on a virtual screen of its own.</summary>
public sealed class PlayCommandTests : IDisposable
{
    /// <summary>
    /// Bounds the wait in AllEnd for processes that should end after the game has.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-play-").FullName;

    /// <summary>
    /// No test creates this folder itself, so whether it exists tells whether the program got as
    /// far as making it.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    [Theory]
    [InlineData(Signals.Interrupt, "SIGINT")]
    [InlineData(Signals.Stop, "SIGTERM")]
    [InlineData(Signals.HangUp, "SIGHUP")]
    public void A_signal_to_play_ends_the_game_as_a_quit_and_the_virtual_screen_with_it(int signal, string name)
    {
        var state = Path.Combine(_folder, "state.json");
        List<(int Id, string Name)> started = [];

        // The start line is logged once the game listens for signals; it may not have drawn a frame yet.
        var (exitCode, _, errors) = ProgramRun.Play(
            WithoutDisplay,
            "Cleargrid starts in",
            process =>
            {
                // The list has to be taken before the signal: when a process ends, its children
                // get another parent and can no longer be found below ./play.
                started = DescendantsOf(process.Id);
                Assert.Equal(0, Signals.Send(process.Id, signal));
            },
            "--data-dir", Data, "--dump-state", state, "--window", "270x480");

        Assert.True(exitCode == 0, errors);
        Assert.Contains($"{name} received; the run ends as on a quit.", errors, StringComparison.Ordinal);
        // Parse throws on cut-off or empty text, so this shows that the state file was written out
        // in full.
        Assert.NotNull(JObject.Parse(File.ReadAllText(state)));
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
        Assert.DoesNotContain("X connection", errors, StringComparison.Ordinal);

        // Whatever ./play started beside the game must go with it.
        Assert.Contains(started, p => p.Name == "Xvfb");
        // ./play has already exited here, but what it started may take a moment longer, hence a
        // wait and not a single look.
        Assert.True(AllEnd(started.Select(p => p.Id)), $"{string.Join(", ", started)} outlived the game");
    }

    [Fact]
    public void A_usage_error_is_told_without_starting_a_virtual_screen()
    {
        // "12x" has a width and no height, so the arguments are refused with exit code 2 before
        // the data folder is made.
        var (exitCode, _, errors) = ProgramRun.Play(WithoutDisplay, null, null, "--window", "12x", "--data-dir", Data);

        Assert.Equal(2, exitCode);
        Assert.Contains("12x", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("virtual screen", errors, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void The_lab_runs_through_play_without_a_virtual_screen()
    {
        var (exitCode, _, errors) = ProgramRun.Play(WithoutDisplay, null, null, "simulate", "--games", "2", "--jobs", "1");

        Assert.True(exitCode == 0, errors);
        Assert.DoesNotContain("virtual screen", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Play_runs_the_program_it_builds_where_the_README_says_it_lands()
    {
        var (exitCode, output, errors) = ProgramRun.Play(WithoutDisplay, null, null, "--version");
        Assert.True(exitCode == 0, errors);

        var release = Path.Combine(Repository.Root, "src", "Cleargrid.Desktop", "bin", "Release");
        // Which path holds the program depends on how the first run went: if its standard error
        // tells of a failed ahead-of-time build, the plain net10.0 output is expected, otherwise
        // the folder named for the runtime, such as ready-linux-x64.
        var built = errors.Contains("the ahead-of-time build failed", StringComparison.Ordinal)
            ? Path.Combine(release, "net10.0", "cleargrid")
            : Path.Combine(release, $"ready-{RuntimeInformation.RuntimeIdentifier}", "cleargrid");
        var (ownExitCode, ownOutput, ownErrors) = ProgramRun.StartAt(built, "--version");
        Assert.True(ownExitCode == 0, ownErrors);
        Assert.Equal(output, ownOutput);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so cleaning up does not turn a passed
        // test into a failed one.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void WithoutDisplay(ProcessStartInfo start)
    {
        // The child inherits the test run's environment, so on a desktop these would lead it to
        // the real display.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XAUTHORITY");
    }

    /// <summary>The processes below <paramref name="ancestor"/> (for ./play, the screen and its keeper), found by parenthood.</summary>
    private static List<(int Id, string Name)> DescendantsOf(int ancestor)
    {
        var all = new List<(int Id, string Name, int Parent)>();
        foreach (var entry in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(entry), CultureInfo.InvariantCulture, out var id) && Status(id) is { } status)
            {
                all.Add((id, status.Name, status.Parent));
            }
        }

        // Walks the tree breadth first over one snapshot of /proc: each child found is queued as a
        // parent in turn, so grandchildren are reached too. The ancestor itself is not in the
        // result.
        var found = new List<(int Id, string Name)>();
        var parents = new Queue<int>([ancestor]);
        while (parents.TryDequeue(out var parent))
        {
            foreach (var child in all.Where(p => p.Parent == parent))
            {
                found.Add((child.Id, child.Name));
                parents.Enqueue(child.Id);
            }
        }

        return found;
    }

    /// <summary>A process's name, parent and state from /proc, or null once it is gone.</summary>
    private static (string Name, int Parent, char State)? Status(int id)
    {
        string text;
        try
        {
            text = File.ReadAllText($"/proc/{id}/stat");
        }
        catch (IOException)
        {
            return null;
        }

        // "id (name) state parent ...": the name may itself hold spaces and parentheses.
        var open = text.IndexOf('(', StringComparison.Ordinal);
        // Searching from the end finds the parenthesis that closes the name. For "7 (a) b) S 1
        // ..." the name is "a) b"; skipping the parenthesis and the space after it leaves "S 1
        // ...", with the state at index 0 and the parent at index 1.
        var close = text.LastIndexOf(')');
        var rest = text[(close + 2)..].Split(' ');
        return (text[(open + 1)..close], int.Parse(rest[1], CultureInfo.InvariantCulture), rest[0][0]);
    }

    /// <summary>Waits for the processes to end on their own (a zombie counts as ended): the screen stops soon after the game.</summary>
    private static bool AllEnd(IEnumerable<int> ids)
    {
        var deadline = DateTime.UtcNow + s_patience;
        var left = ids.ToList();
        while (true)
        {
            // The pattern matches a process that exists and is not a zombie; its negation removes
            // those whose Status is null or whose state is Z.
            left.RemoveAll(id => Status(id) is not { State: not 'Z' });
            if (left.Count == 0)
            {
                return true;
            }

            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(20);
        }
    }
}
