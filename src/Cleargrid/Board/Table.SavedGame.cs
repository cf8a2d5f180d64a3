using Cleargrid.Rules;

namespace Cleargrid.Board;

public partial class Table
{
    /// <summary>
    /// Writes one record per cell under "listSlots", from the model's blocks; the owner writes the store to disk.
    /// With <paramref name="withCrossCleared"/> the cells of the continue's cross are written empty, as its clear
    /// will leave them, while the board still holds them.
    /// </summary>
    public void SaveState(bool withCrossCleared = false)
    {
        var records = new List<SaveSlot>(BoardBits.CellCount);
        for (var k = 0; k < BoardBits.CellCount; k++)
        {
            var (x, y) = (k % sizeX, k / sizeX);
            records.Add(new SaveSlot
            {
                Point = GetPoint(k),
                isActive = HasBlock(x, y) && !(withCrossCleared && IsInCross(x, y)),

                // A free cell keeps the colour of the last block it held, as saved games always have.
                spriteID = _blocks.LastColourAt(x, y),
            });
        }

        Store.SetString(SavedGame.SlotsKey, SavedGame.WriteSlots(records));
    }

    /// <summary>Lays the saved blocks out in their colours; a saved text that is not a whole board is logged and the board stays as it is.</summary>
    public void LoadState()
    {
        if (!Store.HasKey(SavedGame.SlotsKey))
        {
            return;
        }

        if (!SavedGame.TryReadSlots(Store.GetString(SavedGame.SlotsKey, "?"), BoardBits.CellCount, listSpriteColor.Count, out var records, out var problem))
        {
            Log.Error($"the saved \"{SavedGame.SlotsKey}\" {problem}; the board stays empty");
            return;
        }

        _blocks.Lay(SavedGame.RowsOf(records));
    }

    public void RemoveState() => Store.DeleteKey(SavedGame.SlotsKey);
}
