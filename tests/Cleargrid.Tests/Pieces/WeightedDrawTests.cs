/*
 * Checks how a piece picks its shape by weighted random draw. Most tests build a catalogue list,
 * let DifficultyTiers rewrite its weights for a score, and hand the list with the returned total
 * to a DragDetect; the draw is then an integer below that total, matched against the running sum
 * of weights. Scripted randoms fix the integers, so a test can name the exact entry expected,
 * while seeded ones serve the statistical and frame tests. The list is shared and changed in
 * place, so weights and total have to be set together, or a draw can run past the last entry and
 * fail.
 */
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Pieces;
using static Cleargrid.Pieces.Shape;

namespace Cleargrid.Tests.Pieces;

public sealed class WeightedDrawTests
{
    /// <summary>
    /// At score 0 the weights add up to 23, so draws run from 0 to 22. I0 weighs 5 and owns 0 to 4,
    /// so 5 is already I1; I1 weighs 4 and ends at 8. I3 has weight 0, so its range is empty and
    /// 11, the first value after I2, goes straight to L0.
    /// </summary>
    [Theory]
    [InlineData(0, ShapeType.I0)]
    [InlineData(4, ShapeType.I0)]
    [InlineData(5, ShapeType.I1)]
    [InlineData(8, ShapeType.I1)]
    [InlineData(9, ShapeType.I2)]
    [InlineData(10, ShapeType.I2)]
    [InlineData(11, ShapeType.L0)]
    [InlineData(12, ShapeType.L1)]
    [InlineData(13, ShapeType.O0)]
    [InlineData(16, ShapeType.O0)]
    [InlineData(17, ShapeType.O1)]
    [InlineData(20, ShapeType.O2)]
    [InlineData(21, ShapeType.T0)]
    [InlineData(22, ShapeType.Z0)]
    public void A_draw_on_a_boundary_belongs_to_the_next_entry_and_zero_weights_are_skipped(int draw, ShapeType expected)
    {
        var random = new ScriptedRandom(draw);
        using var fixture = new PiecesFixture(random);
        var piece = FirstTierPiece(fixture, out _);

        Assert.Equal((int)expected, piece.GetWeightedRandom());
        // One draw must cost one integer, because scripts elsewhere in this class list integers in
        // order and an extra one would shift the colour, turn and flip after it.
        Assert.Equal(1, random.IntegerDraws);
    }

    [Fact]
    public void RandomShape_shows_a_fresh_record_of_the_drawn_type_and_leaves_the_generation_entry_alone()
    {
        // Index draw, colour, no turn, no flip.
        using var fixture = new PiecesFixture(new ScriptedRandom(11, 3, 1, 1));
        var piece = FirstTierPiece(fixture, out var list);

        piece.RandomShape();

        // Draw 11 lands on L0, since I0, I1 and I2 use up 5 + 4 + 2 = 11 values (0 to 10) and I3
        // adds none.
        Assert.Equal(ShapeType.L0, piece.shapeType);
        Assert.Equal(ShapeType.L0, piece.shape!.shapetype);
        Assert.Equal("111/001", Maps.Rows(piece.shape.map!));
        Assert.Equal(3, piece.color);
        // Entry 4 of the list is L0 itself. The shown shape has to be another object: its
        // totalBlock is counted to 4 from the map, while the list entry keeps 0 and its weight, on
        // which later draws depend.
        Assert.NotSame(list[4], piece.shape);
        Assert.Equal(1, list[4].weight);
        Assert.Equal(0, list[4].totalBlock);
        Assert.Equal(4, piece.shape.totalBlock);
    }

    [Fact]
    public void Only_draws_from_the_generation_list_record_the_type_shown()
    {
        using var fixture = new PiecesFixture(new ScriptedRandom(0, 0, 0, 0, 0, 0, 0, 0));
        var piece = FirstTierPiece(fixture, out _);
        // The int overload takes an index into the generation list, so I3 can be set here although
        // its weight is 0 in this tier.
        piece.SetShape(3);
        Assert.Equal(ShapeType.I3, piece.shapeType);

        // The enum overload changes the shape shown but not shapeType, which therefore still holds
        // I3 from the call before.
        piece.SetShape(ShapeType.Z0);
        Assert.Equal(ShapeType.Z0, piece.shape!.shapetype);
        Assert.Equal(ShapeType.I3, piece.shapeType);
    }

    [Fact]
    public void New_weights_written_into_the_shared_list_apply_to_the_next_draw_of_every_piece()
    {
        using var fixture = new PiecesFixture(new ScriptedRandom(0, 0));
        var list = WeightedDraw.CatalogueList();
        var first = fixture.Piece("a");
        var second = fixture.Piece("b");
        first.SetDataList(list, 100);
        second.SetDataList(list, 100);

        var tiers = new DifficultyTiers(fixture.Log);
        var total = tiers.SetDataDifficult(list, 2300);
        // The weights reach both pieces through the shared list, but each piece holds its own
        // total, so SetDataList has to be called again on both. With the old total of 100 over
        // weights that now add up to 31, draws from 31 up would fail.
        first.SetDataList(list, total);
        second.SetDataList(list, total);

        Assert.Same(first.listGenerateShape, second.listGenerateShape);
        Assert.Equal(31, second.TotalWeight);
        Assert.Equal(0, first.GetWeightedRandom());
        Assert.Equal(0, second.GetWeightedRandom());
    }

