using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Pieces;

/// <summary>
/// The tier table and the tier last applied, with the selection that moves the generation list to the tier of
/// a score. The game controller owns one.
/// </summary>
public sealed class DifficultyTiers
{
    /// <summary>The built-in table, also the default of the remote value "Puzzle_config".</summary>
    public const string DefaultTable =
        "[{'weight':[5,4,2,0,1,1,0,4,3,1,1,0,1],'score':150},{'weight':[4,4,2,0,1,1,0,3,3,1,2,0,1],'score':300},"
        + "{'weight':[4,4,2,1,2,1,1,3,3,1,3,1,1],'score':450},{'weight':[5,4,2,1,2,1,0,4,2,2,3,1,1],'score':600},"
        + "{'weight':[5,4,3,1,2,2,0,3,2,1,2,2,1],'score':750},{'weight':[4,5,3,1,2,1,1,3,2,1,2,2,1],'score':900},"
        + "{'weight':[4,5,3,2,1,1,1,3,3,1,3,1,2],'score':1050},{'weight':[4,4,2,2,1,1,0,2,3,2,3,1,2],'score':1200},"
        + "{'weight':[3,4,2,2,1,2,1,2,3,1,2,2,1],'score':1350},{'weight':[3,3,3,2,1,1,0,3,4,1,2,2,1],'score':1500},"
        + "{'weight':[4,3,3,1,2,1,1,2,4,1,3,1,2],'score':1650},{'weight':[4,5,2,1,2,1,0,3,4,2,3,1,2],'score':1800},"
        + "{'weight':[3,5,2,1,2,2,1,2,3,1,2,2,1],'score':1950},{'weight':[2,5,3,1,2,1,1,3,3,1,2,2,1],'score':2100},"
        + "{'weight':[2,4,3,2,1,1,2,3,3,1,3,1,2],'score':2250},{'weight':[3,3,2,2,2,1,2,2,3,2,3,3,3],'score':2400}]";

    /// <summary>The tiers by ascending <see cref="DifficultData.score"/>; the position is the tier index.</summary>
    public DifficultData[] difficultData;

    /// <summary>Index of the tier last applied; -1 until the first selection, so that one always writes.</summary>
    public int currentDiffult = -1;

    private readonly ILog _log;

    /// <summary>Starts with <paramref name="table"/>, or the built-in table when none is given.</summary>
    public DifficultyTiers(ILog log, DifficultData[]? table = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (table is null && !TryParse(DefaultTable, log, out table))
        {
            throw new InvalidOperationException("the built-in tier table does not parse");
        }

        difficultData = table;
    }

    /// <summary>Reads a tier table the game can play whole (see <see cref="TierTableReader"/>); otherwise false, with an error line naming the problem.</summary>
    public static bool TryParse(string? text, ILog log, out DifficultData[] table)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (TierTableReader.TryRead(text, out table, out var problem))
        {
            return true;
        }

        log.Error($"tier table not accepted: {problem}");
        return false;
    }

    /// <summary>Replaces <see cref="difficultData"/> by the table in <paramref name="text"/>; keeps the old table when that is not accepted.</summary>
    public bool LoadTable(string? text)
    {
        if (!TryParse(text, _log, out var table))
        {
            _log.Info("keeping the tier table in use");
            return false;
        }

        difficultData = table;
        return true;
    }

    /// <summary>
    /// Selects the tier of <paramref name="score"/> and, when it is not the one applied, writes its weights into
    /// <paramref name="listGenerateShape"/>. Returns -1 on a table error (logged; nothing changes), 0 when the tier
    /// is the one already applied, else the sum of the new weights.
    /// </summary>
    public int SetDataDifficult(List<ShapeClass> listGenerateShape, int score)
    {
        ArgumentNullException.ThrowIfNull(listGenerateShape);
        var table = difficultData;
        if (table is null || table.Length == 0)
        {
            _log.Error("the tier table is empty; no tier applied");
            return -1;
        }

        var candidate = table.Length - 1;
        for (var i = 0; i < table.Length - 1; i++)
        {
            if (score < table[i].score)
            {
                candidate = i;
                if (!Fits(table[i], listGenerateShape))
                {
                    _log.Error("ERROR SAI: " + i);
                    return -1;
                }

                break;
            }
        }

        if (!Fits(table[candidate], listGenerateShape))
        {
            _log.Error("ERROR SAI LIST ROI");
            return -1;
        }

        if (candidate == currentDiffult)
        {
            return 0;
        }

        currentDiffult = candidate;
        var weights = table[candidate].weight;
        var sum = 0;
        for (var k = 0; k < listGenerateShape.Count; k++)
        {
            listGenerateShape[k].weight = weights[k];
            sum += weights[k];
        }

        return sum;
    }

    private static bool Fits(DifficultData? row, List<ShapeClass> list) => row?.weight is { } weights && weights.Count == list.Count;
}
