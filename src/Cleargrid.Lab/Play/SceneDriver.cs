using System.Numerics;
using Cleargrid.App;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Game;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Cleargrid.Pieces;
using Cleargrid.Platform.Advertising;
using Cleargrid.Presentation;
using Cleargrid.Rules;
using Cleargrid.SceneBuilders;
using Cleargrid.Shared;

namespace Cleargrid.Lab.Play;

/// <summary>
/// Plays lab games in the real game scene on an engine of its own, without a window or sound. The bot's drops
/// go through the game's own release path: the piece is brought over its cell and its release callback runs, so
/// the game's placement, scoring, clearing, refill, tier change and move check decide everything. Time jumps
/// instead of running frame by frame: one long frame after a drop completes every animation, and a second one
/// ends the clear effects' wait, after which the game runs its move check as it would at 60 frames a second.
/// </summary>
public sealed class SceneDriver : IGameDriver
{
    /// <summary>Longer than any animation or wait of the game scene, so one frame of it finishes them all.</summary>
    public const float LongFrameSeconds = 2f;

    /// <summary>Long frames a drop may take to settle; the clear effects need two.</summary>
    private const int MaxSettleFrames = 8;

    private readonly LabSettings _settings;
    private readonly DifficultData[] _rows;
    private readonly int _tierCount;
    private readonly GameRandom _random = new();
    private readonly MemoryKeyValueStore _store = new();
    private readonly Runtime _runtime;
    private readonly GreedyBot _greedy = new();
    private readonly TrayShape?[] _tray = new TrayShape?[GameManager.TraySize];
    private readonly ShapeClass?[] _seen = new ShapeClass?[GameManager.TraySize];

    public SceneDriver(LabTable table, LabSettings settings)
    {
        ArgumentNullException.ThrowIfNull(table);
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _tierCount = table.TierCount;

        // A copy of the rows of its own: jobs never share what a game holds.
        _rows = LabTable.Parse(table.Text, table.Name).Rows.ToArray();

        // No data folder and no configuration address: the analytics events and the remote table are written nowhere
        // and nothing is fetched. No advertisement ever fills, so a game whose moves are over ends with its result:
        // a continue would change the score a table gives.
        _runtime = GameApp.Start(_store, _random, new QuietLog(), new GameSettings(), new AdSimulation(FillRate: 0));
        _runtime.Services.Set<IAudioOutput>(new SilentAudioOutput());
        _runtime.Scenes.Register(Scenes.Game, runtime =>
        {
            GameScene.Build(runtime);
            var manager = ControllerOf(runtime);
            manager.difficultData = _rows;

            // Nothing is drawn: the break effects, floating scores and praise words only show a clear, and the
            // backdrop's balls only rise, so they are left out.
            manager.effBreakParent = null;
            manager.effTransform = null;
            manager.effWorld = null;
            foreach (var root in runtime.Roots)
            {
                if (root.GetInTree<RiverOfBall>() is { } backdrop)
                {
                    backdrop.Node.Active = false;
                }
            }

            // No lab game is ever resumed, and writing the position after every drop would be most of a game's time.
            manager.keepsSavedGame = false;
        });
    }

