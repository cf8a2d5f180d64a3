using System.Globalization;
using Cleargrid.App;
using Cleargrid.App.State;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Cleargrid.Shared;
using Cleargrid.Tests.App.Automation;

namespace Cleargrid.Tests.Game;

/// <summary>
/// Game after game in one process, every move a bot's drag through the real pointer path of the game scene. The soak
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
        var log = new MemoryLog();
        var store = new MemoryKeyValueStore();
        store.SetInt("tutorial", 1);
        var runtime = GameApp.Start(store, new SeededRandom(20301224), log);
        for (var frame = 0; frame < 10 && runtime.SceneName != Scenes.Game; frame++)
        {
            runtime.Step(TestRun.Frame);
        }

        var games = 1;
        var largestPool = 0;
        long heapAfterWarmUp = 0;
        for (var move = 0; move < moves;)
        {
            var state = StateDump.Capture(runtime);
            Assert.True(log.Errors.Count == 0, $"move {move}: {string.Join("\n", log.Errors)}");
            var pool = runtime.FindFirst<NodePool>();
            largestPool = Math.Max(largestPool, pool?.InstanceCount ?? 0);
            if (DropFinder.Best(state) is { } drop && state.isPlaying == true)
            {
                ScriptRunner.Play(runtime, $"drag {drop.Piece} {drop.Column} {drop.Row}");
                move++;
                if (move == moves / 20)
                {
                    heapAfterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
                }

                continue;
            }

            // The end of moves: once the result is shown every effect of the game has run out.
            ScriptRunner.Play(runtime, "wait 2.5");
            Assert.True(StateDump.Capture(runtime).popups?.GetValueOrDefault("gameOver"), $"move {move}: no move is left but no result is shown");
            Assert.Equal(0, runtime.FindFirst<NodePool>()?.LentCount ?? 0);
            ScriptRunner.Play(runtime, "tap new-game\nframes 2");
            games++;
        }

        var heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        Assert.False(log.HasErrors, string.Join("\n", log.Errors));
        if (Environment.GetEnvironmentVariable(ReportVariable) is { Length: > 0 } report)
        {
            File.WriteAllText(report, Json.Write(new { moves, games, largestPool, heapAfterWarmUp, heapAtEnd }));
        }
    }
}
