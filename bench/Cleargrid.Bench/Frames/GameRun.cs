using System.Globalization;
using System.Text;
using System.Text.Json;
using Cleargrid.App;
using Cleargrid.App.Automation;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Hosting;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Bench.Frames;

/// <summary>The game in its window, uncapped, as the program runs it: a piece picked up and dragged over the board, one move a frame.</summary>
internal static class GameRun
{
    public static int Run(WindowSize size, int warmUp, int frames, string drawListPath)
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-frame-").FullName;
        try
        {
            var log = new MemoryLog();
            var store = new FileKeyValueStore(folder, log);
            store.SetString("tutorial", "done");

            // As the program does: the game is set up while the window opens.
            var starting = Task.Run(() => GameApp.Start(store, new SeededRandom(7), log));
            using var window = new WindowHost(log);
            var opened = window.Open(size, fullscreen: false, FrameRateCap.Uncapped);
            var runtime = starting.GetAwaiter().GetResult();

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

            var script = ScriptParser.Parse(DragScript(warmUp, frames), "drag");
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
            Directory.Delete(folder, recursive: true);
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
}
