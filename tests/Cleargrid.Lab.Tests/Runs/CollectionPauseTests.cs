/*
 * Checks that a run of at least FromGames games holds garbage collection off while games are
 * played, and that the hold is gone afterwards. Watched wraps each job's driver and passes on the
 * latency mode seen right after each game. The mode belongs to the whole process, so the class
 * sits in a collection that runs in parallel with no other.
 */
using System.Runtime;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;

namespace Cleargrid.Lab.Tests.Runs;

/// <summary>Collections are the process's: these tests run when no other test of the project allocates.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}

[Collection(AloneCollection.Name)]
public sealed class CollectionPauseTests
{
    [Theory]
    [InlineData(CollectionPause.FromGames, 0, true)]
    [InlineData(CollectionPause.FromGames - 1, 0, false)]

    // A driver that allocates far more than a game's record ends the pause early: the run goes on with collections.
    [InlineData(CollectionPause.FromGames, 64 * 1024, false)]
    public void A_large_run_holds_collections_off_while_its_games_are_played_and_lets_them_run_after(int games, int extraBytes, bool heldThroughout)
    {
        var settings = new LabSettings { Games = games, Seed = 3, Jobs = 8 };
        // Jobs write at the same time, but each game has its own slot, so no lock is needed.
        var modes = new GCLatencyMode[games];
        var kept = new byte[games][];

        var result = LabRunner.Run(LabTable.Default, settings, () => new Watched(new ModelDriver(LabTable.Default, settings), (index, mode) =>
        {
            modes[index] = mode;
            // Keeping the arrays adds 64 KB per game in the last case, which uses up the memory
            // set aside for the pause.
            kept[index] = new byte[extraBytes];
        }));

        Assert.Equal(games, result.Games.Count);
        // False needs just one game played outside the pause, so the last case may begin inside
        // it.
        Assert.Equal(heldThroughout, modes.All(mode => mode == GCLatencyMode.NoGCRegion));
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        GC.KeepAlive(kept);
    }

    private sealed class Watched(IGameDriver driver, Action<int, GCLatencyMode> played) : IGameDriver
    {
        public GameRecord Play(int index, ulong seed)
        {
            var record = driver.Play(index, seed);
            played(index, GCSettings.LatencyMode);
            return record;
        }

        public void Dispose() => driver.Dispose();
    }
}
