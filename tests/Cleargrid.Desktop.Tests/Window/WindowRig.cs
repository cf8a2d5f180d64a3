using System.Numerics;
using Cleargrid.App;
using Cleargrid.App.State;
using Cleargrid.Art;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Hosting;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Engine.UI;
using Cleargrid.Platform.Advertising;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>A real window on the test's display with a fresh engine behind it, and the means to read its pixels.</summary>
internal sealed class WindowRig : IDisposable
{
    private readonly TestRun _run;
    private readonly bool _wholeGame;

    /// <param name="folder">A data folder to go on with, kept afterwards; none makes a fresh one, deleted afterwards.</param>
    /// <param name="ads">How the whole game's simulated advertising network behaves; none is the game's default.</param>
    public WindowRig(bool wholeGame = false, string? folder = null, AdSimulation? ads = null)
    {
        WindowCollection.RequireDisplay();
        _wholeGame = wholeGame;
        _run = new TestRun(
            (store, log) => wholeGame ? GameApp.Start(store, new SeededRandom(3), log, ads: ads) : new Runtime(store, new SeededRandom(3), log),
            folderName: "window",
            folder: folder);
        Window = new WindowHost(Log);
    }

    /// <summary>The folder of the real file store, which the closing test reads back.</summary>
    public string Folder => _run.Folder!;

    public MemoryLog Log => _run.Log;

    public IKeyValueStore Store => _run.Store;

    public Runtime Runtime => _run.Runtime;

    public WindowHost Window { get; }

    public void Open(int width, int height)
    {
        // Uncapped: a frame cap would make every step of a test wait for the clock.
        Window.Open(new WindowSize(width, height), fullscreen: false, FrameRateCap.Uncapped);
        Runtime.Renderer = Window.Renderer;
        SceneRenderer.FitToWindow(Runtime.Camera);
        if (_wholeGame)
        {
            // As the window's run does: the game's pictures are painted in the background and uploaded as they finish.
            Window.Renderer.Preload(GameApp.SpritesToMakeAhead(Runtime));
        }
    }

    public void Step(int frames = 1) => _run.Step(frames);

    /// <summary>Plays an automation script to its end, one frame at a time, as the window's run does.</summary>
    public void Play(string script)
    {
        var player = new Cleargrid.App.Automation.ScriptPlayer(Cleargrid.App.Automation.ScriptParser.Parse(script, "window test"), Runtime, Window);
        while (!player.IsFinished)
        {
            player.BeforeFrame();
            Step();
        }
    }

    /// <summary>Steps frames as the window's own loop does: focus changes become pause notices, and the view follows the window's size.</summary>
    public void StepLikeTheHost(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Window.NotifyFocusChanges(Runtime);
            Step();
            SceneRenderer.FitToWindow(Runtime.Camera);
        }
    }

    /// <summary>
    /// Steps frames, each first handing the engine the mouse and keys the window took in, as the window's own loop
    /// does, until <paramref name="condition"/> holds after one; false when it still does not after <paramref name="limit"/> frames.
    /// </summary>
    public bool StepWithInputUntil(Func<bool> condition, int limit)
    {
        for (var i = 0; i < limit; i++)
        {
            Window.QueueInput(Runtime);
            Step();
            SceneRenderer.FitToWindow(Runtime.Camera);
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes in the window's events, without a frame of game time, until <paramref name="condition"/> holds.</summary>
    public static void WaitForWindow(Func<bool> condition, string what)
    {
        // Only a guard against a display that never answers; nothing here depends on how long it takes.
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException($"the window never reached: {what}");
            }

            Raylib_cs.Raylib.PollInputEvents();
            Thread.Yield();
        }
    }

    /// <summary>Every board cell of the picture reads as the state says: a block of its colour, or an empty cell.</summary>
    public static int AssertBoardShows(ScreenCapture capture, Runtime runtime, GameState state)
    {
        var blocks = 0;
        var cells = runtime.FindFirst<Cleargrid.Board.Table>()!.Node.Children;
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var pixel = PixelAtWorld(capture, runtime, cells[x + (8 * y)].Position);
                var cell = state.board![y][x];
                if (cell == '.')
                {
                    Assert.True(Brightness(pixel) < 90, $"cell ({x}, {y}) should be empty, is {pixel}");
                }
                else
                {
                    blocks++;
                    Assert.Equal(cell - '0', NearestPaletteColour(pixel));
                }
            }
        }

        return blocks;
    }

    /// <summary>Steps one frame and returns its pixels.</summary>
    public ScreenCapture Capture()
    {
        Window.Renderer.CaptureNextFrame();
        Step();
        return Window.Renderer.LastCapture ?? throw new InvalidOperationException("no frame was captured");
    }

    public static (byte R, byte G, byte B, byte A) PixelAt(ScreenCapture capture, Runtime runtime, Vector2 canvas)
    {
        var screen = runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(canvas));
        return capture.At((int)screen.X, (int)screen.Y);
    }

    public static (byte R, byte G, byte B, byte A) PixelAtWorld(ScreenCapture capture, Runtime runtime, Vector3 world)
    {
        var screen = runtime.Camera.WorldToScreen(new Vector2(world.X, world.Y));
        return capture.At((int)screen.X, (int)screen.Y);
    }

    public static void AssertNear(Rgba expected, (byte R, byte G, byte B, byte A) actual, int tolerance = 6)
    {
        var message = $"expected about {expected.RByte},{expected.GByte},{expected.BByte}, got {actual.R},{actual.G},{actual.B}";
        Assert.True(Math.Abs(expected.RByte - actual.R) <= tolerance, message);
        Assert.True(Math.Abs(expected.GByte - actual.G) <= tolerance, message);
        Assert.True(Math.Abs(expected.BByte - actual.B) <= tolerance, message);
    }

    public static int Brightness((byte R, byte G, byte B, byte A) pixel) => (pixel.R + pixel.G + pixel.B) / 3;

    /// <summary>The block colour index whose palette colour is nearest the pixel.</summary>
    public static int NearestPaletteColour((byte R, byte G, byte B, byte A) pixel) =>
        Enumerable.Range(0, Palette.Blocks.Count).MinBy(i => Distance(pixel, Palette.Blocks[i]));

    public static double Distance((byte R, byte G, byte B, byte A) pixel, Rgba colour) =>
        Math.Sqrt(Math.Pow(colour.RByte - pixel.R, 2) + Math.Pow(colour.GByte - pixel.G, 2) + Math.Pow(colour.BByte - pixel.B, 2));

    /// <summary>Pixels brighter than <paramref name="threshold"/> inside a canvas rectangle.</summary>
    public static int CountLight(ScreenCapture capture, Runtime runtime, Vector2 centre, Vector2 size, int threshold = 200)
    {
        var min = runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(centre + new Vector2(-size.X / 2f, size.Y / 2f)));
        var max = runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(centre + new Vector2(size.X / 2f, -size.Y / 2f)));
        var count = 0;
        for (var y = (int)min.Y; y < (int)max.Y; y++)
        {
            for (var x = (int)min.X; x < (int)max.X; x++)
            {
                if (Brightness(capture.At(x, y)) > threshold)
                {
                    count++;
                }
            }
        }

        return count;
    }

    public void Dispose()
    {
        Window.Dispose();
        _run.Dispose();
    }
}
