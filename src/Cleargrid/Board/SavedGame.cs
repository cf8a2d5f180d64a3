using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Cleargrid.Pieces;
using Cleargrid.Rules;

namespace Cleargrid.Board;

/// <summary>
/// The running game in the store: the rules' <see cref="SavedPosition"/> written under its keys beside the pieces'
/// own (<see cref="SavedShape"/>) and read back, the text of the board's cells, and the check that a stored game can
/// be restored whole. The texts are the JSON writer's defaults.
/// </summary>
public static class SavedGame
{
    public const string ScoreKey = "saveScore";

    public const string SlotsKey = "listSlots";

    /// <summary>1 once the saved game has used its one continue, else 0; absent in saves that predate it, which count as unused.</summary>
    public const string ContinueUsedKey = "continueUsed";

    /// <summary>Writes <paramref name="saved"/> under the running game's keys; the owner writes the store to disk.</summary>
    public static void Write(IKeyValueStore store, SavedPosition saved)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(saved);
        store.SetInt(ScoreKey, saved.Score ?? 0);
        for (var i = 0; i < Tray.Size; i++)
        {
            store.SetString(SavedShape.Key(i), SavedShape.Write(saved.Pieces[i] is { } piece ? Shape.Of(piece.Form) : null));
            store.SetInt(SavedShape.ColorKey(i), saved.Colours[i]);
        }

        store.SetInt(ContinueUsedKey, saved.ContinueUsed ? 1 : 0);
        var records = new List<Table.SaveSlot>(BoardBits.CellCount);
        for (var k = 0; k < BoardBits.CellCount; k++)
        {
            // The stored position is the row in x and the column in y; a free cell keeps the colour of the last block it held.
            records.Add(new Table.SaveSlot { Point = new PointInt(k / BoardBits.Side, k % BoardBits.Side), isActive = (saved.Blocks & (1UL << k)) != 0, spriteID = saved.CellColours[k] });
        }

