/*
 * Checks the table that weighs the shape types by score, from its text to the weights a dealer
 * works with. DifficultyTiers holds the rows, whether built in, given by hand or read by
 * LoadTable; ToRules turns them into a TierTable, or into null if a row does not fit, and a Dealer
 * built on that selects a tier by score. Dealer.Total, the sum of the selected weights, is how the
 * tests see which row is in force. Refusals are read from the log, and the rows in use must
 * survive them.
 */
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Pieces;
using Cleargrid.Rules;

namespace Cleargrid.Tests.Pieces;

public sealed class DifficultyTiersTests
{
    /// <summary>
    /// The sum of the 13 weights of each built-in tier, by tier index: entry 0 is
    /// 5+4+2+0+1+1+0+4+3+1+1+0+1 = 23.
    /// </summary>
    private static readonly int[] DefaultSums = [23, 22, 27, 28, 28, 28, 30, 27, 26, 26, 28, 30, 27, 27, 28, 31];

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with an empty
    /// log and may assert on all of it.
    /// </summary>
    private readonly MemoryLog _log = new();

    /// <summary>
    /// A row's score is an upper bound that is itself left out: 149 is still tier 0, while 150 is
    /// tier 1. Scores below zero fall in tier 0, and the last tier has no upper end, so 2400, its
    /// own bound, stays in tier 15.
    /// </summary>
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
        var table = tiers.ToRules()!;
        var dealer = Dealer(table);

        // True although the expected tier may be 0: a new dealer has no tier yet, so its first
        // selection counts as a change.
        Assert.True(dealer.SelectTier(score));

