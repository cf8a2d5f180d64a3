using System.Globalization;
using System.Text;
using System.Text.Json;
using Cleargrid.App;
using Cleargrid.App.Automation;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Hosting;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Bench.Frames;

/// <summary>The game in its window, uncapped, as the program runs it: a piece picked up and dragged over the board, one move a frame.</summary>
internal static class GameRun
{
    public static int Run(WindowSize size, int warmUp, int frames, string drawListPath)
    {
        // As the program does: the game is set up, its store read, on a worker thread while the window opens. The
        // harness's own making ready (its data folder, its script) is done there too, so that it weighs on the
        // window's start no more than the program's own does.
        var log = new MemoryLog();
        var starting = Task.Run(() => SetUp(log, warmUp, frames));
        try
        {
            using var window = new WindowHost(log);
            var opened = window.Open(size, fullscreen: false, FrameRateCap.Uncapped);
            var (_, store, runtime, script) = starting.GetAwaiter().GetResult();

            var marks = warmUp + frames + 1;
            var clock = new FrameClock(marks);
            var probeNode = runtime.CreateNode("frame-probe");
            probeNode.SurvivesSceneLoad = true;
            var probe = probeNode.Add<FrameProbe>();
            probe.Clock = clock;
            if (!opened)
            {
                Console.Error.WriteLine("frame: the window could not be opened");
                return 1;
            }

            var session = new GameSession(runtime, store, new ScriptPlayer(script, runtime, window), frameLimit: marks, dumpStatePath: null);
            window.Run(session);
            if (probe.LastFrame is not { } shown || clock.Count < marks)
            {
                Console.Error.WriteLine($"frame: the game stopped after {clock.Count} of {marks} frames");
                return 1;
            }

            DrawList.Write(drawListPath, shown);
            var (wall, cpu) = clock.FramesFrom(warmUp);
            // The first mark is made as soon as the first frame has been shown.
            var result = new ChildResult(clock.WallAt(0), clock.WallAt(probe.GameSceneShown), wall, cpu, clock.AllocatedPerFrameFrom(warmUp), ProcessClock.PeakResidentBytes());
            Console.WriteLine(ChildResult.Prefix + JsonSerializer.Serialize(result));
            return 0;
        }
        finally
        {
            // The set-up's folder goes once the set-up has ended; one that failed took its folder with it.
            ((Task)starting).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
            if (starting.IsCompletedSuccessfully)
            {
                Directory.Delete(starting.Result.Folder, recursive: true);
            }
        }
    }

    /// <summary>A fresh data folder with the lessons done, the game started in it, and the drag to play.</summary>
    private static SetUpRun SetUp(MemoryLog log, int warmUp, int frames)
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-frame-").FullName;
        try
        {
            var store = new FileKeyValueStore(folder, log);
            store.SetString("tutorial", "done");
            return new SetUpRun(folder, store, GameApp.Start(store, new SeededRandom(7), log), ScriptParser.Parse(DragScript(warmUp, frames), "drag"));
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>Waits out the board's growing in, picks up the middle piece and moves it one point of the path each frame.</summary>
    private static string DragScript(int warmUp, int frames)
    {
        var script = new StringBuilder();
        var pick = DragPath.PickUp;
        script.Append(CultureInfo.InvariantCulture, $"frames {Math.Max(1, warmUp - 2)}\ndown {pick.X} {pick.Y}\nframes 1\n");
        foreach (var point in DragPath.Canvas(frames + 2))
        {
            script.Append(CultureInfo.InvariantCulture, $"move {point.X:0.###} {point.Y:0.###}\nframes 1\n");
        }

        return script.ToString();
    }

    private sealed record SetUpRun(string Folder, FileKeyValueStore Store, Runtime Runtime, AutomationScript Script);
}
