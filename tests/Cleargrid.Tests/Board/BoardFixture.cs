using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Rules;
using Cleargrid.Shared;

namespace Cleargrid.Tests.Board;

/// <summary>
/// A scene of one board (laid out as in the game) and one tray piece, on a fresh engine whose store lives in a
/// store in memory. The scene is loaded and its first frame stepped, so every start-up has run.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public const string SceneName = "BoardTest";

    private readonly TestRun _run;

    public BoardFixture(IRandomSource? random = null, bool skipAppearance = true)
    {
        _run = new TestRun((store, log) => new Runtime(store, random ?? new SeededRandom(7), log));
        _ = StaticGlobal.ProvideIn(Runtime);
        _ = Global.ProvideIn(Runtime);
        _ = Shape.ProvideIn(Runtime);
        Runtime.Scenes.Register(SceneName, Build);
        if (skipAppearance)
        {
            // Most tests want a board at full size at once, as every board after the first one of a run.
            StaticGlobal.In(Runtime)!.viewTweenBlock = true;
        }

        Runtime.LoadScene(SceneName);
        Step();
    }

    public MemoryLog Log => _run.Log;

    public IKeyValueStore Store => _run.Store;

    public Runtime Runtime => _run.Runtime;

    public Node Canvas { get; private set; } = null!;

    public Table Table { get; private set; } = null!;

    public DragDetect Piece { get; private set; } = null!;

    public Sprite Color(int index) => Table.listSpriteColor[index];

    public void Step(int frames = 1) => _run.Step(frames);

    /// <summary>Shows <paramref name="rows"/> on the board: '.' free, a digit a block of that colour index.</summary>
    public void SetBoard(params string[] rows)
    {
        BoardRows.Apply(Table, rows);
    }

    public void FillBoard() => SetBoard(Enumerable.Repeat("01234567", 8).ToArray());

    public List<string> Rows() => Table.DescribeRows();

    /// <summary>Gives the tray piece a shape in a fixed colour.</summary>
    public void Show(ShapeClass shape, int color = 2)
    {
        Piece.SetListColorSprite(Table.listSpriteColor);
        Piece.color = color;
        Piece.SetMap(shape);
    }

    public void Show(Shape.ShapeType type, bool turn = false, bool flip = false, int color = 2)
    {
        Piece.SetListColorSprite(Table.listSpriteColor);
        Piece.Show(new TrayPiece(ShapeCatalogue.Form((int)type, turn, flip), color));
    }

    /// <summary>Moves the piece so that its pick point lies <paramref name="cellsRight"/> cells right of and <paramref name="cellsDown"/> cells below the centre of cell (0, 0).</summary>
    public void MovePick(float cellsRight, float cellsDown)
    {
        var pick = Piece.pickTransform ?? throw new InvalidOperationException("the piece shows no shape");
        var target = Vector2.Transform(new Vector2(cellsRight * BoardBuilder.CellSize, -cellsDown * BoardBuilder.CellSize), Table.Node.WorldMatrix);
        var now = pick.Position;
        Piece.Node.Position += new Vector3(target.X - now.X, target.Y - now.Y, 0f);
    }

    /// <summary>Everything a cell shows: block and shadow flags and sprites, hint flag.</summary>
    public List<(bool Block, bool Blur, bool Hint, Sprite? BlockSprite, Sprite? BlurSprite)> Snapshot() =>
        Table.listSlots.Select(s => (s.IsHasBlock(), s.IsHasBlur(), s.hint!.Active, s.BlockImage.Sprite, s.BlurImage.Sprite)).ToList();

    public static PointInt P(int x, int y) => new(x, y);

    public void Dispose() => _run.Dispose();

    /// <summary>A tray piece as the game lays it out: a 5 × 5 grid of 80-unit block images, at the tray's scale.</summary>
    public static DragDetect BuildPiece(Node canvas, Vector2 position)
    {
        var node = SceneKit.Element(canvas, "Piece", position, new Vector2(400f));
        node.LocalScale = new Vector3(TrayPieceBuilder.TrayScale, TrayPieceBuilder.TrayScale, 1f);
        var piece = node.Add<DragDetect>();
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                var block = SceneKit.Element(node, $"block {x},{y}", new Vector2((x - 2) * 80f, (2 - y) * 80f), new Vector2(80f));
                piece.listBlockCell.Add(block.Add<UiImage>());
                block.Active = false;
            }
        }

        return piece;
    }

    private void Build(Runtime runtime)
    {
        Canvas = SceneKit.Canvas(runtime);
        Table = BoardBuilder.Build(Canvas);
        Piece = BuildPiece(Canvas, new Vector2(0f, -700f));
    }
}
