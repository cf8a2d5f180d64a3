using Cleargrid.Desktop.Hosting;
using Cleargrid.Desktop.Tests.Window;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>The program's window on the virtual screen, left one way by the player and opened again by a second run.</summary>
public sealed class WindowPlacementProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-placement-").FullName;

    private string Data => Path.Combine(_folder, "data");

    private string Kept => Path.Combine(Data, WindowPlacement.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_window_resized_by_the_player_opens_at_that_size_next_time_and_a_run_with_window_leaves_it_so()
    {
        WindowCollection.RequireDisplay();
        var ready = Path.Combine(_folder, "ready.json");
        var script = Path.Combine(_folder, "ready.txt");

        // The window run stays open once its script has ended: the player resizes it and closes it.
        File.WriteAllLines(script, ["frames 3", $"dump {ready}"]);
        var (exitCode, _, errors) = ProgramRun.StartAndWaitFor(
            "Cleargrid starts in",
            process =>
            {
                var window = WaitFor(() => File.Exists(ready) ? X11Desk.WindowOfProcess(process.Id) : 0, "the first frames and the window");
                X11Desk.Resize(window, 700, 520);
                X11Desk.Close(window);
            },
            "--script", script, "--data-dir", Data);
        Assert.True(exitCode == 0, errors);

        Assert.Equal((700, 520), ShotSize("again.png"));

        // A size chosen for one run is that run's alone.
        var kept = File.ReadAllText(Kept);
        Assert.Equal((300, 400), ShotSize("chosen.png", "--window", "300x400"));
        Assert.Equal(kept, File.ReadAllText(Kept));
        Assert.Equal((700, 520), ShotSize("third.png"));
    }

    [Fact]
    public void A_window_left_in_full_screen_opens_in_full_screen_and_keeps_its_size_out_of_it()
    {
        WindowCollection.RequireDisplay();
        var script = Path.Combine(_folder, "full.txt");
        File.WriteAllLines(script, ["frames 3", "key f11", "frames 3", "quit"]);
        var (exitCode, _, errors) = ProgramRun.Start("--script", script, "--data-dir", Data, "--window", "300x400");
        Assert.True(exitCode == 0, errors);

        // That run was given its size: it kept nothing.
        Assert.False(File.Exists(Kept));
        var (again, _, moreErrors) = ProgramRun.Start("--script", script, "--data-dir", Data);
        Assert.True(again == 0, moreErrors);
        var placement = JObject.Parse(File.ReadAllText(Kept));
        Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight, true), ((int)placement["width"]!, (int)placement["height"]!, (bool)placement["fullscreen"]!));

        var screen = ShotSize("full.png");
        Assert.True(screen.Width > WindowHost.DefaultWidth && screen.Height > WindowHost.DefaultHeight, $"the window opened at {screen}, not in full screen");
    }

    [Fact]
    public void A_remembered_place_on_the_screen_is_where_the_window_opens_and_is_kept_again()
    {
        WindowCollection.RequireDisplay();
        Directory.CreateDirectory(Data);
        File.WriteAllText(Kept, "{\"width\":600,\"height\":500,\"x\":110,\"y\":70,\"fullscreen\":false}");

        Assert.Equal((600, 500), ShotSize("placed.png"));
        var placement = JObject.Parse(File.ReadAllText(Kept));
        Assert.Equal((110, 70), ((int)placement["x"]!, (int)placement["y"]!));
    }

    [Theory]
    [InlineData("{\"width\":", "is not a JSON object")]
    [InlineData("{\"width\":0,\"height\":960}", "has no \"width\" and \"height\"")]
    [InlineData("{\"width\":16000,\"height\":16000}", "does not fit this screen")]
    public void A_damaged_or_too_large_placement_gives_one_log_line_and_the_default_window(string stored, string logged)
    {
        WindowCollection.RequireDisplay();
        Directory.CreateDirectory(Data);
        File.WriteAllText(Kept, stored);

        Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight), ShotSize("default.png"));
        var log = File.ReadAllLines(Path.Combine(Data, "cleargrid.log"));
        Assert.Single(log, line => line.Contains(logged, StringComparison.Ordinal));

        // The run's own window replaces what could not be read.
        Assert.Equal(WindowHost.DefaultWidth, (int)JObject.Parse(File.ReadAllText(Kept))["width"]!);
    }

    /// <summary>The size of the window of a run that opens, draws a few frames and quits, read from its last frame.</summary>
    private (int Width, int Height) ShotSize(string name, params string[] options)
    {
        var script = Path.Combine(_folder, "shot.txt");
        File.WriteAllLines(script, ["frames 3", "quit"]);
        var shot = Path.Combine(_folder, name);
        var (exitCode, _, errors) = ProgramRun.Start(["--script", script, "--data-dir", Data, "--screenshot", shot, .. options]);
        Assert.True(exitCode == 0, errors);

        // A PNG's header chunk comes first: width and height as big-endian numbers at bytes 16 and 20.
        var bytes = File.ReadAllBytes(shot);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    private static nint WaitFor(Func<nint> find, string what)
    {
        // Only a guard against a run that never opens its window; nothing here depends on how long it takes.
        var guard = System.Diagnostics.Stopwatch.StartNew();
        nint found;
        while ((found = find()) == 0)
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException($"never came: {what}");
            }

            Thread.Sleep(20);
        }

        return found;
    }
}
