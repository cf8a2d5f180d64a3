using Cleargrid.Engine.Serialization;
using Cleargrid.Game;
using Cleargrid.Platform;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Tests.Game;

public sealed class AnalyticsEventsTests
{
    [Fact]
    public void A_game_sends_five_start_events_after_the_tray_set_up_and_five_complete_events_once_it_ends_with_its_result()
    {
        using var game = new GameSceneFixture();
        var startTypes = game.Tray.Select(p => p.shapeType.ToString()).ToList();

        // The end of moves puts a single block (placed) and a big square into the first two places and takes the third
        // piece: a place reports the type it held last. With no advertisement to pay for a continue, the game ends with
        // the result a second and a half later.
        game.EndMoves();
        Assert.Equal(5, Events(game).Count);
        game.Wait(GameManager.GameOverDelaySeconds);
        Assert.True(game.Manager.popupGameOver!.IsShown);
        game.Wait(2);

        var events = Events(game);

        Assert.Equal(
            [
                "start score 0", "start level 1", $"start slot1 {startTypes[0]}", $"start slot2 {startTypes[1]}", $"start slot3 {startTypes[2]}",
                "complete score 1", "complete level 1", "complete slot1 O0", "complete slot2 O2", $"complete slot3 {startTypes[2]}",
            ],
            events.Select(e => $"{e["status"]} {e["progression"]} {e["value"] ?? e["detail"]}"));
        Assert.All(events, e => Assert.EndsWith("Z", (string)e["time"]!, StringComparison.Ordinal));
    }

    private static List<JObject> Events(GameSceneFixture game) =>
        [.. File.ReadAllLines(Path.Combine(game.Folder, AnalyticsStandIn.FileName)).Select(line => Json.Read<JObject>(line)!)];
}
