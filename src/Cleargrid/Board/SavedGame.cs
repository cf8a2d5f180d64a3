using System.Globalization;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Cleargrid.Pieces;

namespace Cleargrid.Board;

/// <summary>
/// The stored keys and texts of a running game, and the check that a stored game can be restored whole.
/// The texts are the JSON writer's defaults, so older saves and these read alike.
/// </summary>
public static class SavedGame
{
    public const string SCORE_KEY = "saveScore";

    public const string SHAPE_KEY = "drag";

    public const string COLOR_KEY = "colorDrag";

    public const string SLOTS_KEY = "listSlots";

    /// <summary>A stored shape is at most this many rows and columns, the size of a tray piece's grid.</summary>
    public const int MAX_SHAPE_SIZE = 5;

    public static string ShapeKey(int index) => SHAPE_KEY + index.ToString(CultureInfo.InvariantCulture);

    public static string ColorKey(int index) => COLOR_KEY + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of a tray piece's shape; the JSON literal null for an empty position.</summary>
    public static string WriteShape(ShapeClass? shape) => Json.Write(shape);

    public static string WriteSlots(List<Table.SaveSlot> slots) => Json.Write(slots);

    /// <summary>The stored shape, or null for the literal null; false (with why) when the text is not a shape that can be shown.</summary>
    public static bool TryReadShape(string text, out ShapeClass? shape, out string problem)
    {
        if (!Json.TryRead(text, out shape, out var error))
        {
            problem = $"does not parse as a shape ({error})";
            return false;
        }

        problem = shape is null ? string.Empty : ShapeProblem(shape) ?? string.Empty;
        return problem.Length == 0;
    }

    /// <summary>The stored cells; false (with why) when the text is not a list of at least <paramref name="cellCount"/> whole records.</summary>
    public static bool TryReadSlots(string text, int cellCount, int colorCount, out List<Table.SaveSlot> slots, out string problem)
    {
        slots = [];
        if (!Json.TryRead<List<Table.SaveSlot>?>(text, out var read, out var error) || read is null)
        {
            problem = read is null && error.Length == 0 ? "holds no list of cells" : $"does not parse as a list of cells ({error})";
            return false;
        }

        if (read.Count < cellCount)
        {
            problem = $"holds {read.Count} cells, fewer than the board's {cellCount}";
            return false;
        }

        for (var k = 0; k < cellCount; k++)
        {
            var slot = read[k];
            if (slot?.Point is null)
            {
                problem = $"cell {k} has no position";
                return false;
            }

            if (slot.isActive && (slot.spriteID < -1 || slot.spriteID >= colorCount))
            {
                problem = $"cell {k} names colour {slot.spriteID}, outside the {colorCount} colours";
                return false;
            }
        }

        slots = read;
        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// Why the game saved in <paramref name="store"/> cannot be restored whole, or null when it can (also when
    /// nothing is saved). Each saved part is checked before any is applied, so a bad save is ignored as a whole.
    /// </summary>
    public static string? Problem(IKeyValueStore store, int traySize, int cellCount, int colorCount)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(SCORE_KEY) && (!IsWholeNumber(store, SCORE_KEY, out var score) || score < 0))
        {
            return $"\"{SCORE_KEY}\" is not a whole number from 0 up";
        }

        for (var i = 0; i < traySize; i++)
        {
            var key = ShapeKey(i);
            if (!store.HasKey(key))
            {
                continue;
            }

            if (!TryReadShape(store.GetString(key, "?"), out var shape, out var problem))
            {
                return $"\"{key}\" {problem}";
            }

            var colorKey = ColorKey(i);
            if (shape is not null && store.HasKey(colorKey)
                && (!IsWholeNumber(store, colorKey, out var color) || color < 0 || color >= colorCount))
            {
                return $"\"{colorKey}\" is not one of the {colorCount} colours";
            }
        }

        if (store.HasKey(SLOTS_KEY) && !TryReadSlots(store.GetString(SLOTS_KEY, "?"), cellCount, colorCount, out _, out var slotsProblem))
        {
            return $"\"{SLOTS_KEY}\" {slotsProblem}";
        }

        return null;
    }

    /// <summary>Why a stored shape cannot be shown, or null: 1 to 5 rows and columns of 0 and 1, sizes matching the map, one block at least.</summary>
    public static string? ShapeProblem(ShapeClass shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (!Enum.IsDefined(shape.shapetype))
        {
            return $"names no shape type ({(int)shape.shapetype})";
        }

        if (shape.size1 is < 1 or > MAX_SHAPE_SIZE || shape.size2 is < 1 or > MAX_SHAPE_SIZE)
        {
            return $"is {shape.size1} x {shape.size2}, not 1 to {MAX_SHAPE_SIZE} columns and rows";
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

    private static bool IsWholeNumber(IKeyValueStore store, string key, out int value)
    {
        // Two fallbacks tell a stored text from a stored number, whatever the number is.
        value = store.GetInt(key, int.MinValue);
        return value != int.MinValue || store.GetInt(key, int.MaxValue) != int.MaxValue;
    }
}
