using Cleargrid.Lab.Runs;

namespace Cleargrid.Lab;

/// <summary>What <c>cleargrid simulate</c> was asked for.</summary>
public sealed record LabOptions
{
    /// <summary>The word that names the built-in table where a file is expected.</summary>
    public const string BuiltInTable = "default";

    /// <summary>The table to try; the built-in one when null.</summary>
    public string? ConfigPath { get; init; }

    /// <summary>The table to compare with: a file, <see cref="BuiltInTable"/>, or none.</summary>
    public string? BaselinePath { get; init; }

    public LabSettings Settings { get; init; } = new();

    /// <summary>The folder for report.json, games.csv and the plots; none when null.</summary>
    public string? OutDir { get; init; }
}
