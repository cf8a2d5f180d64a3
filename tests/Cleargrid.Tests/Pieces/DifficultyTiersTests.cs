using Cleargrid.Engine.Diagnostics;
using Cleargrid.Pieces;

namespace Cleargrid.Tests.Pieces;

public sealed class DifficultyTiersTests
{
    private static readonly int[] DefaultSums = [23, 22, 27, 28, 28, 28, 30, 27, 26, 26, 28, 30, 27, 27, 28, 31];

    private readonly MemoryLog _log = new();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(149, 0)]
    [InlineData(150, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(2249, 14)]
    [InlineData(2250, 15)]
    [InlineData(2400, 15)]
    [InlineData(5000, 15)]
    [InlineData(int.MaxValue, 15)]
    public void A_score_selects_the_first_tier_whose_bound_lies_above_it_and_writes_that_tiers_weights(int score, int tier)
    {
        var tiers = new DifficultyTiers(_log);
        var list = WeightedDraw.CatalogueList();

        var total = tiers.SetDataDifficult(list, score);

        Assert.Equal(tier, tiers.currentDiffult);
        Assert.Equal(tiers.difficultData[tier].weight, list.Select(e => e.weight));
        Assert.Equal(DefaultSums[tier], total);
        Assert.Equal(Enumerable.Range(0, 13), list.Select(e => (int)e.shapetype));
        Assert.False(_log.HasErrors);
    }

    [Fact]
    public void The_default_table_has_16_rows_with_the_totals_of_the_design_and_ascending_bounds_150_apart()
    {
        var tiers = new DifficultyTiers(_log);

        Assert.Equal(16, tiers.difficultData.Length);
        Assert.Equal(DefaultSums, tiers.difficultData.Select(row => row.weight.Sum()));
        Assert.Equal(Enumerable.Range(1, 16).Select(i => i * 150), tiers.difficultData.Select(row => row.score));
        Assert.All(tiers.difficultData, row => Assert.Equal(13, row.weight.Count));
        Assert.All(tiers.difficultData, row => Assert.Equal(Difficult.Difficult_1, row.level));
        Assert.Equal([5, 4, 2, 0, 1, 1, 0, 4, 3, 1, 1, 0, 1], tiers.difficultData[0].weight);
        Assert.Equal([3, 3, 2, 2, 2, 1, 2, 2, 3, 2, 3, 3, 3], tiers.difficultData[15].weight);
    }

    [Fact]
    public void The_default_text_is_written_without_spaces_with_single_quoted_names()
    {
        var text = DifficultyTiers.DefaultTable;

        Assert.StartsWith("[{'weight':[5,4,2,0,1,1,0,4,3,1,1,0,1],'score':150},{'weight':[4,4,2,0,1,1,0,3,3,1,2,0,1],'score':300},", text);
        Assert.EndsWith(",{'weight':[3,3,2,2,2,1,2,2,3,2,3,3,3],'score':2400}]", text);
        Assert.DoesNotContain(' ', text);
        Assert.DoesNotContain('"', text);
        Assert.Equal(16, text.Split("{'weight':[").Length - 1);
    }

    [Fact]
    public void Selecting_the_tier_already_applied_returns_0_and_writes_nothing()
    {
        var tiers = new DifficultyTiers(_log);
        var list = WeightedDraw.CatalogueList();
        Assert.Equal(22, tiers.SetDataDifficult(list, 200));
        list[0].weight = 99;

        Assert.Equal(0, tiers.SetDataDifficult(list, 299));

        Assert.Equal(99, list[0].weight);
        Assert.Equal(1, tiers.currentDiffult);
        Assert.Equal(27, tiers.SetDataDifficult(list, 300));
    }

    [Fact]
    public void The_first_selection_always_writes_even_for_the_first_tier()
    {
        var tiers = new DifficultyTiers(_log);
        var list = WeightedDraw.CatalogueList();
        Assert.Equal(-1, tiers.currentDiffult);

        Assert.Equal(23, tiers.SetDataDifficult(list, 0));

        Assert.Equal(0, tiers.currentDiffult);
        Assert.Equal(0, list[(int)Shape.ShapeType.I3].weight);
        Assert.Equal(0, tiers.SetDataDifficult(list, 10));
    }

    [Fact]
    public void A_first_row_of_12_weights_logs_its_index_and_changes_nothing()
    {
        var tiers = new DifficultyTiers(_log);
        var list = WeightedDraw.CatalogueList();
        Assert.Equal(27, tiers.SetDataDifficult(list, 300));
        var before = list.Select(e => e.weight).ToArray();
        Assert.True(tiers.LoadTable("[{'weight':[1,1,1,1,1,1,1,1,1,1,1,1],'score':150},{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':300}]"));

        Assert.Equal(-1, tiers.SetDataDifficult(list, 100));

        Assert.Equal(["ERROR SAI: 0"], _log.Errors);
        Assert.Equal(before, list.Select(e => e.weight));
        Assert.Equal(2, tiers.currentDiffult);

        // The bad row is only read for scores below its bound.
        Assert.Equal(13, tiers.SetDataDifficult(list, 150));
    }

    [Fact]
    public void A_wrong_row_further_down_reports_its_own_index_and_a_wrong_last_row_the_list_error()
    {
        var tiers = new DifficultyTiers(_log);
        var list = WeightedDraw.CatalogueList();
        Assert.True(tiers.LoadTable("[{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':10},{'weight':[2],'score':20},{'weight':[],'score':30}]"));

        Assert.Equal(-1, tiers.SetDataDifficult(list, 15));
        Assert.Equal(-1, tiers.SetDataDifficult(list, 20));
        Assert.Equal(-1, tiers.SetDataDifficult(list, 9999));

        Assert.Equal(["ERROR SAI: 1", "ERROR SAI LIST ROI", "ERROR SAI LIST ROI"], _log.Errors);
        Assert.Equal(-1, tiers.currentDiffult);
        Assert.Equal(100, WeightedDraw.Sum(list));
    }

    public static TheoryData<string?, string> BadTables => new()
    {
        { null, "empty" },
        { "", "empty" },
        { "   ", "empty" },
        { "not json", "does not parse" },
        { "{'weight':[1],'score':1}", "does not parse" },
        { "[{'weight':[1,2],'score':1}", "does not parse" },
        { "[{'weight':[1.5],'score':1}]", "does not parse" },
        { "[{'weight':[1],'score':1}] trailing", "does not parse" },
        { "[]", "no rows" },
        { "null", "no rows" },
        { "[null]", "row 0 is empty" },
        { "[{'weight':[1],'score':1},{'weight':[1,-2,3],'score':2}]", "row 1 has the negative weight -2 at position 1" },
        { "[{'weight':[2147483647,1],'score':1}]", "add up to more than" },
        { "[{'weight':[1],'score':1},{'weight':[0,0,0],'score':2}]", "row 1 has no weight above 0" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_text_that_is_not_a_usable_table_is_refused_with_a_log_line_and_the_table_in_use_stays(string? text, string problem)
    {
        var tiers = new DifficultyTiers(_log);
        var table = tiers.difficultData;

        Assert.False(tiers.LoadTable(text));

        Assert.Same(table, tiers.difficultData);
        var error = Assert.Single(_log.Errors);
        Assert.Contains(problem, error);
        Assert.Equal(23, tiers.SetDataDifficult(WeightedDraw.CatalogueList(), 0));
    }

    [Fact]
    public void A_table_whose_rows_have_a_wrong_number_of_weights_or_none_is_accepted_and_reported_by_the_selection()
    {
        var tiers = new DifficultyTiers(_log);

        Assert.True(tiers.LoadTable("[{'score':150},{'weight':null,'score':300},{\"weight\":[1,2,3],\"score\":450}]"));

        Assert.False(_log.HasErrors);
        Assert.Equal([0, 0, 3], tiers.difficultData.Select(row => row.weight.Count));
        Assert.Equal(-1, tiers.SetDataDifficult(WeightedDraw.CatalogueList(), 200));
        Assert.Equal(["ERROR SAI: 1"], _log.Errors);
    }

    [Fact]
    public void An_empty_table_set_by_hand_is_an_error_of_the_selection_not_a_crash()
    {
        var tiers = new DifficultyTiers(_log, []);
        var list = WeightedDraw.CatalogueList();

        Assert.Equal(-1, tiers.SetDataDifficult(list, 0));

        Assert.True(_log.HasErrors);
        Assert.Equal(100, WeightedDraw.Sum(list));
    }
}
