/*
 * Checks that Arrival passes each value to its current listeners, keeps the latest one for those
 * that join later, and lets a listener leave by disposing what Listen returned.
 */
using Cleargrid.Shared;

namespace Cleargrid.Tests.Shared;

public sealed class ArrivalTests
{
    [Fact]
    public void Listeners_hear_each_arrival_once_those_that_come_late_at_once_and_those_that_left_no_more()
    {
        var arrival = new Arrival<string>();
        var early = new List<string>();
        var late = new List<string>();
        using var earlyListening = arrival.Listen(early.Add);
        Assert.Empty(early);

        arrival.Arrive("a");
        // A value has already arrived, so Listen itself calls late.Add with "a" before it returns.
        var lateListening = arrival.Listen(late.Add);
        Assert.Equal(["a"], early);
        Assert.Equal(["a"], late);

        lateListening.Dispose();
        arrival.Arrive("b");
        Assert.Equal(["a", "b"], early);
        Assert.Equal(["a"], late);
        Assert.Equal("b", arrival.Value);
    }

    [Fact]
    public void A_listener_may_stop_listening_while_it_is_told()
    {
        var arrival = new Arrival<string>();
        var heard = new List<string>();
        // Declared before the call because the callback refers to it. Nothing has arrived yet, so
        // the callback first runs when the variable is already set.
        IDisposable? first = null;
        first = arrival.Listen(value =>
        {
            heard.Add("first " + value);
            first?.Dispose();
        });
        using var second = arrival.Listen(value => heard.Add("second " + value));

        arrival.Arrive("a");
        arrival.Arrive("b");

        // Leaving in the middle of a round must not make the second listener miss that round's
        // value.
        Assert.Equal(["first a", "second a", "second b"], heard);
    }
}
