/*
 * Checks the shape catalogue and the records it hands out. The table gives the expected map,
 * sizes, block count and default weight for each shape type, and the first test compares a record
 * from a fresh runtime with it. The other tests cover the numbering and weight total of the types,
 * the separation of one record's map from the next, numbers outside the types, and the one
 * catalogue instance a runtime shares.
 */
using Cleargrid.Pieces;
using Cleargrid.Rules;
using static Cleargrid.Pieces.Shape;

namespace Cleargrid.Tests.Pieces;

public sealed class ShapeCatalogueTests
{
    /// <summary>
    /// The columns are type, map, size1, size2, block count and weight. A map is written as its
    /// rows from the top, joined by "/": L0 is "111/001", so size1 is 3 columns, size2 is 2 rows,
    /// and 4 cells hold a block.
    /// </summary>
    public static TheoryData<ShapeType, string, int, int, int, int> Catalogue => new()
    {
        { ShapeType.I0, "11", 2, 1, 2, 6 },
        { ShapeType.I1, "111", 3, 1, 3, 6 },
        { ShapeType.I2, "1111", 4, 1, 4, 4 },
        { ShapeType.I3, "11111", 5, 1, 5, 4 },
        { ShapeType.L0, "111/001", 3, 2, 4, 2 },
        { ShapeType.L1, "111/001/001", 3, 3, 5, 2 },
        { ShapeType.LB0, "111/111", 3, 2, 6, 12 },
        { ShapeType.O0, "1", 1, 1, 1, 4 },
        { ShapeType.O1, "11/11", 2, 2, 4, 12 },
        { ShapeType.O2, "111/111/111", 3, 3, 9, 12 },
        { ShapeType.T0, "11/01", 2, 2, 3, 12 },
        { ShapeType.T1, "111/010", 3, 2, 4, 12 },
        { ShapeType.Z0, "110/011", 3, 2, 4, 12 },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_catalogue_row_has_its_map_sizes_block_count_and_default_weight(ShapeType type, string rows, int size1, int size2, int blocks, int weight)
    {
        using var fixture = new PiecesFixture();
        var record = Shape.In(fixture.Runtime)!.GetShape(type);

        Assert.Equal(rows, Maps.Rows(record.map!));
        Assert.Equal((size1, size2), (record.size1, record.size2));
        // The array is indexed row first, so its dimensions are size2 then size1, the reverse of
        // the pair above.
        Assert.Equal((size2, size1), (record.map!.GetLength(0), record.map.GetLength(1)));
        Assert.Equal(blocks, Maps.Blocks(record.map));
        Assert.Equal(weight, record.weight);
        Assert.Equal(type, record.shapetype);
        // The count of blocks stays 0 in a new record; it is filled in when a tray piece shows the
        // shape.
        Assert.Equal(0, record.totalBlock);
        Assert.Null(record.Point);
    }

    [Fact]
    public void The_catalogue_has_thirteen_types_whose_default_weights_add_up_to_100()
    {
        Assert.Equal(13, TypeCount);
        // The numbers must run from 0 without a gap, because a type cast to int serves as the
        // index into a tier's weights.
        Assert.Equal(Enumerable.Range(0, 13), Enum.GetValues<ShapeType>().Select(t => (int)t));
        Assert.Equal(100, Enum.GetValues<ShapeType>().Sum(type => Create(type).weight));
    }

    [Fact]
    public void Two_records_of_one_type_have_separate_maps_so_changing_one_changes_neither_the_other_nor_the_catalogue()
    {
        using var fixture = new PiecesFixture();
        var first = Shape.In(fixture.Runtime)!.GetShape(ShapeType.L0);
        var second = Shape.In(fixture.Runtime)!.GetShape(ShapeType.L0);
        Assert.NotSame(first.map, second.map);

        first.map![0, 0] = 7;
        // The turn makes "01/01/11" of L0 and the flip then makes "11/01/01". Only the map is
        // replaced here; the sizes of this record keep their old values.
        second.map = ShapeMaps.FlipRows(ShapeMaps.RotateClockwise(second.map!, second.size1, second.size2));
        second.weight = 99;

        Assert.Equal("11/01/01", Maps.Rows(second.map!));
        // A record fetched after both changes must still show the 7-free map and the weight of 2.
        var fresh = Shape.In(fixture.Runtime)!.GetShape(ShapeType.L0);
        Assert.Equal("111/001", Maps.Rows(fresh.map!));
        Assert.Equal(2, fresh.weight);
        Assert.Equal((3, 2), (fresh.size1, fresh.size2));
    }

    /// <summary>
    /// The values -1 and 13 lie directly outside the valid range of 0 to 12.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(13)]
    [InlineData(int.MaxValue)]
    public void A_value_outside_the_types_gives_a_record_with_no_map_sizes_0_and_weight_0(int value)
    {
        var record = Create((ShapeType)value);

        Assert.Null(record.map);
        Assert.Equal((0, 0, 0), (record.size1, record.size2, record.weight));
    }

    [Fact]
    public void The_catalogue_is_one_shared_instance_whose_field_only_GetValues_reads()
    {
        using var fixture = new PiecesFixture();
        var catalogue = Shape.In(fixture.Runtime)!;
        Assert.Same(catalogue, Shape.In(fixture.Runtime));
        Assert.Equal(ShapeType.I0, catalogue.GetValues());
        catalogue.shape = ShapeType.Z0;
        Assert.Equal(ShapeType.Z0, catalogue.GetValues());
    }
}
