/*
 * Each test starts the program as a child process against a temporary folder and judges it by its
 * exit code, its error text and the files it leaves. The fetch tests answer from a small local
 * HTTP server and go through Play, which returns the dumped state and the log of one seeded
 * headless run. Runs given the same data folder share what was kept in it, so the order of the
 * Play calls is part of each test. The simulate tests need no server and pass the table as a file
 * path.
 */
using Cleargrid.Desktop.CommandLine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>
/// The tier table as the program meets it: fetched by headless runs from a real server on 127.0.0.1, kept for
/// later runs, and read from a file by <c>simulate</c>.
/// </summary>
public sealed class TierTableProgramTests : IDisposable
{
    /// <summary>One tier for every score that weighs only the single block: a tray of O0 shows it in use.</summary>
    private const string OnlySingles = "[{'weight':[0,0,0,0,0,0,0,1,0,0,0,0,0],'score':100000}]";

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-tiertable-").FullName;

    private string Data => Path.Combine(_folder, "data");

    private string RemoteFile => Path.Combine(Data, "remote-config.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Three runs on one data folder: the first fills it, and the other two must still deal from
    /// what it kept. The second gets a refused table and the third gets no server address at all.
    /// </summary>
    [Fact]
    public void A_good_fetched_table_stays_in_use_and_kept_through_a_bad_fetch_and_an_offline_run()
    {
        // Without a finished tutorial in prefs.json the final scene would not be the game that
        // AssertOnlySingles expects.
        StartInTheGame(Data);
        var served = Served(OnlySingles);
        // The lambda reads the variable at each request, so assigning it again below changes the
        // answer while the server keeps running.
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json(served));

        var (good, goodLog) = Play(Data, "good", "--config-url", server.Url().ToString());
        Assert.Contains("Remote data loaded and ready", goodLog, StringComparison.Ordinal);
        AssertOnlySingles(good, "good");
        // The file is held as bytes so that even a rewrite with other formatting by the bad run
        // would show.
        var keptRemote = File.ReadAllBytes(RemoteFile);
        var keptPrefs = StoredTable();
        Assert.Equal(OnlySingles, keptPrefs);

        // Row 0 has 13 weights and is sound, row 1 has only 3. The refusal counts rows from 0, and
        // one bad row must reject the whole table, since the tray still comes from the old one.
        served = Served("[{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':300},{'weight':[1,1,1],'score':600}]");
        var (bad, badLog) = Play(Data, "bad", "--config-url", server.Url().ToString());
        var refusal = Assert.Single(Lines(badLog), line => line.Contains("\"Puzzle_config\" is refused", StringComparison.Ordinal));
        Assert.Contains("row 1 has 3 weights", refusal, StringComparison.Ordinal);
        Assert.DoesNotContain("Remote data loaded and ready", badLog, StringComparison.Ordinal);
        AssertOnlySingles(bad, "bad");
        Assert.Equal(keptRemote, File.ReadAllBytes(RemoteFile));
        Assert.Equal(keptPrefs, StoredTable());

        var (offline, _) = Play(Data, "offline");
        AssertOnlySingles(offline, "offline");
        // One request for each of the two runs that were given the address; the offline run added
        // none.
        Assert.Equal(2, server.Paths.Count);
    }

