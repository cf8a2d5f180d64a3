using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Records;

/// <summary>The player's statistics for the whole run, kept in <see cref="FileName"/> of the data folder.</summary>
public sealed class StatsBook
{
    public const string FileName = "stats.json";

    private readonly RecordFile<PlayerStats> _file;

    /// <param name="folder">The data folder; none keeps the statistics in memory only.</param>
    public StatsBook(string? folder, ILog log)
    {
        _file = new RecordFile<PlayerStats>(folder is null ? null : Path.Combine(folder, FileName), log);
        Stats = _file.Read(static stats => stats.Problem()) ?? new PlayerStats();
    }

    public PlayerStats Stats { get; private set; }

    /// <summary>A game ended with its result: it counts, and the file is written at once.</summary>
    public void Count(GameResult result)
    {
        Stats.Count(result);
        _file.Write(Stats);
    }

    public void Reset()
    {
        Stats = new PlayerStats();
        _file.Write(Stats);
    }
}
