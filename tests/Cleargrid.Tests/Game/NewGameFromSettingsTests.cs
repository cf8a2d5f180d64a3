using Cleargrid.Board;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Platform.Advertising;
using Cleargrid.Presentation;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Tests.Game;

/// <summary>
/// "New game" in the settings: it asks first, and a yes ends the running game as running out of moves does,
/// without the continue. Every test has a rewarded advertisement loaded, so a continue would be on offer.
/// </summary>
public sealed class NewGameFromSettingsTests
{
    private static readonly AdSimulation s_ads = new(LoadDelaySeconds: 0.5);

    private const string Ask = "tap settings\nwait 0.3\ntap restart\nwait 0.3";

    [Fact]
    public void A_yes_shows_the_result_stores_the_best_removes_the_saved_game_and_never_offers_the_continue()
    {
        using var game = new GameSceneFixture(ads: s_ads);
        game.Single(0);
        game.Play("wait 1\ndrag 0 4 4");
        Assert.True(game.Manager.adsDemoScript!.ReadyReward());
        Assert.True(OnDisk(game).HasKey(SavedGame.SlotsKey));
        var score = game.Manager.Score;
        Assert.True(score > 0);

        game.Play(Ask + "\ntap restart-yes\nwait 0.5");

        var ended = game.State();
        Assert.False(ended.isPlaying);
        Assert.True(ended.popups!["gameOver"]);
        Assert.False(ended.popups["restart"]);
        Assert.False(game.Runtime.FindFirst<SettingsPanel>()!.IsOpen);

        var kept = OnDisk(game);
        Assert.Equal(score, kept.GetInt(ScoreKeeper.HighScoreKey, -1));
        Assert.False(kept.HasKey(SavedGame.ScoreKey));
        Assert.False(kept.HasKey(SavedGame.SlotsKey));
        Assert.All(Enumerable.Range(0, GameManager.TraySize), i => Assert.False(kept.HasKey(SavedShape.Key(i))));

        // Well past the end of moves' own delay: still the result, no offer, and one set of complete events.
        game.Play("wait 3");
        Assert.False(game.State().popups!["continue"]);
        Assert.All(game.Table.listSlots, slot => Assert.Equal(1f, slot.BlockImage.Material!.GetFloat(Slot.GrayscaleProperty)));
        Assert.Equal(5, Events(game).Count(e => (string?)e["status"] == "complete"));
        Assert.Equal(score, (int)Events(game).First(e => (string?)e["status"] == "complete")["value"]!);
        Assert.Equal(1, game.CountPlayed(game.Manager.game_over!.Name));

        // The result's own button then starts afresh, the best kept.
        game.Play($"wait {AdNetworkStandIn.InterstitialCloseAfterSeconds}\ntap ad-close\ntap new-game\nwait 0.5");
        var fresh = game.State();
        Assert.True(fresh.isPlaying);
        Assert.Equal(0, fresh.score);
        Assert.Equal(score, fresh.highScore);
        Assert.All(fresh.board!, row => Assert.Equal("........", row));
    }

    [Theory]
    [InlineData("tap restart-no", false)]
    [InlineData("key escape", false)]
    [InlineData("tap restart-yes", true)]
    [InlineData("key enter", true)]
    [InlineData("key space", true)]
    public void The_question_keeps_every_key_from_the_game_and_only_a_yes_ends_it(string answer, bool ends)
    {
        using var game = new GameSceneFixture(ads: s_ads);
        game.Play(Ask + "\nkey 1\nkey 2");

        var asking = game.State();
        Assert.True(asking.popups!["restart"]);
        Assert.True(asking.isPlaying);
        Assert.All(game.Tray, piece => Assert.False(piece.isKeyHeld));

        game.Play(answer + "\nwait 0.5");

        var after = game.State();
        Assert.False(after.popups!["restart"]);
        Assert.Equal(!ends, after.isPlaying);
        Assert.Equal(ends, after.popups["gameOver"]);

        // No goes back to the settings, which close as ever; yes closes them with the question.
        Assert.Equal(!ends, game.Runtime.FindFirst<SettingsPanel>()!.IsOpen);
    }

    [Fact]
    public void A_yes_while_the_board_greys_brings_the_result_at_once_instead_of_the_continue_offer()
    {
        using var game = new GameSceneFixture(ads: s_ads);
        game.Play("wait 1");
        game.EndMoves();
        Assert.True(game.Manager.IsMovesOver);

        game.Play(Ask + "\ntap restart-yes\nwait 3");

        var state = game.State();
        Assert.True(state.popups!["gameOver"]);
        Assert.False(state.popups["continue"]);
        Assert.Equal(5, Events(game).Count(e => (string?)e["status"] == "complete"));

        // Once the result is up, ending the game again does nothing.
        game.Manager.EndGame();
        game.Play("wait 2");
        Assert.Equal(1, game.CountPlayed(game.Manager.game_over!.Name));
        Assert.Equal(5, Events(game).Count(e => (string?)e["status"] == "complete"));
    }

    private static FileKeyValueStore OnDisk(GameSceneFixture game) => new(game.Folder, new MemoryLog());

    private static List<JObject> Events(GameSceneFixture game) =>
        [.. File.ReadAllLines(Path.Combine(game.Folder, AnalyticsStandIn.FileName)).Select(line => Json.Read<JObject>(line)!)];
}
