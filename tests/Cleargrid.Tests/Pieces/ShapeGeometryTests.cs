/*
 * Checks how shapes are turned and flipped, both by the map functions and by a dealer whose random
 * draws are scripted. The table lists four orientations for each type, and each is compared with
 * the catalogue's form and with a dealt piece. Further tests name the orientations that must not
 * turn up and pin down the direction of the turn and the flip with small digit maps. The turn
 * comes before the flip; for L0 that gives "11/01/01", while the opposite order would give
 * "11/10/10".
 */
using Cleargrid.Engine.Randomness;
using Cleargrid.Pieces;
using Cleargrid.Rules;
using static Cleargrid.Pieces.Shape;

namespace Cleargrid.Tests.Pieces;

public sealed class ShapeGeometryTests
{
    /// <summary>Type, then its map as is, turned, flipped, and turned then flipped.</summary>
    public static TheoryData<ShapeType, string, string, string, string> Orientations => new()
    {
        { ShapeType.I0, "11", "1/1", "11", "1/1" },
        { ShapeType.I1, "111", "1/1/1", "111", "1/1/1" },
        { ShapeType.I2, "1111", "1/1/1/1", "1111", "1/1/1/1" },
        { ShapeType.I3, "11111", "1/1/1/1/1", "11111", "1/1/1/1/1" },
        { ShapeType.L0, "111/001", "01/01/11", "001/111", "11/01/01" },
        { ShapeType.L1, "111/001/001", "001/001/111", "001/001/111", "111/001/001" },
        { ShapeType.LB0, "111/111", "11/11/11", "111/111", "11/11/11" },
        { ShapeType.O0, "1", "1", "1", "1" },
        { ShapeType.O1, "11/11", "11/11", "11/11", "11/11" },
        { ShapeType.O2, "111/111/111", "111/111/111", "111/111/111", "111/111/111" },
        { ShapeType.T0, "11/01", "01/11", "01/11", "11/01" },
        { ShapeType.T1, "111/010", "01/11/01", "010/111", "01/11/01" },
        { ShapeType.Z0, "110/011", "01/11/10", "011/110", "10/11/01" },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Every_type_shows_the_orientation_of_the_table_for_each_turn_and_flip_choice(ShapeType type, string asIs, string turned, string flipped, string turnedFlipped)
    {
        // The order here must match the order of the choices below, since both are read with the
        // same index.
        string[] expected = [asIs, turned, flipped, turnedFlipped];
        (bool Turn, bool Flip)[] choices = [(false, false), (true, false), (false, true), (true, true)];
        for (var i = 0; i < choices.Length; i++)
        {
            var (turn, flip) = choices[i];
            AssertShape(expected[i], Shape.Of(ShapeCatalogue.Form((int)type, turn, flip)));

            // Dealt at random: a draw of 0 says yes.
            AssertShape(expected[i], Shape.Of(Dealt(type, turn ? 0 : 1, flip ? 0 : 1)));
        }
    }

    /// <summary>
    /// These maps would need a left-right mirror or another turn. L1, for example, becomes
    /// "001/001/111" by a turn or by a flip and returns to "111/001/001" with both, so its corner
    /// stays on the right.
    /// </summary>
    [Theory]
    [InlineData(ShapeType.T1, "10/11/10")]
    [InlineData(ShapeType.T0, "10/11")]
    [InlineData(ShapeType.T0, "11/10")]
    [InlineData(ShapeType.L1, "111/100/100")]
    [InlineData(ShapeType.L1, "100/100/111")]
    public void Orientations_that_a_quarter_turn_and_an_upside_down_flip_cannot_make_never_appear(ShapeType type, string never)
    {
        var seen = AllOrientations(type);

        Assert.DoesNotContain(never, seen);
    }

    [Fact]
    public void A_T0_only_ever_shows_11_over_01_or_01_over_11()
    {
        // The four choices give only two maps, because the flip undoes the turn for this shape:
        // "11/01" turns into "01/11" and flips back to "11/01".
        Assert.Equal(["01/11", "11/01"], AllOrientations(ShapeType.T0).Order());
    }

    /// <summary>
    /// The digit map shows the direction: the left column of "10/20/30", read from the bottom up,
    /// becomes the top row "321". A map of ones could hide a turn the wrong way.
    /// </summary>
    [Theory]
    [InlineData("111/010", 3, 2, "01/11/01")]
    [InlineData("11111", 5, 1, "1/1/1/1/1")]
    [InlineData("110/011", 3, 2, "01/11/10")]
    [InlineData("10/20/30", 2, 3, "321/000")]
    public void The_quarter_turn_is_clockwise_with_row_0_at_the_top(string rows, int size1, int size2, string expected)
    {
        var turned = ShapeMaps.RotateClockwise(Maps.Parse(rows), size1, size2);

        Assert.Equal(expected, Maps.Rows(turned));
    }

    [Theory]
    [InlineData("110/011", "011/110")]
    [InlineData("12/34/56", "56/34/12")]
    [InlineData("111", "111")]
    public void The_flip_reverses_the_rows_into_a_new_array(string rows, string expected)
    {
        var map = Maps.Parse(rows);

        var flipped = ShapeMaps.FlipRows(map);

        Assert.Equal(expected, Maps.Rows(flipped));
        Assert.NotSame(map, flipped);
        // The source must keep its rows, since a flip in place would also change whoever else
        // holds that array.
        Assert.Equal(rows, Maps.Rows(map));
    }

    /// <summary>
    /// Collects the distinct maps over the four pairs of draws. The set merges equal orientations,
    /// so a square such as O2 yields one entry.
    /// </summary>
    private static HashSet<string> AllOrientations(ShapeType type)
    {
        var seen = new HashSet<string>();
        foreach (var (turn, flip) in new[] { (0, 0), (0, 1), (1, 0), (1, 1) })
        {
            seen.Add(Maps.Rows(Dealt(type, turn, flip).Map));
        }

        return seen;
    }

    /// <summary>A piece of <paramref name="type"/> as the dealer orients it for the turn and flip draws given.</summary>
    private static ShapeForm Dealt(ShapeType type, int turnDraw, int flipDraw)
    {
        // Only the wanted type has a weight, so the draw of a type can land on nothing else.
        var weights = new int[TypeCount];
        weights[(int)type] = 1;
        // The draws are used in order: two zeros come first, then the turn and the flip. A change
        // in the order or number of the dealer's draws would break this script.
        var dealer = new Dealer(new ScriptedRandom(0, 0, turnDraw, flipDraw), new TierTable([weights], [1]), colourCount: 8);
        dealer.SelectTier(0);
        return dealer.Deal().Form;
    }

    private static void AssertShape(string rows, ShapeClass record)
    {
        Assert.Equal(rows, Maps.Rows(record.map!));
        // The sizes must follow the map after a turn: a 3 by 2 shape has to report 2 by 3.
        Assert.Equal((record.map!.GetLength(1), record.map.GetLength(0)), (record.size1, record.size2));
    }
}