    public GameRecord Play(int index, ulong seed)
    {
        _random.Restart(seed);
        ILabBot bot = _settings.Bot == BotKind.Greedy ? _greedy : new RandomBot(new SeededRandom(GameSeeds.ForBot(seed)));
        var record = GameRecord.Begin(index, seed, new int[_tierCount * Shape.TypeCount], _tierCount, _settings.KeepMoves);

        // Every game is a fresh player's: no saved game of a game stopped at the move limit, no best score.
        _store.Clear();

        // The scene is built and started in one frame of no length: the tray is drawn, the tier applied.
        _runtime.LoadScene(Scenes.Game);
        _runtime.Step(0f);
        var manager = _runtime.FindFirst<GameManager>() ?? throw new InvalidOperationException("the game scene has no controller");
        if (!ReferenceEquals(manager.difficultData, _rows))
        {
            // A start-up that loads a table of its own would make the report describe the wrong table.
            throw new InvalidOperationException("the game scene replaced the table under test with another one at start-up");
        }

        var board = manager.table!;
        Array.Clear(_seen);
        Observe(manager, record);
        var tier = manager.currentDiffult;
        var score = manager.Score;

        var refilled = false;
        while (!manager.IsMovesOver && record.Moves < _settings.MaxMoves)
        {
            var cells = ReadBoard(board);
            var holding = ReadTray(manager.listDrags);
            var move = bot.Choose(cells, _tray) ?? throw new InvalidOperationException(
                $"game {index} (seed {seed}): the bot finds no drop, but the game has not ended its moves");
            var lines = BoardBits.CompletedLines(cells | _tray[move.Piece]!.Value.At(move.Column, move.Row), out _);
            Drop(manager, move, $"game {index} (seed {seed})");

            // Placing the last piece of the tray refills it, and a fresh tray is redrawn until a piece fits, or up to the bound.
            refilled = holding == 1;
            record.Moves++;
            record.MoveList?.Add(move);
            if (lines > 0)
            {
                record.Clears++;
                record.ClearsByLines[Math.Min(lines, GameRecord.MaxLinesCounted)]++;
                record.LongestCombo = Math.Max(record.LongestCombo, manager.comboCount);

                // Only a clear leaves the game waiting, for its effects; the move check follows their end.
                if (!manager.IsMovesOver)
                {
                    Settle(board);
                }
            }

            Observe(manager, record);

            // A drop counts in the tier its piece was dealt under, even when the refill it brings moves the tier.
            if (tier >= 0 && tier < _tierCount)
            {
                record.MovesByTier[tier]++;
                record.ScoreByTier[tier] += manager.Score - score;
            }

            tier = manager.currentDiffult;
            score = manager.Score;
        }

        record.EndTier = Math.Max(0, manager.currentDiffult);
        record.End = !manager.IsMovesOver ? GameEnd.MoveLimit : refilled ? GameEnd.RedrawBound : GameEnd.MovesOver;
        if (manager.IsMovesOver)
        {
            EndGame(manager, $"game {index} (seed {seed})");
        }

        record.Score = manager.Score;
        record.FinalBoard = _settings.KeepMoves ? board.DescribeRows() : null;
        return record;
    }

    public void Dispose()
    {
    }

    private static GameManager ControllerOf(Runtime runtime)
    {
        foreach (var root in runtime.Roots)
        {
            if (root.Get<GameManager>() is { IsDestroyed: false } manager)
            {
                return manager;
            }
        }

        throw new InvalidOperationException("the game scene has no controller");
    }

    private static ulong ReadBoard(Table board) => board.Blocks.Blocks;

    /// <summary>Brings the piece's pick point over the drop's cell and lets the game release it there.</summary>
    private static void Drop(GameManager manager, LabMove move, string game)
    {
        var piece = manager.listDrags[move.Piece];
        var target = manager.table!.GetSlot(move.Column, move.Row).Node.Position;
        var pick = piece.pickTransform!.Position;
        piece.Node.Position += new Vector3(target.X - pick.X, target.Y - pick.Y, 0f);
        var held = piece.shape;
        piece.OnUp?.Invoke();

        // An accepted drop empties the piece; a refill may have given it a new shape since, never the same one.
        if (ReferenceEquals(piece.shape, held))
        {
            throw new InvalidOperationException($"{game}: the game refused the drop of piece {move.Piece} at ({move.Column}, {move.Row})");
        }
    }

    /// <summary>Runs the wait after the grey-out: with no advertisement to pay for a continue, the game ends with its result.</summary>
    private void EndGame(GameManager manager, string game)
    {
        _runtime.Step(LongFrameSeconds);
        if (manager.isPlaying || manager.IsContinueUsed || manager.popupContinue is { ActiveInTree: true })
        {
            throw new InvalidOperationException($"{game}: the moves were over, but the game did not end with its result");
        }
    }

    /// <summary>The tray as the bot sees it; returns how many pieces it holds.</summary>
    private int ReadTray(List<DragDetect> pieces)
    {
        var holding = 0;
        for (var p = 0; p < pieces.Count; p++)
        {
            _tray[p] = pieces[p].shape?.map is { } map ? TrayShape.Of(map) : null;
            holding += _tray[p] is null ? 0 : 1;
        }

        return holding;
    }

    /// <summary>Long frames until the clear effects have ended and the board has forgotten its marks.</summary>
    private void Settle(Table board)
    {
        var frames = 0;
        do
        {
            _runtime.Step(LongFrameSeconds);
            frames++;
        }
        while (board.blocksNeedClear.Count > 0 && frames < MaxSettleFrames);
    }

    /// <summary>Counts the shapes dealt since the last look (each draw is a new record) under the tier applied now.</summary>
    private void Observe(GameManager manager, GameRecord record)
    {
        var tier = manager.currentDiffult;
        record.HighestTier = Math.Max(record.HighestTier, tier);
        for (var p = 0; p < manager.listDrags.Count; p++)
        {
            var shape = manager.listDrags[p].shape;
            if (shape is not null && !ReferenceEquals(shape, _seen[p]) && tier >= 0 && tier < _tierCount)
            {
                record.Draws![(tier * Shape.TypeCount) + (int)shape.shapetype]++;
            }

            _seen[p] = shape;
        }
    }
}
