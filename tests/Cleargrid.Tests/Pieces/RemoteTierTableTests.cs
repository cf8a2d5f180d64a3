/*
 * Runs whole games, with a TinyHttpServer or with none, to follow a tier table from the server's
 * answer to the dealer and into the game's store. A playable table is put to use and kept under
 * TierTableLoader.DataKey for the next run; a refused or failed one must leave the table in use
 * and the kept data alone. The fetch runs alongside the game, so the tests step it until a flag or
 * log line shows how the fetch ended, and only then assert. AssertRefusedWhole is the common body
 * for answers that arrive but cannot be played.
 */
using System.Text.RegularExpressions;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Shared;
using Cleargrid.Tests.Game;
using Newtonsoft.Json;

namespace Cleargrid.Tests.Pieces;

/// <summary>The tier table fetched by the whole game from a real HTTP server on 127.0.0.1.</summary>
public sealed class RemoteTierTableTests
{
    /// <summary>One tier for every score that weighs only the single block (O0, the eighth type).</summary>
    private const string OnlySingles = "[{'weight':[0,0,0,0,0,0,0,1,0,0,0,0,0],'score':100000}]";

    /// <summary>
    /// A playable row with the bound 10 and no list brackets, so that the cases can set it before
    /// or after a row of their own.
    /// </summary>
    private const string Ones = "{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':10}";

    [Fact]
    public void A_fetched_table_is_kept_for_the_next_run_and_applies_to_the_tier_in_use_from_the_next_refill()
    {
        // The table travels as a JSON string inside a JSON object; its names are in single quotes,
        // so it needs no escaping here.
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json("{\"Puzzle_config\":\"" + OnlySingles + "\"}"));
        using var game = new GameSceneFixture(settings: new GameSettings(ConfigUrl: server.Url()));
        // Taken before the fetch is stepped to its end, to show later that a new table leaves the
        // pieces already dealt alone.
        var tray = game.Tray.Select(p => SavedGameText(p)).ToList();

        game.StepUntilDone(() => StaticGlobal.In(game.Runtime)!.loadingConfigComplete);
        game.Step(2);

        Assert.Contains("Fetching data...", game.Log.Lines);
        Assert.Contains("Fetch completed successfully!", game.Log.Lines);
        Assert.Contains(game.Log.Lines, line => line.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
        // Opens a second store on the same folder, so this reads what has reached the disk, as the
        // next run would, and not what the running game holds in memory.
        Assert.Equal(OnlySingles, new FileKeyValueStore(game.Folder, new MemoryLog()).GetString(TierTableLoader.DataKey));

        // Same score, same tier index: the weights change all the same, and the pieces in the tray stay.
        Assert.Equal(0, game.Manager.currentDiffult);
        // 1 is the sum of the fetched weights; the built-in tier 0 would give 23. The tier index
        // is 0 under both tables, so only the total tells them apart.
        Assert.Equal(1, game.Model.Dealer.Total);
        Assert.Equal(tray, game.Tray.Select(p => SavedGameText(p)));

        // The pieces on the tray were dealt by the old weights, so all three must be used before a
        // refill shows the new ones, which can deal nothing but O0.
        game.Use(0);
        game.Use(1);
        game.Use(2);
        game.Manager.CheckDrag();
        Assert.All(game.Tray, piece => Assert.Equal(Shape.ShapeType.O0, piece.shapeType));
    }

    [Fact]
    public void The_kept_table_is_the_default_of_a_run_without_a_server_and_a_kept_text_that_is_no_table_is_passed_over()
    {
        using (var offline = new GameSceneFixture(store => store.SetString(TierTableLoader.DataKey, OnlySingles)))
        {
            // Checked before the game is stepped here: the kept table is in use from the start and
            // does not wait for the fetch to fail.
            Assert.Single(offline.Manager.difficultData);
            offline.StepUntilDone(() => offline.Log.Lines.Contains("Fetch failed for unknown reason"));
            // The flag stands for a table loaded from the server, so it stays false although a
            // kept table is in use.
            Assert.False(StaticGlobal.In(offline.Runtime)!.loadingConfigComplete);
        }

        // This text breaks off inside an object. The game falls back on its 16 built-in rows and
        // leaves the text in the store as it was.
        using var spoilt = new GameSceneFixture(store => store.SetString(TierTableLoader.DataKey, "{'weight':"));
        Assert.Equal(16, spoilt.Manager.difficultData.Length);
        Assert.Equal("{'weight':", spoilt.Store.GetString(TierTableLoader.DataKey));
    }

