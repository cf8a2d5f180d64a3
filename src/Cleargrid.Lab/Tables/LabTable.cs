using System.Globalization;
using System.Text.RegularExpressions;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Serialization;
using Cleargrid.Pieces;

namespace Cleargrid.Lab.Tables;

/// <summary>
/// A tier table to play: its text in the form of the remote value, the rows read from it, and the name the
/// report shows. Rows are counted from 0, as the game counts its tiers.
/// </summary>
public sealed partial class LabTable
{
    private LabTable(string name, string text, DifficultData[] rows)
    {
        Name = name;
        Text = text;
        Rows = rows;
    }

    public const string DefaultName = "default";

    public string Name { get; }

    public string Text { get; }

    public IReadOnlyList<DifficultData> Rows { get; }

    public int TierCount => Rows.Count;

    /// <summary>The game's built-in table.</summary>
    public static LabTable Default { get; } = Parse(DifficultyTiers.DefaultTable, DefaultName);

    /// <summary>The table in the file at <paramref name="path"/>, named after the file; messages name the path.</summary>
    public static LabTable Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new LabTableException($"{path}: cannot be read ({ErrorText.Of(e)})");
        }

        return Parse(text, Path.GetFileName(path), path);
    }

    /// <summary>
    /// Reads <paramref name="text"/> as the game reads its remote table, and refuses what the game would not play
    /// as written: text that does not parse, a row with other than one weight per shape type, a negative weight
    /// or a row of zeros.
    /// </summary>
    public static LabTable Parse(string text, string name) => Parse(text, name, name);

    /// <summary>As <see cref="Parse(string, string)"/>, with messages that start with <paramref name="source"/>.</summary>
    private static LabTable Parse(string text, string name, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(name);
        if (!Json.TryRead<DifficultData?[]>(text, out var read, out var error))
        {
            throw new LabTableException($"{source}: {RowOf(error)}the table does not parse ({error})");
        }

        if (read is null || read.Length == 0)
        {
            throw new LabTableException($"{source}: the table holds no rows");
        }

        for (var i = 0; i < read.Length; i++)
        {
            var count = read[i]?.weight?.Count ?? 0;
            if (read[i] is null || count != Shape.TypeCount)
            {
                throw new LabTableException($"{source}: row {i} has {count} weights; a row has one per shape type, {Shape.TypeCount}");
            }
        }

        // The game's own checks name what else it would refuse (a negative weight, a row of zeros).
        var log = new MemoryLog();
        if (!DifficultyTiers.TryParse(text, log, out var rows))
        {
            throw new LabTableException($"{source}: {log.Errors.LastOrDefault() ?? "the table is not accepted"}");
        }

        return new LabTable(name, text, rows);
    }

    /// <summary>The share of each shape type in tier <paramref name="tier"/>'s weights.</summary>
    public double[] WeightShares(int tier)
    {
        var weights = Rows[tier].weight;
        double sum = weights.Sum();
        return [.. weights.Select(w => w / sum)];
    }

    /// <summary>"row N: " when a reader's message points into a row ("Path '[N]..."), else nothing.</summary>
    private static string RowOf(string error)
    {
        var match = RowPath().Match(error);
        return match.Success ? $"row {int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)}: " : string.Empty;
    }

    [GeneratedRegex(@"Path '\[(\d+)\]")]
    private static partial Regex RowPath();
}
