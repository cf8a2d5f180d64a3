using Cleargrid.Shared;

namespace Cleargrid.Pieces;

/// <summary>The catalogue of the 13 shape types: every call hands out a fresh record with its own map.</summary>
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

    /// <summary>Each type's map and weight, in the order of the enumeration; every record gets a copy of its map.</summary>
    private static readonly (int[,] Map, int Weight)[] s_catalogue =
    [
        (Map("11"), 6),
        (Map("111"), 6),
        (Map("1111"), 4),
        (Map("11111"), 4),
        (Map("111", "001"), 2),
        (Map("111", "001", "001"), 2),
        (Map("111", "111"), 12),
        (Map("1"), 4),
        (Map("11", "11"), 12),
        (Map("111", "111", "111"), 12),
        (Map("11", "01"), 12),
        (Map("111", "010"), 12),
        (Map("110", "011"), 12),
    ];

    /// <summary>The number of shape types, taken from the enumeration.</summary>
    public static int TypeCount { get; } = Enum.GetValues<ShapeType>().Length;

    /// <summary>A new record for <paramref name="shape"/>; an unknown value gives a record with no map, sizes 0 and weight 0.</summary>
    public ShapeClass GetShape(ShapeType shape) => Create(shape);

    public ShapeType GetValues() => this.shape;

    /// <summary>The catalogue itself, usable without the shared instance (it holds no state).</summary>
    public static ShapeClass Create(ShapeType shape)
    {
        var record = new ShapeClass { shapetype = shape };
        if ((uint)shape >= (uint)s_catalogue.Length)
        {
            return record;
        }

        var (template, weight) = s_catalogue[(int)shape];
        var map = (int[,])template.Clone();
        record.map = map;
        record.size1 = map.GetLength(1);
        record.size2 = map.GetLength(0);
        record.weight = weight;
        return record;
    }

    /// <summary>A map from rows of '1' (a block) and '0', top row first.</summary>
    private static int[,] Map(params string[] rows)
    {
        var map = new int[rows.Length, rows[0].Length];
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                map[r, c] = rows[r][c] == '1' ? 1 : 0;
            }
        }

        return map;
    }
}
