namespace Cleargrid.Board;

public partial class Table
{
    /// <summary>
    /// Writes one record per cell under "listSlots"; the owner writes the store to disk. With
    /// <paramref name="withCrossCleared"/> the cells of the continue's cross are written empty, as its clear will
    /// leave them, while the board still shows them.
    /// </summary>
    public void SaveState(bool withCrossCleared = false)
    {
        var records = new List<SaveSlot>(listSlots.Count);
        for (var k = 0; k < listSlots.Count; k++)
        {
            var slot = listSlots[k];
            var isActive = slot.IsHasBlock() && !(withCrossCleared && IsInCross(k % sizeX, k / sizeX));

            // A cleared cell keeps the sprite its block image last showed.
            var sprite = slot.BlockImage.Sprite;
            records.Add(new SaveSlot
            {
                Point = slot.Point,
                isActive = isActive,
                spriteID = isActive ? ColorIndexOf(slot) : sprite is null ? -1 : listSpriteColor.IndexOf(sprite),
            });
        }

        Store.SetString(SavedGame.SlotsKey, SavedGame.WriteSlots(records));
    }

    /// <summary>Shows the saved blocks in their colours; a saved text that is not a whole board is logged and the board stays as it is.</summary>
    public void LoadState()
    {
        if (!Store.HasKey(SavedGame.SlotsKey))
        {
            return;
        }

        if (!SavedGame.TryReadSlots(Store.GetString(SavedGame.SlotsKey, "?"), listSlots.Count, listSpriteColor.Count, out var records, out var problem))
        {
            Log.Error($"the saved \"{SavedGame.SlotsKey}\" {problem}; the board stays empty");
            return;
        }

        for (var k = 0; k < listSlots.Count; k++)
        {
            var record = records[k];
            listSlots[k].Point = record.Point!;
            if (record.isActive && record.spriteID != -1)
            {
                listSlots[k].SetBlock(listSpriteColor[record.spriteID]);
            }
        }
    }

    public void RemoveState() => Store.DeleteKey(SavedGame.SlotsKey);
}
