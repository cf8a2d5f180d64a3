using Cleargrid.Board;

namespace Cleargrid.Pieces;

public sealed partial class DragDetect
{
    /// <summary>Writes the piece's shape (null when it holds none) and colour under its tray position; the owner writes the store to disk.</summary>
    public void SaveState(int index)
    {
        Store.SetString(SavedGame.ShapeKey(index), SavedGame.WriteShape(shape));
        Store.SetInt(SavedGame.ColorKey(index), color);
    }

    /// <summary>
    /// Shows the shape saved under its tray position in the saved colour. A position saved empty, or none saved,
    /// keeps the piece just drawn, colour and all; a saved text that is not a shape is logged and left alone.
    /// </summary>
    public void LoadState(int index)
    {
        var key = SavedGame.ShapeKey(index);
        if (!Store.HasKey(key))
        {
            return;
        }

        if (!SavedGame.TryReadShape(Store.GetString(key, "?"), out var stored, out var problem))
        {
            Log.Error($"the saved \"{key}\" {problem}; piece '{Node.Name}' keeps its drawn shape");
            return;
        }

        if (stored is null)
        {
            return;
        }

        color = Store.GetInt(SavedGame.ColorKey(index), 0);

        // The piece in the tray is the stored one now, and reports carry its type.
        shapeType = stored.shapetype;
        SetMap(stored);
    }

    public void RemoveState(int index)
    {
        var key = SavedGame.ShapeKey(index);
        if (Store.HasKey(key))
        {
            Store.DeleteKey(key);
            Store.DeleteKey(SavedGame.ColorKey(index));
        }
    }
}
