/*
 * Checks the generated music both as a plan of notes and as sound. PlanBar moves a score on by one
 * bar, so calling it repeatedly lists the bars without rendering them, while Read fills a buffer
 * with samples. The tests cover repetition, reading in uneven pieces, gaps in the sound and
 * dependence on the seed.
 */
using Cleargrid.Art;

namespace Cleargrid.Tests.Art;

public sealed class CalmScoreTests
{
    private const int Rate = 44100;

    [Fact]
    public void No_bar_of_ten_minutes_repeats_and_no_phrase_repeats_note_for_note()
    {
        var score = new CalmScore(Rate, seed: 12345);
        var bars = Enumerable.Range(0, (int)(600 / CalmScore.BarSeconds)).Select(_ => score.PlanBar()).ToList();

        // Compares each pair of bars, not just neighbours, so a repeat minutes later is found too.
        for (var i = 0; i < bars.Count; i++)
        {
            for (var j = i + 1; j < bars.Count; j++)
            {
                Assert.False(bars[i].SameAs(bars[j]), $"bar {j} plays bar {i} again");
            }
        }

        // Even with the bells' timing set aside, four bars in a row are never heard again within the ten minutes.
        var phrases = Enumerable.Range(0, bars.Count - 3)
            .Select(i => string.Join("|", bars.Skip(i).Take(4).Select(b => $"{b.Bass};{string.Join(',', b.Pad)};{string.Join(',', b.Bells.Select(n => n.Note))}")))
            .ToList();
        Assert.Equal(phrases.Count, phrases.Distinct().Count());
    }

    [Fact]
    public void Read_in_any_pieces_the_score_is_the_same_and_never_falls_silent_at_a_bar_line()
    {
        const int seconds = 40;
        var whole = new float[seconds * Rate];
        new CalmScore(Rate, seed: 3).Read(whole);

        var pieces = new float[whole.Length];
        var score = new CalmScore(Rate, seed: 3);
        var rest = pieces.AsSpan();
        // The sizes run 1, 8, 57, 400, 2801, 4608 and so on, staying between 1 and 5000, so the
        // reads break off at uneven places, within bars and across bar lines.
        for (var size = 1; !rest.IsEmpty; size = (size * 7 % 5000) + 1)
        {
            var take = Math.Min(size, rest.Length);
            score.Read(rest[..take]);
            rest = rest[take..];
        }

        // Exact equality, not a tolerance: where a read stops must not affect a single sample.
        Assert.Equal(whole, pieces);

        // After its first swell, every 50 ms of the score holds sound: no bar line, with its carried tail, drops out.
        var window = Rate / 20;
        // Starts one second in, past the opening swell, and moves on by 2205 samples at a time
        // without overlap.
        for (var start = Rate; start + window <= whole.Length; start += window)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += whole[i] * (double)whole[i];
            }

            // The mean square as decibels below full scale; -45 dB is an RMS level of about
            // 0.0056. A window of pure zeros gives negative infinity and fails as well.
            var db = 10 * Math.Log10(sum / window);
            Assert.True(db > -45, $"the score falls to {db:F0} dBFS at {start / (double)Rate:F2} s");
        }
    }

    [Fact]
    public void Each_seed_plays_its_own_score_and_the_same_seed_the_same_one()
    {
        var a = new CalmScore(Rate, seed: 1).PlanBar();
        var again = new CalmScore(Rate, seed: 1).PlanBar();
        // Seeds 2 to 6. Two seeds may happen to open with the same bar, so it is enough that one
        // of the five differs from seed 1.
        var other = Enumerable.Range(2, 5).Select(seed => new CalmScore(Rate, seed).PlanBar());

        Assert.True(a.SameAs(again));
        Assert.Contains(other, b => !b.SameAs(a));
    }
}