    [Fact]
    public void Over_100000_draws_of_the_first_tier_each_type_comes_up_by_its_weight_and_zero_weights_never()
    {
        // The fixed seed makes the counts the same on each run, so the test cannot fail by chance
        // now and then.
        using var fixture = new PiecesFixture(new SeededRandom(20240613));
        var piece = FirstTierPiece(fixture, out var list);
        const int draws = 100_000;
        var counts = new int[13];

        for (var i = 0; i < draws; i++)
        {
            counts[piece.GetWeightedRandom()]++;
        }

        for (var k = 0; k < 13; k++)
        {
            var p = list[k].weight / 23.0;
            // The comparison with zero is exact, because a weight of 0 divided by 23.0 gives
            // exactly 0.
            if (p == 0)
            {
                Assert.Equal(0, counts[k]);
                continue;
            }

            // Five standard deviations: a fault of one weight unit (over 4 %) lies far outside.
            var deviation = Math.Sqrt(draws * p * (1 - p));
            // For weight 1, p is 1/23: about 4348 hits are expected with a deviation of about 64,
            // so roughly 4025 to 4670 pass.
            Assert.InRange(counts[k], (draws * p) - (5 * deviation), (draws * p) + (5 * deviation));
        }

        // The loop takes its expectations from the list itself and would accept any set of
        // weights. This line pins down which three types the first tier leaves out.
        Assert.Equal([ShapeType.I3, ShapeType.LB0, ShapeType.T1], Enumerable.Range(0, 13).Where(k => counts[k] == 0).Select(k => (ShapeType)k));
    }

    [Fact]
    public void A_failed_draw_is_logged_and_the_piece_draws_from_the_catalogue_weights_instead()
    {
        // 150 runs past weights adding up to 100; then 99 on the catalogue's 100 is the last entry; colour; no turn; no flip.
        var random = new ScriptedRandom(150, 99, 2, 1, 1);
        using var fixture = new PiecesFixture(random);
        var piece = fixture.Piece();
        var list = WeightedDraw.CatalogueList();
        piece.SetDataList(list, 200);

        piece.RandomShape();

        Assert.Equal(ShapeType.Z0, piece.shape!.shapetype);
        Assert.Equal(ShapeType.Z0, piece.shapeType);
        Assert.Equal("110/011", Maps.Rows(piece.shape.map!));
        Assert.Equal(2, piece.color);
        Assert.Equal(["Weighted random screwed up."], fixture.Log.Errors);
        Assert.Equal(0, random.RemainingIntegers);
        // Falling back to the catalogue weights serves this one draw only; the total that did not
        // fit the list stays in place.
        Assert.Equal(200, piece.TotalWeight);
    }

    [Fact]
    public void A_failed_draw_inside_a_frame_does_not_escape_it_and_leaves_no_piece_empty()
    {
        using var fixture = new PiecesFixture(new SeededRandom(3));
        var piece = fixture.Piece();
        var list = WeightedDraw.CatalogueList();
        // With each weight at 0 and a total of 23, no integer can fall on an entry, so whatever
        // the seed gives, the draw from the list fails.
        list.ForEach(entry => entry.weight = 0);
        piece.SetDataList(list, 23);
        // The handler empties the piece before it draws, so an exception from the draw would leave
        // the piece without a shape and break out of the frame that raised the release.
        piece.OnUp = () =>
        {
            piece.ClearBlock();
            piece.RandomShape();
        };
        piece.SetShape(ShapeType.O0);
        fixture.Down(piece.Node.Position);
        fixture.Step(2);
        fixture.Up(piece.Node.Position);

        // The release is handled in this frame, and with it the handler and its failing draw.
        fixture.Step();

        Assert.NotNull(piece.shape);
        Assert.True(piece.shape.totalBlock > 0);
        Assert.Contains("Weighted random screwed up.", fixture.Log.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_total_that_leaves_nothing_to_draw_from_is_a_failed_draw_without_a_draw(int total)
    {
        var random = new CountingRandom(new SeededRandom(1));
        using var fixture = new PiecesFixture(random);
        var piece = FirstTierPiece(fixture, out var list);
        // Replaces the fitting total of 23 set by the helper, while the weights stay valid. The
        // failure thus comes from the total alone and is found before the random source is asked.
        piece.SetDataList(list, total);

        Assert.False(piece.TryGetWeightedRandom(out var index));

        Assert.Equal(-1, index);
        Assert.Equal(0, random.Draws);
    }

    [Fact]
    public void GetWeightedRandom_itself_fails_with_the_error_when_asked_directly()
    {
        using var fixture = new PiecesFixture(new ScriptedRandom(23));
        var piece = FirstTierPiece(fixture, out var list);
        // The weights cover 0 to 22, so with a total of 24 the scripted 23 is the first value past
        // the last entry. Unlike RandomShape, this method has no fallback and lets the exception
        // out.
        piece.SetDataList(list, 24);

        var error = Assert.Throws<InvalidOperationException>(() => piece.GetWeightedRandom());

        Assert.Equal("Weighted random screwed up.", error.Message);
    }

    /// <summary>
    /// Sets the weights of score 0, which add up to 23, and gives them to a new piece. The list is
    /// handed out too, so that tests can compare entries or set another total. The tiers write to a
    /// log of their own, which keeps their lines out of the fixture's log.
    /// </summary>
    private static DragDetect FirstTierPiece(PiecesFixture fixture, out List<ShapeClass> list)
    {
        list = WeightedDraw.CatalogueList();
        var total = new DifficultyTiers(new MemoryLog()).SetDataDifficult(list, 0);
        var piece = fixture.Piece();
        piece.SetDataList(list, total);
        return piece;
    }
}
