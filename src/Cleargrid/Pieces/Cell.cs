using System.Numerics;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Pieces;

/// <summary>A grid cell with its position; nothing in the game refers to it.</summary>
public sealed class Cell : Behavior
{
    public CellPosition pos = new();

    public Vector3 firstInitLocalPosition;

    /// <summary>Always none: no drag is ever attached to a cell.</summary>
    public Drag? GetDrag() => null;
}
