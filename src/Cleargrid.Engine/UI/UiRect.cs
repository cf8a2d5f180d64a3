using System.Numerics;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.UI;

/// <summary>A rectangle of an element in its node's local units: its size and the pivot that the node's position marks.</summary>
public sealed class UiRect : Behavior
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>(0, 0) is the bottom left corner, (1, 1) the top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The lower left corner relative to the pivot.</summary>
    public Vector2 Min => -Pivot * Size;

    public Vector2 Max => (Vector2.One - Pivot) * Size;

    /// <summary>A world point in this element's local units, measured from its pivot.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Matrix3x2.Invert(Node.WorldMatrix, out var toLocal);
        return Vector2.Transform(world, toLocal);
    }

    public bool ContainsWorld(Vector2 world)
    {
        var local = WorldToLocal(world);
        var min = Min;
        var max = Max;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}
