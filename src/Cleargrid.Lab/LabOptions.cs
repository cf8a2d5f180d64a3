using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;

namespace Cleargrid.Lab;

/// <summary>What <c>cleargrid simulate</c> was asked for.</summary>
public sealed record LabOptions
{
    /// <summary>The word that names the built-in table where a file is expected.</summary>
    public const string BuiltInTable = "default";

    /// <summary>The tables to try, each compared with the baseline; the built-in one when empty.</summary>
    public IReadOnlyList<string> ConfigPaths { get; init; } = [];

    /// <summary>The table to compare with: a file, <see cref="BuiltInTable"/>, or none.</summary>
    public string? BaselinePath { get; init; }

    /// <summary>One weight of the (first) table to play at each of a range of values; none when null.</summary>
    public TableSweep? Sweep { get; init; }

    public LabSettings Settings { get; init; } = new();

    /// <summary>The folder for report.json, games.csv and the plots; none when null.</summary>
    public string? OutDir { get; init; }

    public bool Equals(LabOptions? other) =>
        other is not null && ConfigPaths.SequenceEqual(other.ConfigPaths) && BaselinePath == other.BaselinePath
        && Sweep == other.Sweep && Settings == other.Settings && OutDir == other.OutDir;

    public override int GetHashCode() => HashCode.Combine(ConfigPaths.Count, BaselinePath, Sweep, Settings, OutDir);
}
