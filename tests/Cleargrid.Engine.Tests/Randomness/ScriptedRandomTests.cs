/*
 * Exercises the two helpers that stand in for a random source in other tests. The scripted one
 * hands out prepared integers and floats from separate queues and throws once a queue is empty or
 * a value does not fit the requested range. The counting one forwards to an inner source and
 * tallies integer and float draws.
 */
using Cleargrid.Engine.Randomness;

namespace Cleargrid.Engine.Tests.Randomness;

public sealed class ScriptedRandomTests
{
    [Fact]
    public void Scripted_values_come_in_order_per_kind_and_every_call_counts()
    {
        var random = new ScriptedRandom([2, 0], [0.25f]);
        Assert.Equal(2, random.Range(0, 3));
        Assert.Equal(0.25f, random.Range(0f, 1f));
        // An empty range returns its minimum and leaves the script alone: the 0 is still there for
        // the next call. The call counts all the same, so three scripted integers give four
        // integer draws.
        Assert.Equal(7, random.Range(7, 7));
        Assert.Equal(0, random.Range(0, 3));
        random.AddIntegers(1);
        Assert.Equal(1, random.Range(0, 2));

        Assert.Equal(4, random.IntegerDraws);
        Assert.Equal(1, random.FloatDraws);
        Assert.Equal(5, random.Draws);
        Assert.Equal(0, random.RemainingIntegers);
    }

    [Fact]
    public void Running_out_or_scripting_a_value_outside_the_range_names_the_problem()
    {
        var random = new ScriptedRandom(5);
        var outside = Assert.Throws<InvalidOperationException>(() => random.Range(0, 5));
        Assert.Contains("scripted integer 5 lies outside Range(0, 5)", outside.Message, StringComparison.Ordinal);

        // The rejected 5 was used up and its call counted, so this is draw 2 and finds nothing
        // left.
        var exhausted = Assert.Throws<InvalidOperationException>(() => random.Range(0, 3));
        Assert.Contains("no scripted integer left for Range(0, 3)", exhausted.Message, StringComparison.Ordinal);
        Assert.Contains("integer draw 2", exhausted.Message, StringComparison.Ordinal);

        var noFloat = Assert.Throws<InvalidOperationException>(() => random.Range(0f, 1f));
        Assert.Contains("no scripted float left", noFloat.Message, StringComparison.Ordinal);

        random.AddFloats(1.5f);
        Assert.Throws<InvalidOperationException>(() => random.Range(0f, 1f));
    }

    [Fact]
    public void The_counting_wrapper_passes_draws_through_and_counts_them()
    {
        var inner = new SeededRandom(42);
        // Drawing from an equal seed in the same order would expose a wrapper that took an extra
        // draw or swapped kinds.
        var twin = new SeededRandom(42);
        var counting = new CountingRandom(inner);

        Assert.Equal(twin.Range(0, 10), counting.Range(0, 10));
        Assert.Equal(twin.Range(0f, 1f), counting.Range(0f, 1f));
        Assert.Equal(twin.Range(0, 10), counting.Range(0, 10));
        Assert.Equal(2, counting.IntegerDraws);
        Assert.Equal(1, counting.FloatDraws);
        Assert.Equal(3, counting.Draws);
    }
}
