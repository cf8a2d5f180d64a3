namespace Cleargrid.Lab.Play;

/// <summary>What one lab game did.</summary>
public sealed class GameRecord
{
    /// <summary>Lines of one placement are counted up to this; more count here too (the bonus is the same from 7 on).</summary>
    public const int MaxLinesCounted = 7;

    public int Index { get; init; }

    /// <summary>The record of game <paramref name="index"/> before its first move: its draws counted into <paramref name="draws"/>, its moves by tier, and its moves themselves when <paramref name="keepMoves"/>.</summary>
    public static GameRecord Begin(int index, ulong seed, int[] draws, int tierCount, bool keepMoves) => new()
    {
        Index = index,
        Seed = seed,
        Draws = draws,
        MovesByTier = new int[tierCount],
        ScoreByTier = new int[tierCount],
        MoveList = keepMoves ? [] : null,
    };

    /// <summary>The seed of the game's random source, as <c>--seed</c> takes it.</summary>
    public ulong Seed { get; init; }

    public int Score { get; set; }

    /// <summary>Accepted drops.</summary>
    public int Moves { get; set; }

    /// <summary>The highest tier the game applied (tiers are applied at the start and at each refill).</summary>
    public int HighestTier { get; set; }

    /// <summary>Placements that cleared at least one line.</summary>
    public int Clears { get; set; }

    /// <summary>The most clearing placements in a row.</summary>
    public int LongestCombo { get; set; }

    /// <summary>Clearing placements by the lines they cleared: entry n for n lines, the last entry for <see cref="MaxLinesCounted"/> or more.</summary>
    public int[] ClearsByLines { get; } = new int[MaxLinesCounted + 1];

    public GameEnd End { get; set; }

    /// <summary>The tier applied when the game ended.</summary>
    public int EndTier { get; set; }

    /// <summary>Drops made while each tier was applied, by tier; empty when the driver does not tell.</summary>
    public int[] MovesByTier { get; set; } = [];

    /// <summary>Points those drops scored, by tier; they add up to <see cref="Score"/>.</summary>
    public int[] ScoreByTier { get; set; } = [];

    /// <summary>Shapes dealt to the tray, by tier and shape type (tier × type count + type); folded into the run's tally before the driver plays its next game, which may reuse the array.</summary>
    public int[]? Draws { get; set; }

    /// <summary>Every drop in order, when the run keeps them (for replays).</summary>
    public List<LabMove>? MoveList { get; set; }

    /// <summary>The board's rows at the end, as the state dump writes them, when the run keeps the drops.</summary>
    public List<string>? FinalBoard { get; set; }
}
