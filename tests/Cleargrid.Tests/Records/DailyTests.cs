/*
 * Plays daily games in the whole game scene and, in the last tests, works the book of daily
 * results directly. A daily game is started either from the statistics panel, with its today
 * replaced by a fixed date, or by giving the fixture settings that name the date. Whatever must
 * outlast a game is read back through a new store or book on the same folder, so those checks
 * compare what was saved, not what is in memory.
 */
using Cleargrid.Board;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Platform.Advertising;
using Cleargrid.Presentation;
using Cleargrid.Records;
using Cleargrid.Shared;
using Cleargrid.Tests.Game;

namespace Cleargrid.Tests.Records;

/// <summary>The daily game: dealt from its date alone, without a continue, beside a running game it leaves as it was.</summary>
public sealed class DailyTests
{
    /// <summary>
    /// Some expected texts below spell this date out, so they have to change with it.
    /// </summary>
    private static readonly DateOnly s_day = new(2026, 12, 25);

    /// <summary>
    /// Ends the current game by way of the settings panel: restart, then yes to the question that
    /// follows.
    /// </summary>
    private const string EndByNewGame = "tap settings\nwait 0.3\ntap restart\nwait 0.3\ntap restart-yes\nwait 0.5";

    [Fact]
    public void One_date_deals_the_same_pieces_whatever_the_seed_and_another_date_deals_others()
    {
        var first = TraysOf(s_day, seed: 1);
        var second = TraysOf(s_day, seed: 987654321);
        // Uses the first seed again, so only the date can account for the different pieces.
        var nextDay = TraysOf(s_day.AddDays(1), seed: 1);

        Assert.Equal(first, second);
        Assert.NotEqual(first, nextDay);
    }

    [Fact]
    public void The_running_game_is_as_it_was_after_a_daily_game_which_offers_no_continue_and_keeps_its_best()
    {
        // A rewarded advertisement is loaded throughout: the running game would be offered its continue.
        using var game = new GameSceneFixture(ads: new AdSimulation(LoadDelaySeconds: 0));
        game.Single(0);
        game.Play("drag 0 2 2\nwait 0.5");
        var running = game.State();
        var saved = SavedKeys(game.Folder);
        // Without this, the later comparison of saved keys could pass by comparing nothing with
        // nothing.
        Assert.NotEmpty(saved);

        var panel = game.Runtime.FindFirst<StatsPanel>()!;
        // Set before the panel is opened, so that its daily button starts the game of this date.
        panel.today = () => s_day;
        game.Play("tap stats\nwait 0.3\ntap daily\nwait 1");
        Assert.Equal("2026-12-25", game.State().daily);
        Assert.Equal(0, game.Manager.Score);
        Assert.All(game.Rows(), row => Assert.Equal("........", row));

        // The daily game's moves run out: straight to the result, no offer.
        game.Single(0);
        game.Play("drag 0 4 4\nwait 0.3");
        game.EndMoves();
        game.Play("wait 3");
        var dailyScore = game.Manager.Score;
        Assert.False(game.State().popups!["continue"]);
        Assert.True(game.State().popups!["gameOver"]);
        // The daily game has been played to its end by now and has changed none of the running
        // game's saved keys.
        Assert.Equal(saved, SavedKeys(game.Folder));
        Assert.Equal(dailyScore, new DailyBook(game.Folder, new MemoryLog()).BestOf(s_day));

        // An advertisement covers the result and can be closed only after its set time, so the
        // script waits that long before it closes it. New-game then leads back to the running
        // game.
        game.Play($"wait {AdNetworkStandIn.InterstitialCloseAfterSeconds}\ntap ad-close\ntap new-game\nwait 1");
        var back = game.State();
        Assert.Null(back.daily);
        Assert.Equal(running.score, back.score);
        Assert.Equal(running.board, back.board);
        // A place in the tray can be empty, so nulls are compared too: a used piece must not come
        // back.
        Assert.Equal(running.tray!.Select(p => p?.rows), back.tray!.Select(p => p?.rows));

        // The daily game counts in the statistics like any game that ends.
        Assert.Equal(1, back.stats!.games);
    }

    [Fact]
    public void Lessons_points_waiting_when_a_daily_game_loads_stay_for_the_running_game_after_it()
    {
        using var game = new GameSceneFixture(
            settings: new GameSettings { Daily = s_day },
            beforeGame: runtime => ScenesManager.In(runtime)!.GiveLessonPoints(290));
        Assert.True(game.Manager.IsDaily);
        Assert.Equal(0, game.Manager.Score);
        Assert.Equal(290, ScenesManager.In(game.Runtime)!.LessonPoints);

        game.Manager.EndGame();
        game.Manager.ResetGame();
        // The running game gets a manager of its own, so the search is repeated every frame until
        // it finds one that is not daily.
        game.StepUntil(() => game.Runtime.FindFirst<GameManager>() is { IsDaily: false });

        Assert.Equal(290, game.Manager.Score);
        // The points have moved into the score and are cleared here, so they cannot be given
        // twice.
        Assert.Equal(0, ScenesManager.In(game.Runtime)!.LessonPoints);
    }

