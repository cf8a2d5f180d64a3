using Cleargrid.Lab.Play;

namespace Cleargrid.Lab.Runs;

/// <summary>How many games to play, from which seed, on how many jobs, with which bot.</summary>
public sealed record LabSettings
{
    public const int DefaultGames = 1000;

    public const ulong DefaultSeed = 1;

    /// <summary>A game still going after this many drops is stopped (a table of single blocks never ends by itself).</summary>
    public const int DefaultMaxMoves = 2000;

    public int Games { get; init; } = DefaultGames;

    public ulong Seed { get; init; } = DefaultSeed;

    public int Jobs { get; init; } = Environment.ProcessorCount;

    public BotKind Bot { get; init; } = BotKind.Greedy;

    public int MaxMoves { get; init; } = DefaultMaxMoves;

    /// <summary>Keep every game's drops (for replays); costs memory on large runs.</summary>
    public bool KeepMoves { get; init; }
}
