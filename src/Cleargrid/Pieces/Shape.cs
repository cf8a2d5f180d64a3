using Cleargrid.Rules;
using Cleargrid.Shared;

namespace Cleargrid.Pieces;

/// <summary>The catalogue of the 13 shape types (the rules' own, in their order): every call hands out a fresh record with its own map.</summary>
public sealed class Shape : Singleton<Shape>
{
    public enum ShapeType
    {
        I0 = 0,
        I1 = 1,
        I2 = 2,
        I3 = 3,
        L0 = 4,
        L1 = 5,
        LB0 = 6,
        O0 = 7,
        O1 = 8,
        O2 = 9,
        T0 = 10,
        T1 = 11,
        Z0 = 12,
    }

    /// <summary>Only <see cref="GetValues"/> reads it.</summary>
    public ShapeType shape = ShapeType.I0;

    /// <summary>The number of shape types, as the rules count them.</summary>
    public static int TypeCount => ShapeCatalogue.TypeCount;

    /// <summary>A new record for <paramref name="shape"/>; an unknown value gives a record with no map, sizes 0 and weight 0.</summary>
    public ShapeClass GetShape(ShapeType shape) => Create(shape);

    public ShapeType GetValues() => this.shape;

    /// <summary>The record of a rules' piece form: its type, its map as turned, its sizes and blocks, the type's catalogue weight.</summary>
    public static ShapeClass Of(ShapeForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var record = Create((ShapeType)form.Type);
        record.map = form.Map;
        record.size1 = form.Width;
        record.size2 = form.Height;
        record.totalBlock = form.Blocks;
        return record;
    }

    /// <summary>The catalogue itself, usable without the shared instance (it holds no state).</summary>
    public static ShapeClass Create(ShapeType shape)
    {
        var record = new ShapeClass { shapetype = shape };
        if ((uint)shape >= (uint)ShapeCatalogue.TypeCount)
        {
            return record;
        }

        var map = ShapeCatalogue.MapOf((int)shape);
        record.map = map;
        record.size1 = map.GetLength(1);
        record.size2 = map.GetLength(0);
        record.weight = ShapeCatalogue.Weights[(int)shape];
        return record;
    }
}
