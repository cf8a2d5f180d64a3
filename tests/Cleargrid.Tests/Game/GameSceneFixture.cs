using System.Numerics;
using Cleargrid.App;
using Cleargrid.App.Automation;
using Cleargrid.App.State;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.Storage;
using Cleargrid.Engine.UI;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Platform.Advertising;
using Cleargrid.Rules;
using Cleargrid.Shared;
using Cleargrid.Tests.Board;

namespace Cleargrid.Tests.Game;

/// <summary>
/// The whole game routed to the real "Game" scene (the store says the tutorial is done), on a store in a
/// temporary folder (also the data folder of the run's other files) and a seeded random source that a test can
/// force, stepped at 60 frames a second. Unless a test gives its own settings, the advertising network fills
/// nothing, so the end of moves goes straight to the result.
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    /// <summary>The colour index that the piece helpers give unless told otherwise.</summary>
    public const int PieceColor = 2;

    private readonly TestRun _run;

    /// <param name="folder">A data folder of the test's own (kept afterwards); none makes a temporary one.</param>
    public GameSceneFixture(Action<IKeyValueStore>? prepareStore = null, ulong seed = 5, bool skipAppearance = true, Action<Runtime>? beforeGame = null, GameSettings? settings = null, AdSimulation? ads = null, string? folder = null)
    {
        Random = new SwitchableRandom(seed);
        _run = new TestRun(
            (store, log) => GameApp.Start(store, Random, log, (settings ?? new GameSettings()) with { DataFolder = ((FileKeyValueStore)store).Folder }, ads ?? GameFixture.NoAds),
            folderName: "gamescene",
            prepareStore: store =>
            {
                store.SetInt("tutorial", 1);
                prepareStore?.Invoke(store);
            },
            folder: folder);
        if (skipAppearance)
        {
            // Most tests want the board at full size at once, as every board after the first of a run.
            StaticGlobal.In(Runtime)!.viewTweenBlock = true;
        }

        beforeGame?.Invoke(Runtime);
        StepUntil(() => Runtime.SceneName == Scenes.Game && Runtime.FindFirst<GameManager>() is not null, 10);
        StartUpSounds = [.. Audio.PlayedOnce];
        Audio.Clear();
    }

    /// <summary>The folder of the real file store, which the best-score tests read back.</summary>
    public string Folder => _run.Folder!;

    public MemoryLog Log => _run.Log;

    public IKeyValueStore Store => _run.Store;

    public SwitchableRandom Random { get; }

    public Runtime Runtime => _run.Runtime;

    /// <summary>The clips played once up to the end of the game scene's first frame (the recording is cleared after it).</summary>
    public IReadOnlyList<string> StartUpSounds { get; }

    public GameManager Manager => Runtime.FindFirst<GameManager>() ?? throw new InvalidOperationException("the game scene has no controller");

    public Table Table => Manager.table!;

    public GameModel Model => Manager.Model;

    public NodePool Pool => Manager.pool!;

    public RecordingAudioOutput Audio => (RecordingAudioOutput)Runtime.Services.Get<IAudioOutput>();

    public IReadOnlyList<DragDetect> Tray => Manager.listDrags;

    public void Step(int frames = 1) => _run.Step(frames);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds for work that runs off the main thread (a remote fetch),
    /// letting real time pass between frames, for at most <paramref name="limitSeconds"/> of it.
    /// </summary>
    public void StepUntilDone(Func<bool> condition, double limitSeconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > limitSeconds)
            {
                throw new TimeoutException($"the condition did not hold within {limitSeconds} s");
            }

            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Ends the moves: the crowded board, a single block dropped at (6, 0), and a big square that fits nowhere.</summary>
    public void EndMoves()
    {
        SetBoard(PlacementFlowTests.Crowded);
        Single(0);
        Big(1);
        Use(2);
        Drop(0, 6, 0);
    }

    /// <summary>Plays an automation script to its end, one frame at a time, as the program does without a window.</summary>
    public void Play(string script)
    {
        var player = new ScriptPlayer(ScriptParser.Parse(script, "test"), Runtime, new NoWindow());
        for (var frame = 0; frame < 5000; frame++)
        {
            player.BeforeFrame();
            if (player.IsFinished)
            {
                return;
            }

            Step();
        }

        throw new TimeoutException($"'{script}' did not finish");
    }

    /// <summary>The state a script's dump would write now.</summary>
    public GameState State() => StateDump.Capture(Runtime);

    /// <summary>Steps for <paramref name="seconds"/> of game time (rounded up to whole frames).</summary>
    public void Wait(double seconds) => Step((int)Math.Ceiling((seconds * 60.0) - 1e-6));

    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        if (!condition())
        {
            throw new TimeoutException($"the condition did not hold within {maxFrames} frames");
        }
    }

    /// <summary>Lets the clear effects end, so the board is settled for the next drop.</summary>
    public void Settle() => StepUntil(() => Global.In(Runtime) is not { waitForEffect: true } && Table.blocksNeedClear.Count == 0, 120);

    /// <summary>Shows <paramref name="rows"/> on the board: '.' free, a digit a block of that colour index.</summary>
    public void SetBoard(params string[] rows)
    {
        BoardRows.Apply(Table, rows);
    }

    public List<string> Rows() => Table.DescribeRows();

    /// <summary>Puts a piece of the shape written as rows ("111", "001") into tray place <paramref name="index"/> of the model, without using the random source.</summary>
    public DragDetect Piece(int index, Shape.ShapeType type, params string[] rows) => Piece(index, type, PieceColor, rows);

    public DragDetect Piece(int index, Shape.ShapeType type, int color, params string[] rows)
    {
        Model.Tray.Put(index, new TrayPiece(ShapeCatalogue.FormOf((int)type, ShapeMaps.Parse(rows)), color));
        return Tray[index];
    }

    public DragDetect Single(int index, int color = PieceColor) => Piece(index, Shape.ShapeType.O0, color, "1");

    /// <summary>A 3 × 3 square, which fits nowhere on the crowded boards of these tests.</summary>
    public DragDetect Big(int index) => Piece(index, Shape.ShapeType.O2, "111", "111", "111");

    /// <summary>Takes tray piece <paramref name="index"/> from the model's tray, as a placement does.</summary>
    public void Use(int index) => Model.Tray.Take(index);

    /// <summary>Sets the model's score and combo as a game that reached them would hold them, and shows them.</summary>
    public void SetScore(int score, int combo = 0)
    {
        Model.Scores.Resume(score, combo);
        Manager.Scores.ShowCard();
    }

    /// <summary>Moves the piece so that its pick point lies over the centre of cell (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public void MoveOver(DragDetect piece, int column, int row)
    {
        var pick = piece.pickTransform ?? throw new InvalidOperationException("the piece shows no shape");
        var target = CellWorld(column, row);
        var now = pick.Position;
        piece.Node.Position += new Vector3(target.X - now.X, target.Y - now.Y, 0f);
    }

    /// <summary>Drops tray piece <paramref name="index"/> with its pick point over cell (<paramref name="column"/>, <paramref name="row"/>), as a release there does.</summary>
    public void Drop(int index, int column, int row)
    {
        MoveOver(Tray[index], column, row);
        Manager.PlaceDrag(Tray[index]);
    }

    public Vector2 CellWorld(int column, int row)
    {
        var world = Table.GetSlot(column, row).Node.Position;
        return new Vector2(world.X, world.Y);
    }

    public Vector2 Screen(Vector2 world) => Runtime.Camera.WorldToScreen(world);

    public Vector2 ScreenOfCanvas(Vector2 canvas) => Screen(CanvasSpace.ToWorld(canvas));

    /// <summary>The floating score texts in flight, active under the text parent.</summary>
    public List<UiLabel> FloatingTexts() =>
        Manager.effTransform!.Children.Where(n => n.ActiveInTree && Pool.IsLent(n)).Select(n => n.Require<UiLabel>()).ToList();

    /// <summary>The break effects playing, active under their parent.</summary>
    public List<Node> BreakEffects() => Manager.effBreakParent!.Children.Where(n => n.ActiveInTree && Pool.IsLent(n)).ToList();

    public List<SpriteView> PraiseTexts() =>
        Manager.effWorld!.Children.Where(n => n.ActiveInTree && Pool.IsLent(n)).Select(n => n.Require<SpriteView>()).ToList();

    public List<string> PlayedOnce() => [.. Audio.PlayedOnce];

    public int CountPlayed(string clip) => Audio.PlayedOnce.Count(name => name == clip);

    /// <summary>The opacity of the piece's shown blocks (they share one); 0 when it shows none.</summary>
    public static float ShownAlpha(DragDetect piece) => piece.listBlockCell.Where(b => b.Node.Active).Select(b => b.Alpha).DefaultIfEmpty(0f).Max();

    public List<Slot> HintCells() => Table.listSlots.Where(s => s.hint!.Active).ToList();

    private sealed class NoWindow : IScriptHost
    {
        public bool SaveScreenshot(string path) => false;
    }

    public void Dispose() => _run.Dispose();
}