    [Fact]
    public void Copy_result_puts_the_dates_best_on_the_clipboard()
    {
        using var game = new GameSceneFixture(settings: new GameSettings { Daily = s_day });
        game.Piece(0, Shape.ShapeType.O2, "111", "111", "111");
        game.Play("drag 0 0 0\n" + EndByNewGame);
        var score = game.Manager.Score;

        game.Runtime.FindFirst<StatsPanel>()!.Open();
        game.Play("wait 0.3\ntap daily-copy");

        Assert.Equal($"Cleargrid daily 2026-12-25: {score}", ((ClipboardStandIn)game.Runtime.Services.Get<IClipboard>()).Text);
        // Checks the grouping of thousands, with 1240 written as 1,240, which does not depend on
        // the score reached above.
        Assert.Equal("Cleargrid daily 2026-12-25: 1,240", DailyBook.ResultText(s_day, 1240));
    }

    /// <summary>
    /// A row may end yesterday, so 1, 2, 3 gives 3 before today's game is played. With 0, 2, 3 the
    /// gap at yesterday leaves only today, and 2, 3 gives 0 because neither today nor yesterday was
    /// played.
    /// </summary>
    public static TheoryData<int[], int> Streaks => new()
    {
        { [], 0 },
        { [0], 1 },
        { [1], 1 },
        { [0, 1, 2], 3 },
        { [1, 2, 3], 3 },
        { [0, 2, 3], 1 },
        { [2, 3], 0 },
    };

    /// <summary>Days are given as how many days before today were played.</summary>
    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_counts_days_in_a_row_up_to_today_or_yesterday(int[] daysAgo, int streak)
    {
        // With no folder the book still counts the days recorded in this instance.
        var book = new DailyBook(null, new MemoryLog());
        foreach (var ago in daysAgo)
        {
            book.Record(s_day.AddDays(-ago), 10);
        }

        Assert.Equal(streak, book.Streak(s_day));
    }

    [Fact]
    public void Each_date_keeps_its_best_and_a_damaged_file_is_set_aside()
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-daily-").FullName;
        try
        {
            var book = new DailyBook(folder, new MemoryLog());
            book.Record(s_day, 300);
            // The lower score comes second, so a book that kept the latest instead of the best
            // would give 200.
            book.Record(s_day, 200);
            book.Record(s_day.AddDays(1), 50);
            var reread = new DailyBook(folder, new MemoryLog());
            Assert.Equal(300, reread.BestOf(s_day));
            Assert.Equal(50, reread.BestOf(s_day.AddDays(1)));

            // This is valid JSON, but its key is not in a form the book reads as a date. The book
            // then starts empty, logs one error and keeps the file under a marked name.
            File.WriteAllText(Path.Combine(folder, DailyBook.FileName), "{\"bests\":{\"25 December\":3}}");
            var log = new MemoryLog();
            Assert.Null(new DailyBook(folder, log).LastPlayed);
            Assert.Single(log.Errors);
            Assert.Single(Directory.GetFiles(folder, DailyBook.FileName + FileKeyValueStore.AsideMarker + "*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Writes down three trays in a row, each as one text of types, rows and colours, so that two
    /// games can be compared by value. Using up every piece and then calling CheckDrag brings the
    /// next tray.
    /// </summary>
    private static List<string> TraysOf(DateOnly date, ulong seed)
    {
        using var game = new GameSceneFixture(seed: seed, settings: new GameSettings { Daily = date });
        var trays = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            trays.Add(string.Join("|", game.State().tray!.Select(p => $"{p!.type}:{string.Join("/", p.rows)}:{p.color}")));
            for (var i = 0; i < GameManager.TraySize; i++)
            {
                game.Use(i);
            }

            game.Manager.CheckDrag();
        }

        return trays;
    }

    private static Dictionary<string, string> SavedKeys(string folder)
    {
        var store = new FileKeyValueStore(folder, new MemoryLog());
        var keys = new[] { SavedGame.ScoreKey, SavedGame.SlotsKey, SavedGame.ContinueUsedKey }.Concat(Enumerable.Range(0, 3).Select(SavedShape.Key));
        // Takes each key both as text and as a number, so a change in either shows, and leaves out
        // absent keys, so one added or removed shows as well.
        return keys.Where(store.HasKey).ToDictionary(key => key, key => store.GetString(key) + "/" + store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
