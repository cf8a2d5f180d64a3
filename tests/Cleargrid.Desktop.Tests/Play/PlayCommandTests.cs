using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Cleargrid.Desktop.Tests.Program;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Play;

/// <summary>./play as a player runs it on a machine without a display: the game on a virtual screen of its own.</summary>
public sealed class PlayCommandTests : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-play-").FullName;

    private string Data => Path.Combine(_folder, "data");

    [Theory]
    [InlineData(Signals.Interrupt, "SIGINT")]
    [InlineData(Signals.Stop, "SIGTERM")]
    [InlineData(Signals.HangUp, "SIGHUP")]
    public void A_signal_to_play_ends_the_game_as_a_quit_and_the_virtual_screen_with_it(int signal, string name)
    {
        var state = Path.Combine(_folder, "state.json");

        // Said once the game listens for signals; it may not have drawn a frame yet.
        var run = Play(line => line.Contains("Cleargrid starts in", StringComparison.Ordinal), signal, "--data-dir", Data, "--dump-state", state, "--window", "270x480");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains($"{name} received; the run ends as on a quit.", run.Errors, StringComparison.Ordinal);
        Assert.NotNull(JObject.Parse(File.ReadAllText(state)));
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
        Assert.DoesNotContain("X connection", run.Errors, StringComparison.Ordinal);
        Assert.Contains(run.Started, p => p.Name == "Xvfb");
        Assert.True(AllEnd(run.Started.Select(p => p.Id)), $"{string.Join(", ", run.Started)} outlived the game");
    }

    [Fact]
    public void A_usage_error_is_told_without_starting_a_virtual_screen()
    {
        var run = Play(_ => false, signal: 0, "--window", "12x", "--data-dir", Data);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("12x", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("virtual screen", run.Errors, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Data));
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

    /// <summary>Runs ./play without a display; once a line of its standard error passes <paramref name="isReady"/>, sends it <paramref name="signal"/>.</summary>
    private static PlayRun Play(Func<string, bool> isReady, int signal, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(Repository.Root, "play"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XAUTHORITY");
        start.Environment.Remove("CLEARGRID_DATA_DIR");

        var errors = new ConcurrentQueue<string>();
        List<(int Id, string Name)> started = [];
        using var process = new Process { StartInfo = start };
        using var ready = new ManualResetEventSlim();
        using var closed = new ManualResetEventSlim();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                closed.Set();
                return;
            }

            errors.Enqueue(line);
            if (!ready.IsSet && isReady(line))
            {
                // Whatever ./play started beside the game must be gone once the game is.
                started = DescendantsOf(process.Id);
                ready.Set();
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        if (signal != 0)
        {
            Assert.True(ready.Wait(s_patience), "the game never said it was ready:\n" + string.Join('\n', errors));
            Assert.Equal(0, Signals.Send(process.Id, signal));
        }

        if (!process.WaitForExit(s_patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("./play did not end:\n" + string.Join('\n', errors));
        }

        // Its standard error closes when the last process that shares it ends: an orphan would keep it open.
        Assert.True(closed.Wait(s_patience), "something ./play started outlived it:\n" + string.Join('\n', errors));
        return new PlayRun(process.ExitCode, string.Join('\n', errors), started);
    }

    /// <summary>The processes ./play started beside the game (the screen and its keeper), found by parenthood.</summary>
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
        var close = text.LastIndexOf(')');
        var rest = text[(close + 2)..].Split(' ');
        return (text[(open + 1)..close], int.Parse(rest[1], CultureInfo.InvariantCulture), rest[0][0]);
    }

    /// <summary>Waits for the processes to end on their own: the screen stops soon after the game, not at the same moment.</summary>
    private static bool AllEnd(IEnumerable<int> ids)
    {
        var deadline = DateTime.UtcNow + s_patience;
        var left = ids.ToList();
        while (true)
        {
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

    private readonly record struct PlayRun(int ExitCode, string Errors, List<(int Id, string Name)> Started);
}
