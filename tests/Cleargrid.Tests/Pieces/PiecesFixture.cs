using System.Numerics;
using Cleargrid.App;
using Cleargrid.Art;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;

namespace Cleargrid.Tests.Pieces;

/// <summary>A bare engine with a canvas, on a store in a temporary folder and the given random source, stepped at 60 frames a second.</summary>
public sealed class PiecesFixture : IDisposable
{
    public PiecesFixture(IRandomSource? random = null)
    {
        Folder = Directory.CreateTempSubdirectory("cleargrid-pieces-").FullName;
        Log = new MemoryLog();
        Runtime = new Runtime(new FileKeyValueStore(Folder, Log), random ?? new SeededRandom(11), Log);
        Canvas = SceneKit.Canvas(Runtime);
        var art = new SpriteArt();
        Colors = Enumerable.Range(0, Palette.Blocks.Count).Select(art.Block).ToList();
    }

    public string Folder { get; }

    public MemoryLog Log { get; }

    public Runtime Runtime { get; }

    public Node Canvas { get; }

    public List<Sprite> Colors { get; }

    /// <summary>A tray piece at the middle tray slot with the block colours.</summary>
    public DragDetect Piece(string name = "piece") => TrayPieceBuilder.Build(Canvas, name, TrayPieceBuilder.TrayPositions[1], Colors);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(GameApp.FixedFrameTime);
        }
    }

    public Vector2 Screen(Vector3 world) => Runtime.Camera.WorldToScreen(new Vector2(world.X, world.Y));

    public void Down(Vector3 world) => Runtime.Pointer.QueueDown(Screen(world));

    public void Move(Vector3 world) => Runtime.Pointer.QueueMove(Screen(world));

    public void Up(Vector3 world) => Runtime.Pointer.QueueUp(Screen(world));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
