namespace Cleargrid.Rules;

/// <summary>
/// The 13 shape types, in the order of the tier table's weights, each in its four orientations. The forms are made
/// once for the process and never change, so every game and every job shares them.
/// </summary>
public static class ShapeCatalogue
{
    public const int TypeCount = 13;

    /// <summary>The types' names, as the tier table, the saved game and the reports write them.</summary>
    public static IReadOnlyList<string> Names { get; } = ["I0", "I1", "I2", "I3", "L0", "L1", "LB0", "O0", "O1", "O2", "T0", "T1", "Z0"];

    private static readonly int[] s_weights = [6, 6, 4, 4, 2, 2, 12, 4, 12, 12, 12, 12, 12];

    private static readonly string[][] s_rows =
    [
        ["11"],
        ["111"],
        ["1111"],
        ["11111"],
        ["111", "001"],
        ["111", "001", "001"],
        ["111", "111"],
        ["1"],
        ["11", "11"],
        ["111", "111", "111"],
        ["11", "01"],
        ["111", "010"],
        ["110", "011"],
    ];

    // Four per type: index turn + 2 × flip.
    private static readonly ShapeForm[] s_forms = MakeForms();

    /// <summary>Each type's weight where no tier gives one.</summary>
    public static ReadOnlySpan<int> Weights => s_weights;

    /// <summary>The sum of <see cref="Weights"/>.</summary>
    public static int WeightTotal { get; } = s_weights.Sum();

    /// <summary>A fresh copy of the type's map as dealt before it is turned.</summary>
    public static int[,] MapOf(int type) => ShapeMaps.Parse(s_rows[type]);

    /// <summary>The type turned clockwise first when <paramref name="turn"/>, then flipped upside down when <paramref name="flip"/>.</summary>
    public static ShapeForm Form(int type, bool turn, bool flip) => s_forms[(type * 4) + (turn ? 1 : 0) + (flip ? 2 : 0)];

    /// <summary>
    /// The form of a piece of <paramref name="type"/> whose map is <paramref name="map"/> ([row, column], 1 a block), as
    /// a saved game gives it: the catalogue's own where one of the type's orientations has that map, else a form of
    /// its own, which plays by the same rules. The map must be 1 to 8 rows and columns holding a block.
    /// </summary>
    public static ShapeForm FormOf(int type, int[,] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if ((uint)type < TypeCount)
        {
            for (var way = 0; way < 4; way++)
            {
                var form = s_forms[(type * 4) + way];
                if (form.HasMap(map))
                {
                    return form;
                }
            }
        }

        if (map.GetLength(0) is < 1 or > BoardBits.Side || map.GetLength(1) is < 1 or > BoardBits.Side || ShapeMaps.MaskOf(map) == 0)
        {
            throw new ArgumentException($"a map of {map.GetLength(1)} x {map.GetLength(0)} without a block or larger than the board", nameof(map));
        }

        return new ShapeForm(type, turned: false, flipped: false, (int[,])map.Clone());
    }

    private static ShapeForm[] MakeForms()
    {
        var forms = new ShapeForm[TypeCount * 4];
        for (var type = 0; type < TypeCount; type++)
        {
            for (var way = 0; way < 4; way++)
            {
                bool turn = (way & 1) != 0, flip = (way & 2) != 0;
                var map = MapOf(type);
                if (turn)
                {
                    map = ShapeMaps.RotateClockwise(map, map.GetLength(1), map.GetLength(0));
                }

                if (flip)
                {
                    map = ShapeMaps.FlipRows(map);
                }

                forms[(type * 4) + way] = new ShapeForm(type, turn, flip, map);
            }
        }

        return forms;
    }
}
