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
        var steady = new (int Games, TimeSpan Time)[jobs];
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
                var played = 0;
                var warm = TimeSpan.Zero;
                while ((index = Interlocked.Increment(ref next)) < games.Length && Volatile.Read(ref failure) is null)
                {
                    var record = driver.Play(index, GameSeeds.For(settings.Seed, index));
                    Fold(record, tally);
                    games[index] = record;
                    gameDone?.Invoke(index);

                    // A job's first game builds its engine and compiles the code it runs: the speed counts the games after it.
                    if (++played == 1)
                    {
                        warm = clock.Elapsed;
                    }
                }

                steady[job] = (Math.Max(0, played - 1), clock.Elapsed - warm);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }

        using (CollectionPause.For(games.Length))
        {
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

        // Jobs play side by side, so their speeds add up.
        var perSecond = steady.Where(s => s.Games > 0 && s.Time > TimeSpan.Zero).Sum(s => s.Games / s.Time.TotalSeconds);
        if (perSecond == 0 && clock.Elapsed > TimeSpan.Zero)
        {
            perSecond = games.Length / clock.Elapsed.TotalSeconds;
        }

        return new LabResult(table, settings, games, draws, clock.Elapsed, perSecond);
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
