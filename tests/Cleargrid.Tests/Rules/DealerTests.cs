/*
 * Pins down how the Dealer turns random integers into pieces. A deal draws type, colour, turn and
 * flip in that order, and the type is found by running through the weights of the tier chosen by
 * SelectTier or Reapply. Scripted sources fix single draws and must be used up exactly, a seeded
 * source checks the frequencies, and a counting source checks how many draws a deal makes.
 */
using Cleargrid.Engine.Randomness;
using Cleargrid.Rules;
using Cleargrid.Tests.Pieces;
using static Cleargrid.Pieces.Shape;

namespace Cleargrid.Tests.Rules;

public sealed class DealerTests
{
    // The built-in table's first tier, in type order: I0 I1 I2 I3 L0 L1 LB0 O0 O1 O2 T0 T1 Z0.
    private static readonly int[] s_firstTier = [5, 4, 2, 0, 1, 1, 0, 4, 3, 1, 1, 0, 1];

    /// <summary>
    /// The weights add up to 23, so draws run from 0 to 22. I0 with weight 5 takes 0 to 4, I1 with
    /// 4 takes 5 to 8, I2 takes 9 and 10; I3 weighs 0, so 11 goes straight to L0.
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
    public void A_draw_on_a_boundary_belongs_to_the_next_type_and_zero_weights_are_skipped(int draw, ShapeType expected)
    {
        // After the type come colour 0, no turn and no flip; a 1 means no for both.
        var random = new ScriptedRandom(draw, 0, 1, 1);
        var dealer = FirstTier(random);

        Assert.Equal((int)expected, dealer.Deal().Form.Type);
        Assert.Equal(23, dealer.Total);
        Assert.Equal(0, random.RemainingIntegers);
    }

    [Fact]
    public void Over_100000_deals_of_the_first_tier_each_type_comes_up_by_its_weight_and_zero_weights_never()
    {
        var dealer = FirstTier(new SeededRandom(20240613));
        const int deals = 100_000;
        var counts = new int[13];

        for (var i = 0; i < deals; i++)
        {
            counts[dealer.Deal().Form.Type]++;
        }

        for (var k = 0; k < 13; k++)
        {
            var p = s_firstTier[k] / 23.0;
            if (p == 0)
            {
                Assert.Equal(0, counts[k]);
                continue;
            }

            // Five standard deviations: a fault of one weight unit (over 4 %) lies far outside.
            var deviation = Math.Sqrt(deals * p * (1 - p));
            // For a weight of 1 about 4348 deals are expected, with a deviation near 64, so the
            // range is roughly 4348 ± 322. The seed is fixed, so the outcome does not vary between
            // runs.
            Assert.InRange(counts[k], (deals * p) - (5 * deviation), (deals * p) + (5 * deviation));
        }
    }

    [Fact]
    public void A_tier_of_no_weight_at_all_keeps_the_bound_and_its_draw_falls_back_to_the_catalogue_weights()
    {
        // 50 runs past weights of 0; then 99 on the catalogue's 100 is the last type; colour 2; no turn; no flip.
        var random = new ScriptedRandom(50, 99, 2, 1, 1);
        var dealer = new Dealer(random, new TierTable([new int[13]], [1]), colourCount: 8);
        dealer.SelectTier(0);

        var piece = dealer.Deal();

        Assert.Equal(((int)ShapeType.Z0, 2, "110/011"), (piece.Form.Type, piece.Colour, Maps.Rows(piece.Form.Map)));
        // Total reads 100 although the tier's own weights sum to 0, and the one fallback is
        // counted.
        Assert.Equal((100, 1), (dealer.Total, dealer.FallbackDraws));
        Assert.Equal(0, random.RemainingIntegers);
    }

    [Fact]
    public void A_new_table_deals_from_the_next_change_of_tier_or_at_once_when_reapplied()
    {
        var dealer = FirstTier(new SeededRandom(1));
        int[] onlySingles = [0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0];
        dealer.UseTable(new TierTable([onlySingles, onlySingles], [150, 300]));

        // Score 10 stays in tier 0, so nothing changes and the old total of 23 remains in force.
        // Score 150 is no longer below the first bound, moves to tier 1 and brings in the new
        // table with its total of 1.
        Assert.False(dealer.SelectTier(10));
        Assert.Equal(23, dealer.Total);

        Assert.True(dealer.SelectTier(150));
        Assert.Equal((1, 1), (dealer.Tier, dealer.Total));

        dealer.UseTable(new TierTable([s_firstTier, s_firstTier], [150, 300]));
        // The tier stays 1 here, so only Reapply can bring the new weights in.
        dealer.Reapply(150);
        Assert.Equal((1, 23), (dealer.Tier, dealer.Total));
    }

    [Fact]
    public void A_piece_of_a_given_type_and_turn_makes_the_draws_of_a_dealt_piece_but_the_type_s()
    {
        var random = new CountingRandom(new SeededRandom(5));
        var dealer = FirstTier(random);

        var piece = dealer.Deal((int)ShapeType.L0, turn: true, flip: true);

        Assert.Equal("11/01/01", Maps.Rows(piece.Form.Map));
        // Colour, turn and flip are drawn even though turn and flip are given. The ordinary deal
        // that follows adds four, making 7.
        Assert.Equal(3, random.IntegerDraws);
        dealer.Deal();
        Assert.Equal(7, random.IntegerDraws);
        Assert.Equal(0, random.FloatDraws);
    }

    private static Dealer FirstTier(IRandomSource random)
    {
        var dealer = new Dealer(random, new TierTable([s_firstTier], [150]), colourCount: 8);
        // Score 0 lies below the bound of 150, so the dealer holds the first tier's weights before
        // any test deals.
        dealer.SelectTier(0);
        return dealer;
    }
}
