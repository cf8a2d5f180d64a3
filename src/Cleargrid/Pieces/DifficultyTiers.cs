using System.Globalization;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Rules;

namespace Cleargrid.Pieces;

/// <summary>
/// The tier table in use (the built-in one, the scene's, a kept or a fetched one) and its rules' form, which the
/// dealer of the game it serves (<see cref="Serve"/>) selects a score's tier from. The game controller owns one.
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

    private readonly ILog _log;

    // The game whose dealer takes each new table.
    private GameModel? _served;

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

    /// <summary>The rules' form of the table in use for a game to start with; the built-in one where that has none (with a log line).</summary>
    public TierTable RulesInUse() => ToRules() ?? new DifficultyTiers(_log).ToRules()!;

    /// <summary>From now on the dealer of <paramref name="model"/> deals from each new table this takes.</summary>
    public void Serve(GameModel model) => _served = model ?? throw new ArgumentNullException(nameof(model));

    /// <summary>
    /// A table set by hand replaces the one in use. During a game it deals from the next change of tier on, and one
    /// the rules cannot play (see <see cref="ToRules(DifficultData[], ILog)"/>) is refused with its log line.
    /// </summary>
    public void Replace(DifficultData[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (_served is not null)
        {
            if (ToRules(rows, _log) is not { } table)
            {
                return;
            }

            _served.UseTable(table, applyNow: false);
        }

        difficultData = rows;
    }

    /// <summary>
    /// A fetched table replaces the one in use when it is accepted, and the game's dealer takes it at once: the tier in
    /// use gets the new weights too, not only the next tier the score reaches. False when it is refused.
    /// </summary>
    public bool ApplyFetched(string? text)
    {
        if (!LoadTable(text) || ToRules() is not { } table)
        {
            return false;
        }

        _served?.UseTable(table, applyNow: true);
        return true;
    }

    /// <summary>
    /// The rules' form of <paramref name="rows"/>; none, with an error line naming the first row that lacks one weight
    /// per shape type (a table set by hand; a table read is always whole).
    /// </summary>
    public static TierTable? ToRules(DifficultData[] rows, ILog log)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(log);
        if (rows.Length == 0)
        {
            log.Error("the tier table is empty; no tier applied");
            return null;
        }

        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i]?.weight is not { Count: ShapeCatalogue.TypeCount })
            {
                log.Error("ERROR SAI: " + i.ToString(CultureInfo.InvariantCulture));
                return null;
            }
        }

        return new TierTable([.. rows.Select(row => (IReadOnlyList<int>)row.weight)], [.. rows.Select(row => row.score)]);
    }

    /// <summary>The rules' form of the table in use (see <see cref="ToRules(DifficultData[], ILog)"/>).</summary>
    public TierTable? ToRules() => ToRules(difficultData, _log);
}