        Assert.Equal(tier, dealer.Tier);
        Assert.Equal(tiers.difficultData[tier].weight, table.WeightsOf(tier).ToArray());
        Assert.Equal(DefaultSums[tier], dealer.Total);
        Assert.False(_log.HasErrors);
    }

    [Fact]
    public void The_default_table_has_16_rows_with_the_totals_of_the_design_and_ascending_bounds_150_apart()
    {
        var tiers = new DifficultyTiers(_log);

        Assert.Equal(16, tiers.difficultData.Length);
        Assert.Equal(DefaultSums, tiers.difficultData.Select(row => row.weight.Sum()));
        // The bounds are 150 times the row's number counted from 1, so row 0 ends at 150 and row
        // 15 at 2400.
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
        // Splitting gives one part more than there are separators, hence the 1 taken off to count
        // the rows.
        Assert.Equal(16, text.Split("{'weight':[").Length - 1);
    }

    [Fact]
    public void Selecting_the_tier_already_applied_changes_nothing()
    {
        var dealer = Dealer(new DifficultyTiers(_log).ToRules()!);
        Assert.True(dealer.SelectTier(200));
        Assert.Equal(22, dealer.Total);

        // 200 and 299 both lie in tier 1, which runs from 150 to 299, so nothing is written and
        // the total stays 22. 300 then crosses into tier 2, with a total of 27.
        Assert.False(dealer.SelectTier(299));

        Assert.Equal((1, 22), (dealer.Tier, dealer.Total));
        Assert.True(dealer.SelectTier(300));
        Assert.Equal(27, dealer.Total);
    }

    [Fact]
    public void The_first_selection_always_writes_even_for_the_first_tier()
    {
        var table = new DifficultyTiers(_log).ToRules()!;
        var dealer = Dealer(table);
        // The full name is needed because plain Dealer means the helper method in this class.
        Assert.Equal(Cleargrid.Rules.Dealer.NoTier, dealer.Tier);

        Assert.True(dealer.SelectTier(0));

        Assert.Equal((0, 23), (dealer.Tier, dealer.Total));
        Assert.Equal(0, table.WeightsOf(0)[(int)Shape.ShapeType.I3]);
        // 10 lies in tier 0 as well, so the second selection reports no change, unlike the first,
        // which had no tier to compare with.
        Assert.False(dealer.SelectTier(10));
    }

    /// <summary>
    /// The number in the error is the index of the first row whose length is not 13. In the second
    /// case rows 1 and 2 are both wrong, but only row 1 is logged.
    /// </summary>
    [Theory]
    [InlineData(12, 13, 13, "ERROR SAI: 0")]
    [InlineData(13, 1, 0, "ERROR SAI: 1")]
    [InlineData(13, 13, 0, "ERROR SAI: 2")]
    public void A_table_set_by_hand_with_a_row_that_lacks_one_weight_per_type_has_no_rules_form_and_logs_the_first_such_row(int first, int second, int third, string error)
    {
        var tiers = new DifficultyTiers(_log, [Tier(10, Ones(first)), Tier(20, Ones(second)), Tier(30, Ones(third))]);

        Assert.Null(tiers.ToRules());

        Assert.Equal([error], _log.Errors);
    }

    /// <summary>
    /// Thirteen weights of 1, without braces or score, so that each case below can add what it is
    /// about to a row whose weights are in order.
    /// </summary>
    private const string Row13 = "'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1]";

    /// <summary>
    /// Pairs a table text with a part of the log line it must cause. Rows and weights are counted
    /// from 0 in the messages, so a fault in the second row is reported as "row 1".
    /// </summary>
    public static TheoryData<string?, string> BadTables => new()
    {
        { null, "the table is empty" },
        { "", "the table is empty" },
        { "   ", "the table is empty" },
        { "not json", "the table is not JSON text (from its first character)" },
        { "{" + Row13 + ",'score':1}", "the table is a JSON object, not a list of rows" },
        { "'rows'", "the table is a JSON string, not a list of rows" },
        { "[{" + Row13 + ",'score':1}", "the table does not parse" },
        { "[{" + Row13 + ",'score':1},{'weight':[1.5,1,1,1,1,1,1,1,1,1,1,1,1],'score':2}]", "row 1: weight 0 is 1.5, not a whole number" },
        { "[{" + Row13 + ",'score':1},{" + Row13 + ",'score':'high'}]", "row 1: the score is written as a string" },
        { "[{'weight':[1,1,1,1,1,1,1,'5',1,1,1,1,1],'score':1}]", "row 0: weight 7 is written as a string (\"5\")" },
        { "[{" + Row13 + ",'score':150},{'wieght':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':300}]", "row 1 has the key 'wieght'; a row holds only 'weight' and 'score'" },
        { "[{" + Row13 + ",'score':1}] trailing", "the table is not JSON text (line 1, position" },
        { "[{" + Row13 + ",'score':1,'note':" + new string('[', 10_000) + new string(']', 10_000) + "}]", "nested deeper than the reader goes" },
        { "[]", "the table holds no rows" },
        { "null", "the table is a JSON null, not a list of rows" },
        { "[null]", "row 0 is empty" },
        { "[{'score':150}]", "row 0 has 0 weights; a row has one per shape type, 13" },
        { "[{" + Row13 + ",'score':150},{'weight':null,'score':300}]", "row 1: 'weight' is a JSON null, not a list of 13 whole numbers" },
        { "[{" + Row13 + ",'score':150},{'weight':[1,2,3],'score':450}]", "row 1 has 3 weights" },
        { "[{" + Row13 + ",'score':150},{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1,1],'score':450}]", "row 1 has 14 weights" },
        { "[{" + Row13 + ",'score':1},{'weight':[1,-2,3,1,1,1,1,1,1,1,1,1,1],'score':2}]", "row 1 has the negative weight -2 at position 1" },
        { "[{'weight':[2147483647,1,0,0,0,0,0,0,0,0,0,0,0],'score':1}]", "the weights of row 0 add up to more than 2147483647" },
        { "[{" + Row13 + ",'score':1},{'weight':[0,0,0,0,0,0,0,0,0,0,0,0,0],'score':2}]", "row 1 has no weight above 0" },

        // A tier is used below its score and at or above the row before's: one whose score does not rise is never used.
        { "[{" + Row13 + ",'score':300},{" + Row13 + ",'score':300},{" + Row13 + ",'score':900}]", "row 1 has the score 300, not above row 0's 300" },
        { "[{" + Row13 + ",'score':300},{" + Row13 + ",'score':150},{" + Row13 + ",'score':900}]", "row 1 has the score 150, not above row 0's 300" },
        { "[{" + Row13 + ",'score':0},{" + Row13 + ",'score':150}]", "row 0 has the score 0" },
        { "[{" + Row13 + "},{" + Row13 + ",'score':150}]", "row 0 has the score 0" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_text_that_is_not_a_playable_table_is_refused_with_one_log_line_and_the_table_in_use_stays(string? text, string problem)
    {
        var tiers = new DifficultyTiers(_log);
        var table = tiers.difficultData;

        Assert.False(tiers.LoadTable(text));

        // Compares references, not contents: a refused text must leave the very array that was in
        // use, not a rebuilt copy.
        Assert.Same(table, tiers.difficultData);
        var error = Assert.Single(_log.Errors);
        Assert.StartsWith("tier table not accepted: ", error, StringComparison.Ordinal);
        Assert.Contains(problem, error, StringComparison.Ordinal);
        // The kept table must still work after the refusal: 23 is the total of the built-in tier
        // 0.
        var dealer = Dealer(tiers.ToRules()!);
        dealer.SelectTier(0);
        Assert.Equal(23, dealer.Total);
    }

    /// <summary>
    /// The last row's score is not held against the row before it, since that tier has no upper
    /// end: -7 after 300 is taken, and so is a row with no score at all. The last case also has a
    /// weight of 0 and a 'level' key, and both are accepted.
    /// </summary>
    [Theory]
    [InlineData("[{" + Row13 + ",'score':150},{" + Row13 + ",'score':300},{" + Row13 + ",'score':-7}]", 3)]
    [InlineData("[{" + Row13 + ",'score':150},{" + Row13 + "}]", 2)]
    [InlineData("[{" + Row13 + ",'score':-1}]", 1)]
    [InlineData("[{" + Row13 + "}]", 1)]
    [InlineData("[{'weight':[0,2,3,4,5,6,7,8,9,10,11,12,13],'score':1,'level':4}]", 1)]
    public void A_table_whose_last_row_has_any_score_is_taken_and_each_tier_is_selected_from_its_lowest_score(string text, int rows)
    {
        var tiers = new DifficultyTiers(_log);

        Assert.True(tiers.LoadTable(text));

        Assert.Equal(rows, tiers.difficultData.Length);
        var dealer = Dealer(tiers.ToRules()!);
        for (var tier = 0; tier < rows; tier++)
        {
            // A tier begins at the bound of the row before it, and the first begins at 0. For the
            // bounds 150, 300 and -7 the loop tries 0, 150 and 300, so the last row's own score is
            // never used as a start.
            var lowest = tier == 0 ? 0 : tiers.difficultData[tier - 1].score;
            dealer.Reapply(lowest);
            Assert.True(dealer.Total > 0, $"tier {tier}");
            Assert.Equal(tier, dealer.Tier);
        }

        Assert.False(_log.HasErrors);
    }

    /// <summary>
    /// With no rows there is no tier to select, so the answer is null and a logged error rather
    /// than an exception.
    /// </summary>
    [Fact]
    public void An_empty_table_set_by_hand_has_no_rules_form_and_is_an_error_not_a_crash()
    {
        var tiers = new DifficultyTiers(_log, []);

        Assert.Null(tiers.ToRules());

        Assert.True(_log.HasErrors);
    }

    /// <summary>
    /// The seed is fixed, so a dealer behaves the same on each run.
    /// </summary>
    private static Dealer Dealer(TierTable table) => new(new SeededRandom(1), table, colourCount: 8);

    private static DifficultData Tier(int score, List<int> weights) => new() { score = score, weight = weights };

    private static List<int> Ones(int count) => [.. Enumerable.Repeat(1, count)];
}