    [Fact]
    public void Too_many_requests_logs_the_throttle_end_it_keeps_and_keeps_the_flags()
    {
        using var server = new TinyHttpServer(_ => new TinyHttpServer.Answer(429) { Headers = [("Retry-After", "30")] });
        using var game = new GameSceneFixture(settings: new GameSettings(ConfigUrl: server.Url()));

        game.StepUntilDone(() => game.Log.Lines.Any(line => line.StartsWith("Fetch throttled until ", StringComparison.Ordinal)));

        // A throttled fetch counts as started but not as complete, and nothing is kept as a table.
        Assert.True(StaticGlobal.In(game.Runtime)!.isStartLoadingConfig);
        Assert.False(StaticGlobal.In(game.Runtime)!.loadingConfigComplete);
        Assert.False(game.Store.HasKey(TierTableLoader.DataKey));
        var told = Assert.Single(game.Log.Lines, line => line.StartsWith("Fetch throttled until ", StringComparison.Ordinal));
        // Pins the format to whole seconds ending in Z. Without a match the group's value is
        // empty, which the next line turns into a failure.
        var end = Regex.Match(told, @"^Fetch throttled until (\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ)$").Groups[1].Value;
        Assert.NotEmpty(end);
        // The file must hold exactly the end that the log told, as its only entry, so that the two
        // cannot drift apart.
        Assert.Equal($"{{\"{HttpRemoteConfig.ThrottleKey}\":\"{end}\"}}", File.ReadAllText(Path.Combine(game.Folder, HttpRemoteConfig.ThrottleFileName)));
    }

    /// <summary>
    /// In the case of scores out of order, two rows follow the 300 so that the one at fault is not
    /// the last, whose score would be accepted whatever it was.
    /// </summary>
    public static TheoryData<string, string, string> UnplayableTables => new()
    {
        // What the server sends as the value of "Puzzle_config", and what the one log line says about it.
        { "not a list", "{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':10}", "the table is a JSON object, not a list of rows" },
        { "a row of 12 weights", "[" + Ones + ",{'weight':[1,1,1,1,1,1,1,1,1,1,1,1],'score':20}]", "row 1 has 12 weights" },
        { "a row of zeros", "[" + Ones + ",{'weight':[0,0,0,0,0,0,0,0,0,0,0,0,0],'score':20}]", "row 1 has no weight above 0" },
        { "no rows", "[]", "the table holds no rows" },
        { "scores out of order", "[{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':300}," + Ones + "," + Ones + "]", "row 1 has the score 10, not above row 0's 300" },
        { "nesting past the reader's depth", "[" + new string('[', 5000) + new string(']', 5000) + "]", "nested deeper than the reader goes" },
        { "an empty text", "", "the table is empty" },
    };

