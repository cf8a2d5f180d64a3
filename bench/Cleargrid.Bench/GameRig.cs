using System.Numerics;
using Cleargrid.App;
using Cleargrid.Board;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Engine.UI;
using Cleargrid.Game;

namespace Cleargrid.Bench;

/// <summary>The whole game, headless, on a store in a temporary folder, already in the game scene.</summary>
public sealed class GameRig : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-bench-").FullName;

    public GameRig(ulong seed = 7)
    {
        var log = new MemoryLog();
        Store = new FileKeyValueStore(_folder, log);

        // A player who has done the tutorial goes straight to the game.
        Store.SetString("tutorial", "done");
        Runtime = GameApp.Start(Store, new SeededRandom(seed), log);
        for (var frame = 0; frame < 600 && Runtime.FindFirst<GameManager>() is null; frame++)
        {
            Step();
        }

        Manager = Runtime.FindFirst<GameManager>() ?? throw new InvalidOperationException("the game scene did not start");

        // Past the board's growing in, as every frame after the first second is.
        Step(120);
    }

    public FileKeyValueStore Store { get; }

    public Runtime Runtime { get; }

    public GameManager Manager { get; }

    public Table Board => Manager.table ?? throw new InvalidOperationException("the game has no board");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(GameApp.FixedFrameTime);
        }
    }

    public Vector2 ScreenOfCanvas(Vector2 canvas) => Runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(canvas));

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
