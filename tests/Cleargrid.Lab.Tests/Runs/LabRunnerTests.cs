using System.Collections.Concurrent;
using Cleargrid.Lab.Figures;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Reports;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;

namespace Cleargrid.Lab.Tests.Runs;

public sealed class LabRunnerTests
{
    [Theory]
    [InlineData(BotKind.Greedy, 40)]
    [InlineData(BotKind.Random, 24)]
    public void The_same_seed_gives_the_same_report_with_one_job_and_with_eight(BotKind bot, int games)
    {
        var one = Run(LabTable.Default, new LabSettings { Games = games, Seed = 77, Jobs = 1, Bot = bot });
        var eightJobs = new LabSettings { Games = games, Seed = 77, Jobs = 8, Bot = bot };
        using var probe = new JobProbe(8);
        var eight = LabRunner.Run(LabTable.Default, eightJobs, () => probe.Watch(new ModelDriver(LabTable.Default, eightJobs)));

        // The eight jobs really played side by side, each on a thread of its own.
        Assert.Equal(8, probe.MostAtOnce);
        Assert.Equal(8, probe.Threads);
        Assert.Equal(Report(one), Report(eight));
        Assert.Equal(ReportFiles.GamesCsv([one]), ReportFiles.GamesCsv([eight]));

        // Every game ended by itself: no piece fitted any more.
        Assert.All(one.Games, game => Assert.Equal(GameEnd.MovesOver, game.End));
        Assert.All(one.Games, game => Assert.InRange(game.Moves, 1, one.Settings.MaxMoves - 1));

        // Each drop and each point is counted in exactly one tier, and the game ends in the highest it reached.
        Assert.All(one.Games, game =>
        {
            Assert.Equal(game.Moves, game.MovesByTier.Sum());
            Assert.Equal(game.Score, game.ScoreByTier.Sum());
            Assert.Equal(game.HighestTier, game.EndTier);
        });
        Assert.NotEqual(Report(one), Report(Run(LabTable.Default, new LabSettings { Games = games, Seed = 78, Jobs = 8, Bot = bot })));
    }

    [Fact]
    public void A_table_of_only_large_shapes_ends_every_game_through_the_redraw_bound_or_the_move_check()
    {
        var large = LabTable.Parse("[{'weight':[0,0,0,1,0,0,0,0,0,1,0,0,0],'score':100000}]", "large");

        var result = Run(large, new LabSettings { Games = 400, Seed = 5, Jobs = 8 });

        Assert.All(result.Games, game => Assert.Contains(game.End, new[] { GameEnd.MovesOver, GameEnd.RedrawBound }));
        Assert.Contains(result.Games, game => game.End == GameEnd.RedrawBound);
        var dealt = TableFigures.Of(result).Tiers[0].DealtShares;
        Assert.Equal(1.0, dealt[3] + dealt[9], 12);
    }

    [Fact]
    public void A_game_that_would_never_end_is_stopped_at_the_move_limit()
    {
        var single = LabTable.Parse("[{'weight':[0,0,0,0,0,0,0,1,0,0,0,0,0],'score':100000}]", "single");

        var result = Run(single, new LabSettings { Games = 3, Seed = 5, Jobs = 1, MaxMoves = 150 });

        Assert.All(result.Games, game =>
        {
            Assert.Equal(GameEnd.MoveLimit, game.End);
            Assert.Equal(150, game.Moves);
            Assert.Equal(150 + (game.Clears * 18), game.Score);
        });
    }

    private static LabResult Run(LabTable table, LabSettings settings) => LabRunner.Run(table, settings, () => new ModelDriver(table, settings));

    private static string Report(LabResult result) => ReportFiles.ReportJson(new LabReport(result.Settings, [PlayedTable.Of(result, null)], null, null, []));

    /// <summary>
    /// Watches the jobs' drivers: how many games are played at once, and on how many threads. Each driver's first game
    /// waits until as many are being played as there are jobs, so the count does not depend on how quickly the jobs
    /// start; a run that plays its games on fewer jobs never gets there, and the wait fails instead of hanging.
    /// </summary>
    private sealed class JobProbe(int jobs) : IDisposable
    {
        private static readonly TimeSpan s_guard = TimeSpan.FromSeconds(30);

        private readonly Barrier _allPlaying = new(jobs);
        private readonly ConcurrentDictionary<int, byte> _threads = new();
        private int _playing;
        private int _mostAtOnce;

        public int MostAtOnce => Volatile.Read(ref _mostAtOnce);

        public int Threads => _threads.Count;

        public IGameDriver Watch(IGameDriver driver) => new Watched(this, driver);

        public void Dispose() => _allPlaying.Dispose();

        private GameRecord Play(IGameDriver driver, bool first, int index, ulong seed)
        {
            _threads.TryAdd(Environment.CurrentManagedThreadId, 0);
            var playing = Interlocked.Increment(ref _playing);
            for (var most = Volatile.Read(ref _mostAtOnce); playing > most; most = Volatile.Read(ref _mostAtOnce))
            {
                Interlocked.CompareExchange(ref _mostAtOnce, playing, most);
            }

            try
            {
                if (first && !_allPlaying.SignalAndWait(s_guard))
                {
                    throw new InvalidOperationException($"{jobs} jobs were asked for, but no more than {MostAtOnce} of its games were played at once");
                }

                return driver.Play(index, seed);
            }
            finally
            {
                Interlocked.Decrement(ref _playing);
            }
        }

        private sealed class Watched(JobProbe probe, IGameDriver driver) : IGameDriver
        {
            private bool _played;

            public GameRecord Play(int index, ulong seed)
            {
                var first = !_played;
                _played = true;
                return probe.Play(driver, first, index, seed);
            }

            public void Dispose() => driver.Dispose();
        }
    }
}
