using Cleargrid.Engine.Randomness;
using Cleargrid.Rules;

namespace Cleargrid.Tests.Rules;

public sealed class GameModelTests
{
    // Weights in type order: I0 I1 I2 I3 L0 L1 LB0 O0 O1 O2 T0 T1 Z0.
    private static readonly int[] s_onlyBars = [0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    [Fact]
    public void A_deal_draws_the_type_then_the_colour_then_the_turn_then_the_flip()
    {
        // Of weights 1 and 2 (I0, I1), 2 falls in I1; colour 5; 1 is no turn, 0 a flip.
        var random = new ScriptedRandom(2, 5, 1, 0);
        var dealer = new Dealer(random, Table(([1, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], 100)), colourCount: 8);
        dealer.SelectTier(0);

        var piece = dealer.Deal();

        Assert.Equal((1, 5, false, true), (piece.Form.Type, piece.Colour, piece.Form.Turned, piece.Form.Flipped));
        Assert.Equal(0, random.RemainingIntegers);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(149, 0)]
    [InlineData(150, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(1_000_000, 2)]
    public void The_tier_is_the_first_whose_score_is_above_the_score_else_the_last(int score, int tier)
    {
        var table = Table((s_onlyBars, 150), (s_onlyBars, 300), (s_onlyBars, 450));

        Assert.Equal(tier, table.TierOf(score));
    }

    [Fact]
    public void Refused_drops_change_nothing()
    {
        var model = Started(seed: 4);
        var before = (model.Board.Blocks, model.Score, model.Tray[0], model.Tray[1], model.Tray[2]);
        var bar = model.Tray[0]!.Value.Form;

        foreach (var (slot, column, row) in new[] { (0, BoardBits.Side - bar.Width + 1, 0), (0, -1, 0), (0, 0, BoardBits.Side), (3, 0, 0), (-1, 0, 0) })
        {
            Assert.False(model.Drop(slot, column, row).Placed);
        }

        Assert.Equal(before, (model.Board.Blocks, model.Score, model.Tray[0], model.Tray[1], model.Tray[2]));
        Assert.True(model.Drop(0, 0, 0).Placed);
        Assert.False(model.Drop(1, 0, 0).Placed);
    }

    [Fact]
    public void Clears_in_a_row_score_the_bonus_with_the_combo_and_a_drop_without_a_clear_ends_it()
    {
        // Only four-long bars, as dealt (no turn, no flip), in colour 3: two fill a row.
        var random = new ScriptedRandom();
        random.AddIntegers([.. Enumerable.Repeat(new[] { 0, 3, 1, 1 }, 12).SelectMany(draw => draw)]);
        var model = new GameModel(random, Table(([0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], 100_000)), colourCount: 8);
        model.Start();
        var changed = new List<ulong>();
        model.Board.Changed += changed.Add;

        var points = new List<int>();
        var rows = new List<string>();
        foreach (var (slot, column, row) in new[] { (0, 0, 0), (1, 0, 1), (2, 4, 0), (0, 4, 1), (1, 0, 0), (2, 4, 0) })
        {
            var drop = model.Drop(slot, column, row);
            Assert.True(drop.Placed, $"drop {points.Count}");
            points.Add(drop.Points);
            rows.Add(model.Board.Rows()[0]);
        }

        // 4 a bar; the clears: 18, then 18 × 1.5 = 27 for the second in a row; a drop without a clear ends the combo.
        Assert.Equal([4, 4, 4 + 18, 4 + 27, 4, 4 + 18], points);
        Assert.Equal(points.Sum(), model.Score);
        Assert.Equal(model.Score, model.Best);
        Assert.Equal(1, model.Combo);
        Assert.Equal(["3333....", "3333....", "........", "........", "3333....", "........"], rows);
        Assert.Equal([0xFUL, 0xFUL << 8, 0xF0UL, BoardBits.Row0], changed.Take(4));
        Assert.Equal(0UL, model.Board.Blocks);
    }

    [Fact]
    public void A_fresh_tray_that_fits_nowhere_is_redrawn_a_place_at_a_time_up_to_the_bound()
    {
        // Three single blocks, then, from 3 points on, only five-long bars: on a board with a block every fourth cell
        // of each row and column the singles fit, but no bar does.
        int[] single = [0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0];
        var random = new CountingRandom(new SeededRandom(1));
        var model = new GameModel(random, Table((single, 3), (s_onlyBars, 100_000)), colourCount: 8);
        model.Start();
        var every4th = 0UL;
        for (var cell = 0; cell < BoardBits.CellCount; cell++)
        {
            every4th |= ((cell % 8) + (cell / 8)) % 4 == 0 ? 1UL << cell : 0UL;
        }

        model.Board.Place(every4th, 0);
        Assert.Equal(Tray.Size * 4, random.IntegerDraws);

        for (var slot = 0; slot < Tray.Size; slot++)
        {
            Assert.True(model.Drop(slot, slot + 1, 0).Placed);
        }

        // The refill's three deals, then each redraw: a place and a deal, a hundred times; the tray stays full.
        Assert.Equal(MovesEnd.RedrawBound, model.MovesEnd);
        Assert.Equal(1, model.Dealer.Tier);
        Assert.Equal((Tray.Size * 4 * 2) + (GameModel.MaxFreshTrayRedraws * 5), random.IntegerDraws);
        Assert.Equal(Tray.Size, model.Tray.Holding);
        Assert.False(model.Drop(0, 0, 1).Placed);
    }

    [Fact]
    public void The_continue_spent_keeps_its_cross_out_of_a_save_until_it_clears_and_a_resume_lays_out_what_was_kept()
    {
        var model = Started(seed: 4);
        model.Board.Lay(["....1...", "....1...", "........", "........", "22222222", "....1...", "........", "3......."]);
        var laid = model.Board.Blocks;
        model.Tray.Take(0);
        model.SpendContinue();

        var owed = model.Save();
        Assert.Equal(model.Board.Blocks & ~GameModel.CrossCells, owed.Blocks);
        Assert.Equal((true, model.Score), (owed.ContinueUsed, owed.Score));
        Assert.Equal([SavedPosition.Place.Used, SavedPosition.Place.Holding, SavedPosition.Place.Holding], owed.Places);

        var resumed = Started(seed: 9);
        resumed.Resume(owed);
        Assert.Equal([.. Enumerable.Repeat("........", 7), "3......."], resumed.Board.Rows());
        Assert.Equal((null, model.Tray[1], model.Tray[2]), (resumed.Tray[0], resumed.Tray[1], resumed.Tray[2]));
        Assert.Equal((model.Score, true, MovesEnd.NotOver), (resumed.Score, resumed.IsContinueUsed, resumed.MovesEnd));

        // Once the cross has cleared, the board itself is what a save keeps.
        Assert.Equal(laid & GameModel.CrossCells, model.Continue());
        Assert.Equal(model.Board.Blocks, model.Save().Blocks);
        Assert.False(model.IsCrossOwed);
    }

    private static GameModel Started(ulong seed)
    {
        var model = new GameModel(new SeededRandom(seed), Table((s_onlyBars, 100_000)), colourCount: 8);
        model.Start();
        return model;
    }

    private static TierTable Table(params (int[] Weights, int Score)[] rows) =>
        new([.. rows.Select(row => (IReadOnlyList<int>)row.Weights)], [.. rows.Select(row => row.Score)]);
}
