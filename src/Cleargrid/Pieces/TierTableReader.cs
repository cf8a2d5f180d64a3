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

        if (!Json.TryRead<JToken>(text, out var token, out var notJson))
        {
            return $"the table is not JSON text{Where(notJson)}";
        }

        if (token is not JArray list)
        {
            return $"the table is a JSON {token?.Type.ToString().ToLowerInvariant() ?? "null"}, not a list of rows";
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (FormProblem(list[i], i) is { } formProblem)
            {
                return formProblem;
            }
        }

        if (!Json.TryRead<DifficultData?[]>(text, out var read, out var error))
        {
            return $"{RowOf(error)}the table does not parse ({error})";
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

    /// <summary>
    /// What is wrong with how row <paramref name="i"/> is written: the reader would take a misspelt key for a missing
    /// one and a weight in quotes for a number, so both are refused here, saying so.
    /// </summary>
    private static string? FormProblem(JToken row, int i)
    {
        if (row.Type == JTokenType.Null)
        {
            return null;
        }

        if (row is not JObject fields)
        {
            return $"row {i} is a JSON {row.Type.ToString().ToLowerInvariant()}, not an object with 'weight' and 'score'";
        }

        foreach (var field in fields.Properties())
        {
            switch (field.Name)
            {
                case "weight":
                    if (field.Value is not JArray weights)
                    {
                        return $"row {i}: 'weight' is a JSON {field.Value.Type.ToString().ToLowerInvariant()}, not a list of {Shape.TypeCount} whole numbers";
                    }

                    for (var k = 0; k < weights.Count; k++)
                    {
                        if (NotWhole(weights[k]) is { } written)
                        {
                            return $"row {i}: weight {k} is {written}; weights are whole numbers, written without quotes";
                        }
                    }

                    break;
                case "score":
                    if (NotWhole(field.Value) is { } score)
                    {
                        return $"row {i}: the score is {score}; a score is a whole number, written without quotes";
                    }

                    break;

                // The row record's third field: nothing reads it, but a table written from the records holds it.
                case "level":
                    break;
                default:
                    return $"row {i} has the key '{field.Name}'; a row holds only 'weight' and 'score'";
            }
        }

        return null;
    }

    /// <summary>How <paramref name="value"/> is written when it is not a whole number; null when it is one.</summary>
    private static string? NotWhole(JToken value) => value.Type switch
    {
        JTokenType.Integer => null,
        JTokenType.String => $"written as a string (\"{value}\")",
        JTokenType.Float => $"{value.ToString(Newtonsoft.Json.Formatting.None)}, not a whole number",
        var type => $"a JSON {type.ToString().ToLowerInvariant()}, not a whole number",
    };

    /// <summary>Where a reader's message says the text stopped being JSON, in a reader's words.</summary>
    private static string Where(string error)
    {
        if (error.Contains("MaxDepth", StringComparison.Ordinal))
        {
            return " (nested deeper than the reader goes)";
        }

        if (error.Contains("Unexpected end", StringComparison.Ordinal))
        {
            return " (it ends before it is complete)";
        }

        // The reader gives line 0 when it fails before the first character it takes.
        var match = Position().Match(error);
        return match.Success && match.Groups[1].Value != "0" ? $" (line {match.Groups[1].Value}, position {match.Groups[2].Value})" : " (from its first character)";
    }

    [GeneratedRegex(@"line (\d+), position (\d+)")]
    private static partial Regex Position();

    /// <summary>"row N: " when a reader's message points into a row ("Path '[N]..."), else nothing.</summary>
    private static string RowOf(string error)
    {
        var match = RowPath().Match(error);
        return match.Success ? $"row {int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)}: " : string.Empty;
    }

    [GeneratedRegex(@"Path '\[(\d+)\]")]
    private static partial Regex RowPath();
}
