using System.Globalization;
using System.Text.RegularExpressions;
using Cleargrid.Pieces;

namespace Cleargrid.Lab.Tables;

/// <summary>One weight of a table (tier <see cref="Tier"/>, shape <see cref="Shape"/>) set in turn to each of <see cref="Values"/>.</summary>
public sealed partial record TableSweep(int Tier, Shape.ShapeType Shape, int From, int To, int Step)
{
    /// <summary>More tables than this in one sweep is far more games than a designer waits for, and most likely a typo.</summary>
    public const int MaxValues = 200;

    public const string Form = "TIER:SHAPE=FROM..TO[:STEP]";

    public IEnumerable<int> Values
    {
        get
        {
            for (long value = From; value <= To; value += Step)
            {
                yield return (int)value;
            }
        }
    }

    /// <summary>How the sweep is written on the command line, and in the names of its tables.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Tier}:{Shape}={From}..{To}:{Step}");

    /// <summary>Reads <paramref name="text"/> written as <see cref="Form"/>; else null, with the problem.</summary>
    public static TableSweep? TryParse(string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        var match = Written().Match(text);
        if (!match.Success)
        {
            problem = $"'{text}' is not written as {Form}, for example 0:O0=0..8:4";
            return null;
        }

        if (!Enum.TryParse<Shape.ShapeType>(match.Groups["shape"].Value, ignoreCase: false, out var shape) || !Enum.IsDefined(shape)
            || match.Groups["shape"].Value.All(char.IsAsciiDigit))
        {
            problem = $"'{match.Groups["shape"].Value}' is not a shape type; they are {string.Join(", ", Enum.GetNames<Shape.ShapeType>())}";
            return null;
        }

        if (!TryNumber(match, "tier", out var tier) || !TryNumber(match, "from", out var from) || !TryNumber(match, "to", out var to))
        {
            problem = $"'{text}': a number is too large";
            return null;
        }

        var step = 1;
        if (match.Groups["step"].Success && (!TryNumber(match, "step", out step) || step < 1))
        {
            problem = $"'{text}': the step is a whole number of at least 1";
            return null;
        }

        if (from > to)
        {
            problem = $"'{text}': FROM {from} is above TO {to}";
            return null;
        }

        if ((((long)to - from) / step) + 1 > MaxValues)
        {
            problem = $"'{text}' plays {(((long)to - from) / step) + 1} tables; a sweep plays at most {MaxValues}";
            return null;
        }

        problem = string.Empty;
        return new TableSweep(tier, shape, from, to, step);
    }

    /// <summary>The tables of the sweep, each <paramref name="table"/> with the swept weight set to one value; refuses a tier the table lacks.</summary>
    public IReadOnlyList<(int Value, LabTable Table)> Apply(LabTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (Tier >= table.TierCount)
        {
            throw new LabTableException($"{table.Name}: the sweep {this} names tier {Tier}, but the table has tiers 0 to {table.TierCount - 1}");
        }

        return [.. Values.Select(value => (value, table.WithWeight(Tier, (int)Shape, value, $"{table.Name} {Tier}:{Shape}={value}")))];
    }

    private static bool TryNumber(Match match, string group, out int value) =>
        int.TryParse(match.Groups[group].Value, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    [GeneratedRegex(@"^(?<tier>[0-9]+):(?<shape>[A-Za-z0-9]+)=(?<from>[0-9]+)\.\.(?<to>[0-9]+)(:(?<step>[0-9]+))?$")]
    private static partial Regex Written();
}
