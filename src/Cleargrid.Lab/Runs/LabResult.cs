using Cleargrid.Lab.Play;
using Cleargrid.Lab.Tables;

namespace Cleargrid.Lab.Runs;

/// <summary>All games of one table, in game order, and the shapes dealt by tier.</summary>
public sealed class LabResult(LabTable table, LabSettings settings, GameRecord[] games, long[,] draws, TimeSpan elapsed, double gamesPerSecond)
{
    public LabTable Table { get; } = table;

    public LabSettings Settings { get; } = settings;

    public IReadOnlyList<GameRecord> Games { get; } = games;

    /// <summary>Shapes dealt to the tray, [tier, shape type].</summary>
    public long[,] Draws { get; } = draws;

    /// <summary>Wall-clock time of the games; not part of the report files, which must not depend on the machine.</summary>
    public TimeSpan Elapsed { get; } = elapsed;

    /// <summary>Games a second once every job had played its first game, which pays for the start; machine-bound as <see cref="Elapsed"/>.</summary>
    public double GamesPerSecond { get; } = gamesPerSecond;
}
