using Cleargrid.Art;
using Cleargrid.Engine.Randomness;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Cleargrid.Rules;

namespace Cleargrid.Lab.Play;

/// <summary>
/// Plays lab games on the rules model alone: one model per job, started afresh for each game from the game's seed,
/// so a seed deals what the game scene deals for the same drops. Nothing is allocated per drop. A record's
/// <see cref="GameRecord.Draws"/> is the driver's own buffer, good until its next game.
/// </summary>
public sealed class ModelDriver : IGameDriver
{
    private readonly LabSettings _settings;
    private readonly int _tierCount;
    private readonly GameRandom _random = new();
    private readonly GameModel _model;
    private readonly GreedyBot _greedy = new();
    private readonly TrayShape?[] _tray = new TrayShape?[Tray.Size];
    private readonly int[] _seen = new int[Tray.Size];

    // The job's runner folds a game's draws into its tally before the next game, so one buffer serves every game.
    private readonly int[] _draws;

    public ModelDriver(LabTable table, LabSettings settings)
    {
        ArgumentNullException.ThrowIfNull(table);
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _tierCount = table.TierCount;
        _model = new GameModel(_random, TiersOf(table), Palette.Blocks.Count);
        _draws = new int[_tierCount * ShapeCatalogue.TypeCount];
    }

    /// <summary>The rules' form of a table the lab has read.</summary>
    public static TierTable TiersOf(LabTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        return new TierTable([.. table.Rows.Select(row => (IReadOnlyList<int>)row.weight)], [.. table.Rows.Select(row => row.score)]);
    }

    public GameRecord Play(int index, ulong seed)
    {
        _random.Restart(seed);
        ILabBot bot = _settings.Bot == BotKind.Greedy ? _greedy : new RandomBot(new SeededRandom(GameSeeds.ForBot(seed)));
        var record = GameRecord.Begin(index, seed, _draws, _tierCount, _settings.KeepMoves);

        Array.Clear(_draws);
        var model = _model;
        model.Start();
        Array.Fill(_seen, -1);
        Observe(record);
        var tier = model.Dealer.Tier;
        var score = model.Score;
        while (!model.IsMovesOver && record.Moves < _settings.MaxMoves)
        {
            for (var p = 0; p < _tray.Length; p++)
            {
                _tray[p] = model.Tray[p] is { } piece ? TrayShape.Of(piece.Form) : null;
            }

            var move = bot.Choose(model.Board.Blocks, _tray) ?? throw new InvalidOperationException(
                $"game {index} (seed {seed}): the bot finds no drop, but the moves are not over");
            var drop = model.Drop(move.Piece, move.Column, move.Row);
            if (!drop.Placed)
            {
                throw new InvalidOperationException($"game {index} (seed {seed}): the rules refused the drop of piece {move.Piece} at ({move.Column}, {move.Row})");
            }

            record.Moves++;
            record.MoveList?.Add(move);
            if (drop.Lines > 0)
            {
                record.Clears++;
                record.ClearsByLines[Math.Min(drop.Lines, GameRecord.MaxLinesCounted)]++;
                record.LongestCombo = Math.Max(record.LongestCombo, model.Combo);
            }

            Observe(record);

            // A drop counts in the tier its piece was dealt under, even when the refill it brings moves the tier.
            if (tier >= 0 && tier < _tierCount)
            {
                record.MovesByTier[tier]++;
                record.ScoreByTier[tier] += model.Score - score;
            }

            tier = model.Dealer.Tier;
            score = model.Score;
        }

        record.EndTier = Math.Max(0, model.Dealer.Tier);
        record.End = model.MovesEnd switch
        {
            MovesEnd.NotOver => GameEnd.MoveLimit,
            MovesEnd.RedrawBound => GameEnd.RedrawBound,
            _ => GameEnd.MovesOver,
        };
        record.Score = model.Score;
        record.FinalBoard = _settings.KeepMoves ? model.Board.Rows() : null;
        return record;
    }

    public void Dispose()
    {
    }

    /// <summary>Counts the pieces dealt since the last look (a fresh tray's redraws only by the one that stays) under the tier applied now.</summary>
    private void Observe(GameRecord record)
    {
        var tier = _model.Dealer.Tier;
        record.HighestTier = Math.Max(record.HighestTier, tier);
        var tray = _model.Tray;
        for (var p = 0; p < _seen.Length; p++)
        {
            if (tray[p] is { } piece && tray.DealsAt(p) != _seen[p] && tier >= 0 && tier < _tierCount)
            {
                record.Draws![(tier * ShapeCatalogue.TypeCount) + piece.Form.Type]++;
            }

            _seen[p] = tray.DealsAt(p);
        }
    }
}
