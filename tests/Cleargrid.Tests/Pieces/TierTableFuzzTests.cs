/*
 * Feeds generated texts to the tier table loader and checks that each is either taken completely
 * or refused without effect. Whichever table is then in use, the new one or the one from before,
 * is turned into rules for a dealer. The dealer must reach each tier and find weights for a wide
 * range of scores without a fallback draw.
 */
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Pieces;
using Cleargrid.Rules;
using FsCheck;
using FsCheck.Fluent;

namespace Cleargrid.Tests.Pieces;

public sealed class TierTableFuzzTests
{
    private static readonly int[] s_scores = [int.MinValue, -1, 0, 1, 149, 150, 151, 1000, 2399, 2400, 100_000, int.MaxValue];

    [Fuzz(1000, Arbitrary = [typeof(Inputs)])]
    public void Any_table_text_is_taken_whole_or_refused_with_a_log_line_and_a_taken_table_draws_for_every_score(TableText table)
    {
        var log = new MemoryLog();
        var tiers = new DifficultyTiers(log);
        // Kept so that a refusal can be checked by identity: the very same table object must still
        // be in use.
        var inUse = tiers.difficultData;

        // A refusal does not end the test, so the checks below also run on the table that stayed
        // in use.
        if (!tiers.LoadTable(table.Text))
        {
            Assert.Same(inUse, tiers.difficultData);
            Assert.StartsWith("tier table not accepted: ", Assert.Single(log.Errors), StringComparison.Ordinal);
        }

        var dealer = new Dealer(new SeededRandom(3), tiers.ToRules()!, colourCount: 8);

        // Every tier of the table is the one its lowest score selects: no tier is out of reach.
        for (var tier = 0; tier < tiers.difficultData.Length; tier++)
        {
            // A row's score is where the next tier begins. If row 0 has score 100, a score of 100
            // already selects tier 1; tier 0 is tried with score 0.
            dealer.Reapply(tier == 0 ? 0 : tiers.difficultData[tier - 1].score);
            Assert.Equal(tier, dealer.Tier);
            Assert.True(dealer.Total > 0, $"tier {tier} gave no weights");
        }

        // The fixed scores include negative numbers and both ends of int, and the table's own
        // scores add its exact boundaries.
        foreach (var score in s_scores.Concat(tiers.difficultData.Select(row => row.score)))
        {
            dealer.SelectTier(score);
            Assert.True(dealer.Total > 0, $"score {score} gave {dealer.Total}");
            dealer.Deal();
            Assert.Equal(0, dealer.FallbackDraws);
        }

        Assert.False(log.Errors.Count > 1);
    }

    public sealed record TableText(string? Text)
    {
        /// <summary>
        /// Cuts the text at 300 characters to keep a failure report readable, but gives the full
        /// length.
        /// </summary>
        public override string ToString() => Text is null ? "null" : $"{Text.Length} chars: {Text[..Math.Min(Text.Length, 300)]}";
    }

    public static class Inputs
    {
        /// <summary>
        /// Builds arrays of objects with known and unknown keys, whose values are scalars or lists
        /// that mix scalars with digits from 0 to 9.
        /// </summary>
        private static readonly Gen<string> s_rows = Gen.ListOf(HostileText.Object(Gen.Elements("weight", "score", "level", "x"), Gen.OneOf(
                HostileText.Scalar,
                Gen.ListOf(Gen.OneOf(HostileText.Scalar, Gen.Choose(0, 9).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))))
                    .Select(items => "[" + string.Join(",", items) + "]"))))
            .Select(rows => "[" + string.Join(",", rows) + "]");

        /// <summary>
        /// The frequencies add up to 12, so about half of the texts are damaged copies of the
        /// default table and a quarter are built rows.
        /// </summary>
        public static Arbitrary<TableText> Tables() => Gen.Frequency(
                (6, HostileText.Damage(DifficultyTiers.DefaultTable)),
                (3, s_rows),
                (1, HostileText.Value),
                (1, HostileText.Deep),
                (1, HostileText.Noise))
            .Select(text => new TableText(text))
            .ToArbitrary();
    }
}
