using System.Globalization;
using Cleargrid.Engine.Serialization;

namespace Cleargrid.Pieces;

/// <summary>
/// A tray piece in the saved game: its store keys and the text of its shape, which is the JSON writer's
/// default form of <see cref="ShapeClass"/>, so stored texts stay readable from one version to the next.
/// </summary>
public static class SavedShape
{
    public const string KeyPrefix = "drag";

    public const string ColorKeyPrefix = "colorDrag";

    /// <summary>A stored shape is at most this many rows and columns, the size of a tray piece's grid.</summary>
    public const int MaxSize = 5;

    /// <summary>The key of the shape of tray position <paramref name="index"/>: drag0, drag1, drag2.</summary>
    public static string Key(int index) => KeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of the colour of tray position <paramref name="index"/>: colorDrag0, colorDrag1, colorDrag2.</summary>
    public static string ColorKey(int index) => ColorKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of a tray piece's shape; the JSON literal null for an empty position.</summary>
    public static string Write(ShapeClass? shape) => Json.Write(shape);

    /// <summary>The stored shape, or null for the literal null; false (with why) when the text is not a shape that can be shown.</summary>
    public static bool TryRead(string text, out ShapeClass? shape, out string problem)
    {
        if (!Json.TryRead(text, out shape, out var error))
        {
            problem = $"does not parse as a shape ({error})";
            return false;
        }

        problem = shape is null ? string.Empty : Problem(shape) ?? string.Empty;
        return problem.Length == 0;
    }

    /// <summary>Why a stored shape cannot be shown, or null: 1 to 5 rows and columns of 0 and 1, sizes matching the map, one block at least.</summary>
    public static string? Problem(ShapeClass shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (!Enum.IsDefined(shape.shapetype))
        {
            return $"names no shape type ({(int)shape.shapetype})";
        }

        if (shape.size1 is < 1 or > MaxSize || shape.size2 is < 1 or > MaxSize)
        {
            return $"is {shape.size1} x {shape.size2}, not 1 to {MaxSize} columns and rows";
        }

        if (shape.map is not { } map || map.GetLength(0) != shape.size2 || map.GetLength(1) != shape.size1)
        {
            return $"has a map that is not {shape.size2} rows of {shape.size1}";
        }

        var blocks = 0;
        foreach (var cell in map)
        {
            if (cell is not (0 or 1))
            {
                return $"has {cell} in its map, where only 0 and 1 belong";
            }

            blocks += cell;
        }

        return blocks == 0 ? "has no block" : null;
    }
}