    [Theory]
    [MemberData(nameof(UnplayableTables))]
    public void A_fetched_table_the_game_cannot_play_is_refused_whole_and_the_last_good_table_stays_in_use_and_kept(string what, string table, string told)
    {
        // Serialising the answer, rather than joining strings, keeps it valid JSON whatever the
        // table's text holds, so it is the table that gets refused and not the answer around it.
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json(JsonConvert.SerializeObject(new Dictionary<string, string> { [TierTableLoader.TierTableKey] = table })));
        AssertRefusedWhole(server, what, told);
    }

    [Fact]
    public void An_answer_without_a_table_is_refused_whole_too()
    {
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json("{\"other\":\"x\"}"));
        // The answer is sound JSON but lacks the table's key, and it must be treated like one with
        // an unplayable table.
        AssertRefusedWhole(server, "no table", "the answer holds none");
    }

    [Fact]
    public void A_game_told_to_wait_for_its_fetch_deals_its_first_tray_from_a_table_that_comes_late()
    {
        // The answer is held back for 300 ms, so a game that did not wait would deal its first
        // tray from the built-in table.
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json("{\"Puzzle_config\":\"" + OnlySingles + "\"}") with { HoldUntil = Task.Delay(300) });
        using var game = new GameSceneFixture(settings: new GameSettings(ConfigUrl: server.Url()) { WaitForRemoteFetch = true });

        // The game is not stepped between its creation and these checks, so the waiting must
        // already be over when the fixture is ready.
        Assert.True(StaticGlobal.In(game.Runtime)!.loadingConfigComplete);
        Assert.All(game.Tray, piece => Assert.Equal(Shape.ShapeType.O0, piece.shapeType));
        Assert.Equal(OnlySingles, game.Store.GetString(TierTableLoader.DataKey));
    }

    /// <summary>A game on a folder that keeps a good table (in "data" and in remote-config.json) fetches from <paramref name="server"/>.</summary>
    private static void AssertRefusedWhole(TinyHttpServer server, string what, string told)
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-refused-").FullName;
        try
        {
            var keptFile = Path.Combine(folder, HttpRemoteConfig.FileName);
            File.WriteAllText(keptFile, JsonConvert.SerializeObject(new Dictionary<string, string> { [TierTableLoader.TierTableKey] = OnlySingles }));
            // Kept as bytes, so that even a rewrite of the file with the same content in another
            // layout would be noticed.
            var keptBytes = File.ReadAllBytes(keptFile);
            // Puts the good table in the store as an earlier run would have left it; the fixture
            // is given this to prepare its store.
            void KeepTable(IKeyValueStore store)
            {
                store.SetString(TierTableLoader.DataKey, OnlySingles);
                store.Save();
            }

            var prefs = Path.Combine(folder, FileKeyValueStore.FileName);
            // The block disposes of the game before the files are compared, so a write made while
            // it closes would be caught too.
            using (var game = new GameSceneFixture(KeepTable, settings: new GameSettings(ConfigUrl: server.Url()), folder: folder))
            {
                // The download itself succeeds in these cases; the refusal comes afterwards, when
                // the table is read.
                game.StepUntilDone(() => game.Log.Lines.Contains("Fetch completed successfully!"));
                game.Step(2);

                var refusal = Assert.Single(game.Log.Errors);
                Assert.StartsWith("the remote configuration's \"Puzzle_config\" is refused and the table in use stays: ", refusal, StringComparison.Ordinal);
                Assert.Contains(told, refusal, StringComparison.Ordinal);
                Assert.DoesNotContain(game.Log.Lines, line => line.StartsWith("Remote data loaded and ready", StringComparison.Ordinal));
                Assert.False(StaticGlobal.In(game.Runtime)!.loadingConfigComplete, what);
                // The remote configuration must go on giving the last good table as well, not just
                // the dealer.
                Assert.Equal(OnlySingles, game.Runtime.Services.Get<IRemoteConfig>().GetString(TierTableLoader.TierTableKey));
                // 1 is the total of the kept table. A fall back to the built-in one would show as
                // 23.
                Assert.Equal(1, game.Model.Dealer.Total);
            }

            Assert.Equal(keptBytes, File.ReadAllBytes(keptFile));
            Assert.Equal(OnlySingles, new FileKeyValueStore(folder, new MemoryLog()).GetString(TierTableLoader.DataKey));
            Assert.True(File.Exists(prefs));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// In the oversized case the spaces alone come to DefaultMaxBytes, and the JSON around them
    /// takes the body past it. The last answer waits on a task that nothing completes, so only the
    /// game's time limit can end that fetch.
    /// </summary>
    public static TheoryData<string, TinyHttpServer.Answer> Failures => new()
    {
        { "500", new TinyHttpServer.Answer(500) },
        { "garbage", TinyHttpServer.Json("{{{") },
        { "over 1 MiB", TinyHttpServer.Json("{\"Puzzle_config\":\"" + new string(' ', HttpRemoteConfig.DefaultMaxBytes) + "\"}") },
        { "no answer in time", new TinyHttpServer.Answer(200) { HoldUntil = new TaskCompletionSource().Task } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_logs_an_unknown_reason_and_keeps_the_built_in_table(string what, TinyHttpServer.Answer answer)
    {
        using var server = new TinyHttpServer(_ => answer);
        // The short limit keeps the case without an answer from holding up the run.
        var settings = new GameSettings(ConfigUrl: server.Url()) { RemoteTimeLimit = TimeSpan.FromMilliseconds(300) };
        using var game = new GameSceneFixture(settings: settings);

        game.StepUntilDone(() => game.Log.Lines.Contains("Fetch failed for unknown reason"));

        Assert.False(StaticGlobal.In(game.Runtime)!.loadingConfigComplete, what);
        // No table was kept before this run, so the 16 built-in rows are what must remain.
        Assert.Equal(16, game.Manager.difficultData.Length);
        Assert.False(game.Store.HasKey(TierTableLoader.DataKey));
    }

    /// <summary>
    /// Gives the piece's shape as text, so trays are compared by what they show and not by object.
    /// </summary>
    private static string SavedGameText(DragDetect piece) => SavedShape.Write(piece.shape);
}