    [Fact]
    public void After_a_429_the_next_run_asks_nothing_before_the_wait_is_over_and_tells_its_end()
    {
        using var server = new TinyHttpServer(_ => new TinyHttpServer.Answer(429) { Headers = [("Retry-After", "600")] });

        var (_, first) = Play(Data, "first", "--config-url", server.Url().ToString());
        var (_, second) = Play(Data, "second", "--config-url", server.Url().ToString());

        // Two runs but one request: the second found the wait of 600 seconds still running.
        Assert.Single(server.Paths);
        var told = Assert.Single(Lines(first), line => line.Contains("Fetch throttled until ", StringComparison.Ordinal));
        // Takes what follows the marker up to the line's end, so the anchored pattern below also
        // proves that nothing comes after the UTC time.
        var end = told[(told.IndexOf("Fetch throttled until ", StringComparison.Ordinal) + "Fetch throttled until ".Length)..];
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", end);
        // The same end time in a separate process shows that it was carried over in the data
        // folder and not counted anew.
        Assert.Contains("Fetch throttled until " + end, second, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_of_one_frame_waits_for_a_late_answer_and_keeps_it_and_a_short_game_deals_from_it()
    {
        // The delay is created inside the lambda, so each request is held for its own half second,
        // far longer than a frame or two should take.
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json(Served(OnlySingles)) with { HoldUntil = Task.Delay(TimeSpan.FromMilliseconds(500)) });

        Play(Data, "one-frame", "--frames", "1", "--config-url", server.Url().ToString());
        Assert.Equal(OnlySingles, StoredTable());
        Assert.Equal(Served(OnlySingles), File.ReadAllText(RemoteFile));

        // A fresh folder holds no table from the run above, so a tray of O0 here can only come
        // from this run's own late fetch.
        var other = Path.Combine(_folder, "other");
        StartInTheGame(other);
        var (game, _) = Play(other, "two-frames", "--frames", "2", "--config-url", server.Url().ToString());
        AssertOnlySingles(game, "two frames");
    }

    [Theory]
    [InlineData("over 1 MiB", "is larger than 1048576 bytes")]
    [InlineData("a FIFO", "is a device, a pipe or a socket, not a file")]
    [InlineData("/dev/zero", "is a device, a pipe or a socket, not a file")]
    public void Simulate_refuses_a_table_path_that_is_no_small_file_without_reading_it(string kind, string told)
    {
        var path = Path.Combine(_folder, "table.json");
        switch (kind)
        {
            case "over 1 MiB":
                // A row takes at least 48 characters, so 40,000 rows come to over 1.9 million
                // bytes, well past 1,048,576. The rows are well formed, which leaves size as the
                // reason to refuse.
                File.WriteAllText(path, "[" + string.Join(',', Enumerable.Range(1, 40_000).Select(i => $"{{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':{i}}}")) + "]");
                break;
            case "a FIFO":
                // Opening a pipe that has no writer would block, and reading /dev/zero would not
                // end, so a program that tried to read either would hang instead of exiting.
                OddFiles.Make(OddFiles.Pipe, path);
                break;
            default:
                path = "/dev/zero";
                break;
        }

        var (exitCode, _, errors) = ProgramRun.Start("simulate", "--config", path, "--games", "2");

        Assert.Equal(ExitCodes.Usage, exitCode);
        Assert.Contains($"{path}: {told}", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Simulate_takes_the_object_a_server_serves_as_the_table_and_as_the_baseline()
    {
        var config = Path.Combine(_folder, "config.json");
        File.WriteAllText(config, Served(OnlySingles));
        var broken = Path.Combine(_folder, "broken.json");
        File.WriteAllText(broken, Served("[{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':300},{'weight':[1,1],'score':600}]"));

        // The same file serves both options, so the wrapped form is tried through each of them.
        var (exitCode, output, errors) = ProgramRun.Start("simulate", "--config", config, "--baseline", config, "--games", "4", "--jobs", "2");
        var (badCode, _, badErrors) = ProgramRun.Start("simulate", "--config", broken, "--games", "2");

        Assert.True(exitCode == 0, errors);
        Assert.Contains("config.json", output, StringComparison.Ordinal);
        Assert.Equal(ExitCodes.Usage, badCode);
        Assert.Contains($"{broken}: row 1 has 2 weights", badErrors, StringComparison.Ordinal);
    }

    /// <summary>A data folder whose tutorial is done, so the second frame is the game's.</summary>
    private static void StartInTheGame(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "{\"tutorial\":1}");
    }

    /// <summary>
    /// The table goes in as a string value, not as nested JSON, so its quotes and brackets arrive
    /// as text inside the object.
    /// </summary>
    private static string Served(string table) => JsonConvert.SerializeObject(new Dictionary<string, string> { ["Puzzle_config"] = table });

    private static IEnumerable<string> Lines(string text) => text.Split('\n');

    private static void AssertOnlySingles(JObject state, string run)
    {
        Assert.Equal("Game", (string?)state["scene"]);
        // No run here places a piece, so each place in the tray should still hold one with a type
        // to compare.
        Assert.All(state["tray"]!, piece => Assert.True((string?)piece["type"] == "O0", $"{run}: {piece}"));
    }

    /// <summary>Runs a short headless game (5 frames unless told) and returns its state at the end and its log.</summary>
    private (JObject State, string Log) Play(string folder, string name, params string[] args)
    {
        var state = Path.Combine(_folder, name + ".json");
        // A caller's own frame count replaces the default, so the option is not passed twice.
        string[] frames = args.Contains("--frames") ? [] : ["--frames", "5"];
        var (exitCode, _, errors) = ProgramRun.Start(["--headless", "--seed", "3", .. frames, "--data-dir", folder, "--dump-state", state, .. args]);
        Assert.True(exitCode == 0, $"{name}: {errors}");
        return (JObject.Parse(File.ReadAllText(state)), errors);
    }

    /// <summary>
    /// Gives null when prefs.json has no "data" entry, and throws when the file itself is missing,
    /// so a run must have written it first.
    /// </summary>
    private string? StoredTable() => (string?)JObject.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")))["data"];
}
