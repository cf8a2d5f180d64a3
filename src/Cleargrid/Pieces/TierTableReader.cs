using System.Globalization;
using System.Text.RegularExpressions;
using Cleargrid.Engine.Serialization;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Pieces;

/// <summary>
/// Reads the text of a tier table and takes only a table the game can play whole: a list of rows, each with one
/// whole, non-negative weight per shape type and at least one above 0, whose scores rise from row to row so that
/// some score selects every tier. The start-up's read of the kept table, the remote fetch and the lab all use it,
/// so that what one of them takes the others take too.
/// </summary>
public static partial class TierTableReader
{
    /// <summary>The rows of <paramref name="text"/>; else false, with <paramref name="problem"/> naming the row where there is one.</summary>
    public static bool TryRead(string? text, out DifficultData[] rows, out string problem)
    {
        rows = [];
        problem = Check(text, out var read) ?? string.Empty;
        if (read is null)
        {
            return false;
        }

        rows = read;
        return true;
    }

    private static string? Check(string? text, out DifficultData[]? rows)
    {
        rows = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return "the table is empty";
        }

        if (!Json.TryRead<DifficultData?[]>(text, out var read, out var error))
        {
            return NotAList(text) ?? $"{RowOf(error)}the table does not parse ({error})";
        }

        if (read is null || read.Length == 0)
        {
            return "the table holds no rows";
        }

        for (var i = 0; i < read.Length; i++)
        {
            if (RowProblem(read[i], i) is { } rowProblem)
            {
                return rowProblem;
            }
        }

        // A tier applies while the score is below its own and at or above the row before's, so a score that does
        // not rise leaves a tier no score selects; the last row's score is never compared.
        if (read.Length > 1 && read[0]!.score <= 0)
        {
            return $"row 0 has the score {read[0]!.score}: its tier is used below that, and a game's score is never below 0";
        }

        for (var i = 1; i < read.Length - 1; i++)
        {
            if (read[i]!.score <= read[i - 1]!.score)
            {
                return $"row {i} has the score {read[i]!.score}, not above row {i - 1}'s {read[i - 1]!.score}: the scores rise from row to row (the last row's is never compared)";
            }
        }

        rows = read!;
        return null;
    }

    private static string? RowProblem(DifficultData? row, int i)
    {
        if (row is null)
        {
            return $"row {i} is empty";
        }

        var weights = row.weight;
        if (weights is null || weights.Count != Shape.TypeCount)
        {
            return $"row {i} has {weights?.Count ?? 0} weights; a row has one per shape type, {Shape.TypeCount}";
        }

        long sum = 0;
        for (var k = 0; k < weights.Count; k++)
        {
            if (weights[k] < 0)
            {
                return $"row {i} has the negative weight {weights[k]} at position {k}";
            }

            sum += weights[k];
        }

        if (sum > int.MaxValue)
        {
            return $"the weights of row {i} add up to more than {int.MaxValue}";
        }

        // A row of nothing but zeros can draw no shape at all.
        return sum == 0 ? $"row {i} has no weight above 0" : null;
    }

    /// <summary>What the text is instead, when it is whole JSON but no list.</summary>
    private static string? NotAList(string text) =>
        Json.TryRead<JToken>(text, out var token, out _) && token is not null and not JArray
            ? $"the table is a JSON {token.Type.ToString().ToLowerInvariant()}, not a list of rows"
            : null;

    /// <summary>"row N: " when a reader's message points into a row ("Path '[N]..."), else nothing.</summary>
    private static string RowOf(string error)
    {
        var match = RowPath().Match(error);
        return match.Success ? $"row {int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)}: " : string.Empty;
    }

    [GeneratedRegex(@"Path '\[(\d+)\]")]
    private static partial Regex RowPath();
}