        store.SetString(SlotsKey, WriteSlots(records));
    }

    /// <summary>
    /// The game kept in <paramref name="store"/>, or null: when none is kept, and when the save cannot be restored whole
    /// (then <paramref name="problem"/> says why, and the save is ignored as a whole). A place saved empty is
    /// <see cref="SavedPosition.Place.Used"/>; a saved piece of any shape becomes a rules' piece.
    /// </summary>
    public static SavedPosition? Read(IKeyValueStore store, int colorCount, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(store);
        problem = null;
        if (!IsKept(store))
        {
            return null;
        }

        problem = Problem(store, Tray.Size, BoardBits.CellCount, colorCount);
        if (problem is not null)
        {
            return null;
        }

        var saved = new SavedPosition
        {
            Score = store.HasKey(ScoreKey) ? store.GetInt(ScoreKey) : null,
            ContinueUsed = store.GetInt(ContinueUsedKey, 0) == 1,
        };
        for (var i = 0; i < Tray.Size; i++)
        {
            var key = SavedShape.Key(i);
            if (!store.HasKey(key) || !SavedShape.TryRead(store.GetString(key, "?"), out var shape, out _))
            {
                continue;
            }

            saved.Places[i] = shape is null ? SavedPosition.Place.Used : SavedPosition.Place.Holding;
            if (shape is not null)
            {
                saved.Pieces[i] = new TrayPiece(ShapeCatalogue.FormOf((int)shape.shapetype, shape.map!), store.GetInt(SavedShape.ColorKey(i), 0));
            }
        }

        if (store.HasKey(SlotsKey) && TryReadSlots(store.GetString(SlotsKey, "?"), BoardBits.CellCount, colorCount, out var slots, out _))
        {
            saved.BoardKept = true;
            for (var k = 0; k < BoardBits.CellCount; k++)
            {
                // A block of colour -1 shows nothing, as ever.
                saved.Blocks |= slots[k].isActive && slots[k].spriteID >= 0 ? 1UL << k : 0UL;
                saved.CellColours[k] = slots[k].spriteID;
            }
        }

        return saved;
    }

    /// <summary>Deletes the saved game; the owner writes the store to disk.</summary>
    public static void Remove(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.DeleteKey(ScoreKey);
        for (var i = 0; i < Tray.Size; i++)
        {
            if (store.HasKey(SavedShape.Key(i)))
            {
                store.DeleteKey(SavedShape.Key(i));
                store.DeleteKey(SavedShape.ColorKey(i));
            }
        }

        store.DeleteKey(ContinueUsedKey);
        store.DeleteKey(SlotsKey);
    }

    public static string WriteSlots(List<Table.SaveSlot> slots) => Json.Write(slots);

    /// <summary>The stored cells; false (with why) when the text is not a list of at least <paramref name="cellCount"/> whole records.</summary>
    public static bool TryReadSlots(string text, int cellCount, int colorCount, out List<Table.SaveSlot> slots, out string problem)
    {
        slots = [];
        if (!Json.TryRead<List<Table.SaveSlot>?>(text, out var read, out var error) || read is null)
        {
            problem = error.Length == 0 ? "holds no list of cells" : $"does not parse as a list of cells ({error})";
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

    /// <summary>The board of whole stored cells as rows from the top ('.' free, else the colour index); a block of colour -1 shows nothing, as ever.</summary>
    public static List<string> RowsOf(List<Table.SaveSlot> slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        var rows = new List<string>(BoardBits.Side);
        Span<char> line = stackalloc char[BoardBits.Side];
        for (var row = 0; row < BoardBits.Side; row++)
        {
            for (var column = 0; column < BoardBits.Side; column++)
            {
                var slot = slots[column + (row * BoardBits.Side)];
                line[column] = slot.isActive && slot.spriteID >= 0 ? (char)('0' + slot.spriteID) : '.';
            }

            rows.Add(new string(line));
        }

        return rows;
    }

    /// <summary>
    /// Why the game saved in <paramref name="store"/> cannot be restored whole, or null when it can (also when
    /// nothing is saved). Every saved part is checked before any is applied, so a bad save is ignored as a whole.
    /// </summary>
    public static string? Problem(IKeyValueStore store, int traySize, int cellCount, int colorCount)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(ScoreKey) && (!IsWholeNumber(store, ScoreKey, out var score) || score < 0))
        {
            return $"\"{ScoreKey}\" is not a whole number from 0 up";
        }

        for (var i = 0; i < traySize; i++)
        {
            var key = SavedShape.Key(i);
            if (!store.HasKey(key))
            {
                continue;
            }

            if (!SavedShape.TryRead(store.GetString(key, "?"), out var shape, out var problem))
            {
                return $"\"{key}\" {problem}";
            }

            var colorKey = SavedShape.ColorKey(i);
            if (shape is not null && store.HasKey(colorKey)
                && (!IsWholeNumber(store, colorKey, out var color) || color < 0 || color >= colorCount))
            {
                return $"\"{colorKey}\" is not one of the {colorCount} colours";
            }
        }

        if (store.HasKey(ContinueUsedKey) && (!IsWholeNumber(store, ContinueUsedKey, out var used) || used is not (0 or 1)))
        {
            return $"\"{ContinueUsedKey}\" is neither 0 nor 1";
        }

        if (store.HasKey(SlotsKey) && !TryReadSlots(store.GetString(SlotsKey, "?"), cellCount, colorCount, out _, out var slotsProblem))
        {
            return $"\"{SlotsKey}\" {slotsProblem}";
        }

        return null;
    }

    /// <summary>Some part of a running game is kept.</summary>
    private static bool IsKept(IKeyValueStore store)
    {
        if (store.HasKey(ScoreKey) || store.HasKey(SlotsKey))
        {
            return true;
        }

        for (var i = 0; i < Tray.Size; i++)
        {
            if (store.HasKey(SavedShape.Key(i)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsWholeNumber(IKeyValueStore store, string key, out int value)
    {
        // Two fallbacks tell a stored text from a stored number, whatever the number is.
        value = store.GetInt(key, int.MinValue);
        return value != int.MinValue || store.GetInt(key, int.MaxValue) != int.MaxValue;
    }
}
