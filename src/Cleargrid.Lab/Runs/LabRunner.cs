using System.Diagnostics;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Tables;
using Cleargrid.Pieces;

namespace Cleargrid.Lab.Runs;

/// <summary>
/// Plays a run's games on its jobs, one thread and one driver each. Jobs take the next game index as they
/// become free; a game's outcome depends only on its seed, so the run is the same whatever the job count.
/// </summary>
public static class LabRunner
{
    public static LabResult Run(LabTable table, LabSettings settings, Func<IGameDriver> newDriver, Action<int>? gameDone = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(newDriver);
        var games = new GameRecord[settings.Games];
        var jobs = Math.Clamp(settings.Jobs, 1, Math.Max(1, settings.Games));
        var tallies = new long[jobs][,];
        var next = -1;
        Exception? failure = null;
        var clock = Stopwatch.StartNew();

        void Job(int job)
        {
            var tally = tallies[job] = new long[table.TierCount, Shape.TypeCount];
            try
            {
                using var driver = newDriver();
                int index;
                while ((index = Interlocked.Increment(ref next)) < games.Length && Volatile.Read(ref failure) is null)
                {
                    var record = driver.Play(index, GameSeeds.For(settings.Seed, index));
                    Fold(record, tally);
                    games[index] = record;
                    gameDone?.Invoke(index);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }

        var threads = new Thread[jobs];
        for (var j = 0; j < jobs; j++)
        {
            var job = j;
            threads[j] = new Thread(() => Job(job)) { IsBackground = true, Name = $"lab job {j}" };
            threads[j].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        if (failure is not null)
        {
            throw new InvalidOperationException($"a lab game failed: {failure.Message}", failure);
        }

        clock.Stop();
        var draws = new long[table.TierCount, Shape.TypeCount];
        foreach (var tally in tallies)
        {
            for (var t = 0; t < table.TierCount; t++)
            {
                for (var k = 0; k < Shape.TypeCount; k++)
                {
                    draws[t, k] += tally[t, k];
                }
            }
        }

        return new LabResult(table, settings, games, draws, clock.Elapsed);
    }

    private static void Fold(GameRecord record, long[,] tally)
    {
        if (record.Draws is not { } draws || draws.Length != tally.Length)
        {
            return;
        }

        for (var i = 0; i < draws.Length; i++)
        {
            tally[i / Shape.TypeCount, i % Shape.TypeCount] += draws[i];
        }

        record.Draws = null;
    }
}
