using Cleargrid.Pieces;

namespace Cleargrid.Board;

public partial class Table
{
    /// <summary>One board cell in the saved game; stored texts use these member names in this order.</summary>
    public sealed class SaveSlot
    {
        /// <summary>The cell's stored position: the row in x, the column in y.</summary>
        public PointInt? Point;

        public bool isActive;

        /// <summary>Position of the block's sprite in the colour list, -1 when it is not one of them; ignored for an empty cell.</summary>
        public int spriteID;
    }
}
