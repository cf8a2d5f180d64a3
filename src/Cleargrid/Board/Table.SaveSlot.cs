using Cleargrid.Pieces;
using Newtonsoft.Json;

namespace Cleargrid.Board;

public partial class Table
{
    /// <summary>One board cell in the saved game; stored texts use these member names in this order.</summary>
    public sealed class SaveSlot
    {
        /// <summary>The cell's stored position: the row in x, the column in y.</summary>
        public PointInt? Point;

        // Required: a record without them is not a whole cell, and reading it would make up an empty cell or colour 0.
        [JsonProperty(Required = Required.Always)]
        public bool isActive;

        /// <summary>Position of the block's sprite in the colour list, -1 when it is not one of them; ignored for an empty cell.</summary>
        [JsonProperty(Required = Required.Always)]
        public int spriteID;
    }
}
