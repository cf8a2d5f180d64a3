
namespace Cleargrid.Pieces;

public sealed partial class DragDetect
{
    /// <summary>Writes the piece's shape (null when it holds none) and colour under its tray position; the owner writes the store to disk.</summary>
    public void SaveState(int index)
    {
        Store.SetString(SavedShape.Key(index), SavedShape.Write(shape));
        Store.SetInt(SavedShape.ColorKey(index), color);
    }

    /// <summary>
    /// Shows the shape saved under its tray position in the saved colour. A position saved empty (its piece was
    /// placed) is emptied, so that quitting never deals a used piece again; none saved keeps the piece just drawn;
    /// a saved text that is not a shape is logged and left alone.
    /// </summary>
    public void LoadState(int index)
    {
        var key = SavedShape.Key(index);
        if (!Store.HasKey(key))
        {
            return;
        }

        if (!SavedShape.TryRead(Store.GetString(key, "?"), out var stored, out var problem))
        {
            Log.Error($"the saved \"{key}\" {problem}; piece '{Node.Name}' keeps its drawn shape");
            return;
        }

        if (stored is null)
        {
            ClearBlock();
            return;
        }

        color = Store.GetInt(SavedShape.ColorKey(index), 0);

        // The piece in the tray is the stored one now, and reports carry its type.
        shapeType = stored.shapetype;
        SetMap(stored);
    }

    public void RemoveState(int index)
    {
        var key = SavedShape.Key(index);
        if (Store.HasKey(key))
        {
            Store.DeleteKey(key);
            Store.DeleteKey(SavedShape.ColorKey(index));
        }
    }
}
