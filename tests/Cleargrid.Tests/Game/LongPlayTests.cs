using System.Globalization;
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
/// </summary>
public sealed class LongPlayTests
{
    public const string MovesVariable = "CLEARGRID_SOAK_MOVES";

    public const string ReportVariable = "CLEARGRID_SOAK_REPORT";

    [Fact]
    public void Move_after_move_and_game_after_game_nothing_throws_nothing_logs_an_error_and_every_effect_goes_back_to_its_pool()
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
        var largestPool = 0;
        long heapAfterWarmUp = 0;
        for (var move = 0; move < moves;)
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
                if (move == moves / 20)
                {
                    heapAfterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
                }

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
            // The result may bring an interstitial, which can be closed once its countdown is over.
            if (StateDump.Capture(runtime).ad != "none")
            {
                ScriptRunner.Play(runtime, $"wait {AdNetworkStandIn.InterstitialCloseAfterSeconds + 0.1}\ntap ad-close\nframes 2");
            }

            ScriptRunner.Play(runtime, "tap new-game\nframes 2");
            Assert.True(StateDump.Capture(runtime).isPlaying, $"move {move}: the new game did not start");
            games++;
        }

        var heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        Assert.False(log.HasErrors, string.Join("\n", log.Errors));
        if (Environment.GetEnvironmentVariable(ReportVariable) is { Length: > 0 } report)
        {
            File.WriteAllText(report, Json.Write(new { moves, games, continues, largestPool, heapAfterWarmUp, heapAtEnd }));
        }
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
