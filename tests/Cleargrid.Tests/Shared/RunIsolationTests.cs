/*
 * Runs two game scenes side by side and checks that a line clear in one raises waitForEffect on
 * its own Global only, until Settle has let the effect finish.
 */
using Cleargrid.Shared;
using Cleargrid.Tests.Game;

namespace Cleargrid.Tests.Shared;

public sealed class RunIsolationTests
{
    [Fact]
    public void Two_runs_on_one_thread_keep_their_own_shared_state()
    {
        using var first = new GameSceneFixture();
        using var second = new GameSceneFixture();
        first.SetBoard("........", "........", "........", "........", "........", "........", "........", "1111111.");
        first.Single(0);

        // Fills the gap at column 7 of the last row, so the clear and its effect begin.
        first.Drop(0, 7, 7);

        Assert.True(first.Runtime.FindFirst<Global>() is { waitForEffect: true });
        Assert.False(second.Runtime.FindFirst<Global>() is { waitForEffect: true });
        first.Settle();
        Assert.False(first.Runtime.FindFirst<Global>()!.waitForEffect);
    }
}
