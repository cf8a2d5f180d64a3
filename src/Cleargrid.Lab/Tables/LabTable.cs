using System.Text;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Cleargrid.Pieces;
using Cleargrid.Platform;

namespace Cleargrid.Lab.Tables;

/// <summary>
/// A tier table to play: its text in the form of the remote value, the rows read from it, and the name the
/// report shows. Rows are counted from 0, as the game counts its tiers.
/// </summary>
public sealed class LabTable
{
    /// <summary>The largest table file read: the most a server's answer may hold, and so the most the game could fetch.</summary>
    public const int MaxFileBytes = HttpRemoteConfig.DefaultMaxBytes;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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

    /// <summary>
    /// The table in the file at <paramref name="path"/>, named after the file; messages name the path. The file holds
    /// the table as the remote value "Puzzle_config" is written, or the whole object a server serves, with the table
    /// as the text of its "Puzzle_config". Only a regular file of at most <see cref="MaxFileBytes"/> is read: a pipe
    /// is never opened (that would wait for a writer) and a device never read.
    /// </summary>
    public static LabTable Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (PathKinds.ReadRegular(path, MaxFileBytes, out var problem) is not { } bytes)
        {
            throw new LabTableException($"{path}: {problem ?? "does not exist"}");
        }

        string text;
        try
        {
            text = s_strictUtf8.GetString(bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            throw new LabTableException($"{path}: is not UTF-8 text");
        }

        // The object a server serves is read as the fetch reads it; anything else is taken for the table itself.
        if (HttpRemoteConfig.ParseValues(bytes, out _) is { } served)
        {
            text = served.TryGetValue(TierTableLoader.TierTableKey, out var table)
                ? table
                : throw new LabTableException($"{path}: an object without \"{TierTableLoader.TierTableKey}\"; the file holds a table (a list of rows) or the object a server serves, with the table as the text of \"{TierTableLoader.TierTableKey}\"");
        }

        return Parse(text, Path.GetFileName(path), path);
    }

    /// <summary>
    /// Reads <paramref name="text"/> as the game reads its remote table, and refuses what the game would not play
    /// (see <see cref="TierTableReader"/>).
    /// </summary>
    public static LabTable Parse(string text, string name) => Parse(text, name, name);

    /// <summary>As <see cref="Parse(string, string)"/>, with messages that start with <paramref name="source"/>.</summary>
    private static LabTable Parse(string text, string name, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(name);
        return TierTableReader.TryRead(text, out var rows, out var problem)
            ? new LabTable(name, text, rows)
            : throw new LabTableException($"{source}: {problem}");
    }

    /// <summary>The same table under another name, for a report that plays one file twice.</summary>
    public LabTable Renamed(string name) => new(name, Text, [.. Rows]);

    /// <summary>
    /// This table with weight <paramref name="shape"/> of row <paramref name="tier"/> set to <paramref name="value"/>,
    /// checked as any table is: a row left with no weight above 0 is refused.
    /// </summary>
    public LabTable WithWeight(int tier, int shape, int value, string name)
    {
        var rows = Rows.Select((row, t) => new
        {
            weight = t == tier ? row.weight.Select((w, k) => k == shape ? value : w).ToList() : row.weight,
            row.score,
        });
        return Parse(Json.Write(rows), name);
    }

    /// <summary>The share of each shape type in tier <paramref name="tier"/>'s weights.</summary>
    public double[] WeightShares(int tier)
    {
        var weights = Rows[tier].weight;
        double sum = weights.Sum();
        return [.. weights.Select(w => w / sum)];
    }
}
