using System.Globalization;
using System.Runtime.CompilerServices;
using Cleargrid.App;
using Cleargrid.App.State;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Cleargrid.Platform.Advertising;
using Cleargrid.Shared;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Game;
using Cleargrid.Presentation;
using Cleargrid.Tests.App.Automation;

namespace Cleargrid.Tests.Game;

/// <summary>
/// Game after game in one process, every move the lab's greedy bot's choice, dragged through the real pointer path
/// of the whole game scene (effects, saved game, advertisements and continues included). The soak
/// script asks for a million moves through <see cref="MovesVariable"/> and reads the figures from <see cref="ReportVariable"/>.
/// Neither the pool nor the heap may keep growing; the test runs alone, so that the heap it measures is its own.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class LongPlayTests
{
    public const string MovesVariable = "CLEARGRID_SOAK_MOVES";

    public const string ReportVariable = "CLEARGRID_SOAK_REPORT";

    /// <summary>
    /// How many instances the pool may hold for each one it holds when the game scene starts (the backdrop's balls
    /// made ahead, and the first effects). A pool that reuses what comes back grows only with the most effects on
    /// screen at once: from 102 at the start to 225 at most in a million moves. One that makes an instance for every
    /// take grows with every clear, past 600 in a game of 125 moves.
    /// </summary>
    private const double PoolGrowthBound = 2.5;

    /// <summary>
    /// How far the managed heap at the run's last result may lie above the heap at the first result after half of
    /// the moves. Results differ by a few dozen pool instances more or less (up to 150 KB), and the runtime's own
    /// caches grow once by some 300 KB when it recompiles the hot code, a second or two into the process; a game's
    /// scene kept after the next one is loaded adds some 240 KB a game, over 2 MB in the second half of 1,500 moves.
    /// </summary>
    private const long HeapGrowthBound = 1024 * 1024;

    [Fact]
    public void Move_after_move_and_game_after_game_nothing_throws_nothing_logs_an_error_every_effect_goes_back_to_its_pool_and_nothing_keeps_growing()
    {
        var moves = int.TryParse(Environment.GetEnvironmentVariable(MovesVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var wanted) && wanted > 0 ? wanted : 1500;
        var log = new RecentLog();
        var store = new MemoryKeyValueStore();
        store.SetInt("tutorial", 1);
        var runtime = GameApp.Start(store, new SeededRandom(20301224), log);

        // As in the program's headless runs: the test start's recording output keeps every sound it is given.
        runtime.Services.Set<IAudioOutput>(new SilentAudioOutput());
        for (var frame = 0; frame < 10 && runtime.SceneName != Scenes.Game; frame++)
        {
            runtime.Step(TestRun.Frame);
        }

        var games = 1;
        var continues = 0;
        var poolAtStart = runtime.FindFirst<NodePool>()?.InstanceCount ?? 0;
        var firstGame = WeakReferenceTo(runtime.FindFirst<GameManager>());
        var largestPool = 0;
        long? heapAfterWarmUp = null;
        var warmUpMove = 0;
        var move = 0;

        // The run ends at the first result after the moves asked for, so that the last heap is measured where the
        // first one was: at a result, with every effect back in its pool.
        while (true)
        {
            Assert.True(log.Errors.Count == 0, $"move {move}: {string.Join("\n", log.Errors)}");
            var pool = runtime.FindFirst<NodePool>();
            largestPool = Math.Max(largestPool, pool?.InstanceCount ?? 0);
            var manager = runtime.FindFirst<GameManager>() ?? throw new InvalidOperationException($"move {move}: no game scene");
            if (BotMoves.Next(manager) is { } drag)
            {
                // Every placed block scores: a drop the game refused would leave the score as it was.
                var score = manager.Score;
                ScriptRunner.Play(runtime, drag);
                Assert.True(manager.Score > score, $"move {move}: the game refused the bot's {drag}");
                move++;
                continue;
            }

            // The end of moves: the continue offer, taken every other game, or the result.
            ScriptRunner.Play(runtime, "wait 2.5");
            if (StateDump.Capture(runtime).popups?.GetValueOrDefault("continue") == true)
            {
                if (games % 2 == 0)
                {
                    ScriptRunner.Play(runtime, $"tap continue-watch\nwait {AdNetworkStandIn.RewardedSeconds + 0.2}\ntap ad-close\nwait 1.5");
                    var after = StateDump.Capture(runtime);
                    Assert.True(after.popups?.GetValueOrDefault("continue") == false && after.ad == "none", $"move {move}: the continue did not take: {Json.Write(after)}\n{string.Join("\n", log.Recent)}");
                    continues++;
                    continue;
                }

                ScriptRunner.Play(runtime, "tap continue-close\nwait 0.5");
            }

            // Once the result is shown every effect of the game has run out.
            Assert.True(StateDump.Capture(runtime).popups?.GetValueOrDefault("gameOver"), $"move {move}: no move is left but no result is shown");
            Assert.Equal(0, EffectsLent(runtime));
            if (move >= moves)
            {
                break;
            }

            if (heapAfterWarmUp is null && move >= moves / 2)
            {
                heapAfterWarmUp = SettledHeap();
                warmUpMove = move;
            }

            // The result may bring an interstitial, which can be closed once its countdown is over.
            if (StateDump.Capture(runtime).ad != "none")
            {
                ScriptRunner.Play(runtime, $"wait {AdNetworkStandIn.InterstitialCloseAfterSeconds + 0.1}\ntap ad-close\nframes 2");
            }

            ScriptRunner.Play(runtime, "tap new-game\nframes 2");
            Assert.True(StateDump.Capture(runtime).isPlaying, $"move {move}: the new game did not start");
            games++;
        }

        var heapAtEnd = SettledHeap();

        // The figures first, so that a soak that fails still tells how far things grew.
        if (Environment.GetEnvironmentVariable(ReportVariable) is { Length: > 0 } report)
        {
            File.WriteAllText(report, Json.Write(new { moves = move, games, continues, poolAtStart, largestPool, heapAfterWarmUp, heapAtEnd }));
        }

        Assert.False(log.HasErrors, string.Join("\n", log.Errors));
        Assert.True(games == 1 || !firstGame.IsAlive, $"the first game's scene is still reachable after {games} games");
        Assert.True(
            largestPool <= poolAtStart * PoolGrowthBound,
            $"the pool grew from {poolAtStart} instances at the scene's start to {largestPool}: returned instances are not taken again");
        if (heapAfterWarmUp is { } warm)
        {
            Assert.True(
                heapAtEnd - warm <= HeapGrowthBound,
                $"the managed heap grew from {warm:N0} B after move {warmUpMove} to {heapAtEnd:N0} B at the end, after {move} moves in {games} games");
        }
    }

    /// <summary>Made out of line, so that no slot of the test's own frame keeps the target reachable.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WeakReferenceTo(object? target) => new(target);

    /// <summary>The managed heap once every collectable object is gone, finalizers included.</summary>
    private static long SettledHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Pool instances out on loan but for the backdrop's balls, which rise all the time.</summary>
    private static int EffectsLent(Runtime runtime)
    {
        if (runtime.FindFirst<NodePool>() is not { } pool)
        {
            return 0;
        }

        var balls = runtime.FindFirst<RiverOfBall>()?.Node.Children.Count(pool.IsLent) ?? 0;
        return pool.LentCount - balls;
    }

    /// <summary>
    /// Every error line and the last few lines of any kind: a log that kept a million moves' lines would grow the
    /// heap that the test watches.
    /// </summary>
    private sealed class RecentLog : ILog
    {
        private readonly Queue<string> _recent = new();

        public List<string> Errors { get; } = [];

        public bool HasErrors => Errors.Count > 0;

        public IEnumerable<string> Recent => _recent;

        public void Info(string message) => Keep(message);

        public void Error(string message)
        {
            Errors.Add(message);
            Keep("error: " + message);
        }

        private void Keep(string line)
        {
            if (_recent.Count == 20)
            {
                _recent.Dequeue();
            }

            _recent.Enqueue(line);
        }
    }
}
