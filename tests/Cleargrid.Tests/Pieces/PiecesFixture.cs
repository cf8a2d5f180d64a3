using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Rules;
using Cleargrid.Shared;

namespace Cleargrid.Tests.Pieces;

/// <summary>A bare engine with a canvas, on a store in memory and the given random source, stepped at 60 frames a second.</summary>
public sealed class PiecesFixture : IDisposable
{
    private readonly TestRun _run;

    public PiecesFixture(IRandomSource? random = null)
    {
        _run = new TestRun((store, log) => new Runtime(store, random ?? new SeededRandom(11), log));
        _ = Global.ProvideIn(Runtime);
        _ = Shape.ProvideIn(Runtime);
        Canvas = SceneKit.Canvas(Runtime);
        var art = new SpriteArt();
        Colors = Enumerable.Range(0, Palette.Blocks.Count).Select(art.Block).ToList();
    }

    public MemoryLog Log => _run.Log;

    public Runtime Runtime => _run.Runtime;

    public Node Canvas { get; }

    public List<Sprite> Colors { get; }

    /// <summary>A tray piece at the middle tray slot with the block colours.</summary>
    public DragDetect Piece(string name = "piece") => TrayPieceBuilder.Build(Canvas, name, TrayPieceBuilder.TrayPositions[1], Colors);

    /// <summary>Shows a rules' piece of <paramref name="type"/>, turned and flipped as told, in <paramref name="colour"/>.</summary>
    public static void Show(DragDetect piece, Shape.ShapeType type, bool turn = false, bool flip = false, int colour = 0) =>
        piece.Show(new TrayPiece(ShapeCatalogue.Form((int)type, turn, flip), colour));

    public void Step(int frames = 1) => _run.Step(frames);

    public Vector2 Screen(Vector3 world) => Runtime.Camera.WorldToScreen(new Vector2(world.X, world.Y));

    public void Down(Vector3 world) => Runtime.Pointer.QueueDown(Screen(world));

    public void Move(Vector3 world) => Runtime.Pointer.QueueMove(Screen(world));

    public void Up(Vector3 world) => Runtime.Pointer.QueueUp(Screen(world));

    public void Dispose() => _run.Dispose();
}
