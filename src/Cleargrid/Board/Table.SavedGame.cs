namespace Cleargrid.Board;

public partial class Table
{
    /// <summary>Writes one record per cell under "listSlots"; the owner writes the store to disk.</summary>
    public void SaveState()
    {
        var records = new List<SaveSlot>(listSlots.Count);
        foreach (var slot in listSlots)
        {
            var isActive = slot.IsHasBlock();

            // An occupied cell's own colour is kept by its shadow image while a clear preview recolours the block.
            var sprite = isActive ? slot.BlurImage.Sprite : slot.BlockImage.Sprite;
            records.Add(new SaveSlot
            {
                Point = slot.Point,
                isActive = isActive,
                spriteID = sprite is null ? -1 : listSpriteColor.IndexOf(sprite),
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
