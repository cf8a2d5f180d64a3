/*
 * Plays whole games through the scene fixture with scripted taps and drags, then checks the
 * figures in two places: the state dump of the running game and a new StatsBook opened on the same
 * folder. The new book has only the disk to read, so it shows that a count was saved while the
 * game was still running. The thirty-score limit is checked on PlayerStats alone, and damaged
 * files are written into the store's folder before the scene reads them.
 */
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Cleargrid.Pieces;
using Cleargrid.Presentation;
using Cleargrid.Records;
using Cleargrid.Tests.Game;

namespace Cleargrid.Tests.Records;

/// <summary>The statistics through the game scene: games that end count, on disk at once; a damaged file is set aside.</summary>
public sealed class StatsTests
{
    /// <summary>
    /// A restart confirmed from the settings ends the running game, which is what makes it count.
    /// The new game starts only with a later tap on new-game, so the ended game's score can still
    /// be read in between.
    /// </summary>
    private const string EndByNewGame = "tap settings\nwait 0.3\ntap restart\nwait 0.3\ntap restart-yes\nwait 0.5";

    [Fact]
    public void Two_games_that_end_are_in_the_dump_and_in_the_file()
    {
        using var game = new GameSceneFixture();

        // First game: two clearing drops in a row (a combo of 2, three lines), then the player ends it.
        game.SetBoard("1111111.", "1111111.", "........", "........", "........", "........", "........", ".1111111");
        // The upright two-cell piece at column 7, row 0 completes rows 0 and 1 together. The
        // single at column 0, row 7 then completes row 7, which makes three lines in two clearing
        // drops. The third slot stays filled.
        game.Piece(0, Shape.ShapeType.I0, "1", "1");
        game.Single(1);
        game.Single(2);
        game.Play("drag 0 7 0\ndrag 1 0 7");
        var first = game.Manager.Score;
        game.Play(EndByNewGame + "\ntap new-game\nwait 0.5");

        // Second game: one drop, then its end.
        game.Single(0);
        game.Play("drag 0 3 3\n" + EndByNewGame);
        var second = game.Manager.Score;

        var stats = game.State().stats!;
        Assert.Equal(2, stats.games);
        Assert.Equal((int)Math.Round((first + second) / 2.0, MidpointRounding.AwayFromZero), stats.averageScore);
        Assert.Equal(Math.Max(first, second), stats.bestScore);
        Assert.Equal(2, stats.bestCombo);
        Assert.Equal(3, stats.linesCleared);
        Assert.Equal(0, stats.continuesUsed);
        Assert.Equal([first, second], stats.recent);

        // Opened while the game still runs, so the figures must have reached the file without
        // waiting for the fixture's disposal.
        var reread = new StatsBook(game.Folder, new MemoryLog()).Stats;
        Assert.Equal(2, reread.games);
        Assert.Equal([first, second], reread.recent);
    }

    [Fact]
    public void The_chart_keeps_the_last_thirty_scores_oldest_first()
    {
        var stats = new PlayerStats();
        for (var score = 1; score <= 35; score++)
        {
            stats.Count(new GameResult(score, 0, 0, ContinueUsed: score % 2 == 0));
        }

        // Scores 1 to 35 go in and the five oldest drop out, leaving 6 to 35. The average still
        // covers all 35 games (630 / 35 = 18), and the 17 even scores are the ones with a
        // continue.
        Assert.Equal(Enumerable.Range(6, PlayerStats.RecentCount), stats.recent);
        Assert.Equal(35, stats.games);
        Assert.Equal(18, stats.AverageScore);
        Assert.Equal(17, stats.continuesUsed);
        Assert.Null(stats.Problem());
    }

    /// <summary>
    /// Broken in syntax, in shape or in sense: cut short, an array for the object, a negative
    /// count, two recent scores for one game, text for a number, bytes that are not UTF-8, and 31
    /// recent scores where 30 is the limit.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{\"games\":2,",
        "[1,2,3]",
        "{\"games\":-1,\"recent\":[]}",
        "{\"games\":1,\"totalScore\":5,\"bestScore\":5,\"recent\":[1,2]}",
        "{\"games\":\"two\"}",
        "\u00ff\u00fe not text",
        "{\"games\":40,\"totalScore\":40,\"recent\":[" + string.Join(",", Enumerable.Repeat(1, 31)) + "]}",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_log_line_and_the_game_plays_and_counts_afresh(string text)
    {
        string? folder = null;
        // The callback has to run inside the constructor: the file must be there before the scene
        // loads its statistics, and folder is read straight afterwards.
        using var game = new GameSceneFixture(prepareStore: store => folder = WriteStats(store, text));

        var aside = Directory.GetFiles(folder!, StatsBook.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(System.Text.Encoding.Latin1.GetBytes(text), File.ReadAllBytes(aside[0]));
        Assert.Single(game.Log.Errors, line => line.Contains(StatsBook.FileName, StringComparison.Ordinal));

        game.Single(0);
        game.Play("drag 0 3 3\n" + EndByNewGame);
        Assert.Equal(1, game.State().stats!.games);
        Assert.Equal(1, new StatsBook(game.Folder, new MemoryLog()).Stats.games);
    }

    [Fact]
    public void The_reset_asks_first_and_only_a_yes_clears_the_figures()
    {
        using var game = new GameSceneFixture();
        game.Single(0);
        game.Play("drag 0 3 3\n" + EndByNewGame + "\ntap new-game\nwait 0.5\ntap stats\nwait 0.3");
        Assert.Equal("stats", game.State().panel);

        // Answering no must leave both the count and the open panel as they were; the second round
        // answers yes.
        game.Play("tap stats-reset\nwait 0.3\ntap stats-reset-no\nwait 0.3");
        Assert.Equal(1, game.State().stats!.games);
        Assert.True(game.Runtime.FindFirst<StatsPanel>()!.IsOpen);

        game.Play("tap stats-reset\nwait 0.3\ntap stats-reset-yes\nwait 0.3\ntap stats-close\nwait 0.3");
        var after = game.State();
        Assert.Equal(0, after.stats!.games);
        Assert.Empty(after.stats.recent);
        Assert.Equal("none", after.panel);
        Assert.Equal(0, new StatsBook(game.Folder, new MemoryLog()).Stats.games);
    }

    private static string WriteStats(IKeyValueStore store, string text)
    {
        var folder = ((FileKeyValueStore)store).Folder;
        // Latin-1 turns each character up to U+00FF into one byte of the same value, so the
        // set-aside copy can be compared byte for byte, even for text that is not valid UTF-8.
        File.WriteAllBytes(Path.Combine(folder, StatsBook.FileName), System.Text.Encoding.Latin1.GetBytes(text));
        return folder;
    }
}
