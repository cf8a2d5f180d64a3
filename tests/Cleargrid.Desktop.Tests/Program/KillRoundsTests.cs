using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>
/// The program plays seeded games headless (placements, pauses, continues, new games) on one data folder and is
/// killed with SIGKILL at random moments; every restart must find what it had reported saved. The soak script
/// runs many more rounds through <see cref="RoundsVariable"/>.
/// </summary>
public sealed class KillRoundsTests : IDisposable
{
    public const string RoundsVariable = "CLEARGRID_KILL_ROUNDS";

    /// <summary>A file the soak script names, to which each test appends one line of its figures.</summary>
    public const string ReportVariable = "CLEARGRID_SOAK_REPORT";

    private const int CyclesPerRound = 40;

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-kills-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static int Rounds(int inTestRun) =>
        int.TryParse(Environment.GetEnvironmentVariable(RoundsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var wanted) && wanted > 0 ? wanted : inTestRun;

    [Fact]
    public void A_game_killed_at_random_moments_restarts_on_a_whole_prefs_file_its_saved_best_and_a_settled_position_it_had_reached()
    {
        var rounds = Rounds(12);
        var random = new SeededRandom(20301224);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"tutorial\":1}");
        var bestSaved = 0;
        var restoredGames = 0;
        var usedPlacesKept = 0;
        var replays = 0;
        var cutLines = 0;
        for (var round = 0; round < rounds; round++)
        {
            var before = Path.Combine(_folder, $"round-{round}-before");
            CopyFolder(Data, before);
            var dumps = Directory.CreateDirectory(Path.Combine(_folder, $"round-{round}")).FullName;
            var script = Path.Combine(_folder, $"round-{round}.txt");
            var dumpCount = WriteScript(random, script);
            var seed = (1000 + round).ToString(CultureInfo.InvariantCulture);
            var killAfter = random.Range(0, dumpCount);
            using (var child = Start(dumps, "--headless", "--seed", seed, "--script", script, "--data-dir", Data))
            {
                WaitFor(() => File.Exists(Path.Combine(dumps, Dump(killAfter))) || child.HasExited, child);

                // A varying spin moves the kill to a different point between two reports each round.
                Thread.SpinWait(random.Range(0, 2_000_000));
                child.Kill();
                child.WaitForExit();
            }

            var reported = Reported(dumps);
            Assert.True(reported.Count > 0, $"round {round}: the program did not start");
            foreach (var state in reported.Where(state => (bool?)state["popups"]?["gameOver"] == true))
            {
                bestSaved = Math.Max(bestSaved, (int?)state["highScore"] ?? 0);
            }

            var stored = JObject.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
            Assert.True(bestSaved == 0 || (int?)stored["highscore"] >= bestSaved, $"round {round}: prefs.json holds {stored["highscore"]}, the best saved was {bestSaved}");

            var restored = Restart(round);
            Assert.True(bestSaved == 0 || (int?)restored["highScore"] >= bestSaved, $"round {round}: the restart shows the best {restored["highScore"]}, the best saved was {bestSaved}");
            if (!IsFresh(restored))
            {
                restoredGames++;
                usedPlacesKept += restored["tray"]!.Any(piece => piece.Type == JTokenType.Null) ? 1 : 0;
            }

            if (!IsAmongTheLast(restored, reported))
            {
                // Killed after the save of a move and before its report: the same run played to its end from the
                // same folder shows that move.
                replays++;
                var next = Replay(round, before, script, seed, reported);
                Assert.True(
                    next is not null && IsAmongTheLast(restored, [.. reported, next]),
                    $"round {round}: the restart shows a position the program had not reached: {Brief(restored)}\nthe last reports:\n{string.Join("\n", reported.TakeLast(4).Select(Brief))}\nthe replay's next: {(next is null ? "none" : Brief(next))}");
            }

            cutLines = AssertAnalyticsLinesWhole(round);
        }

        Assert.DoesNotContain(Directory.EnumerateFiles(Data), name => name.Contains(".corrupt-", StringComparison.Ordinal));
        Assert.True(bestSaved > 0, "no game came to its end, so no best score was ever saved");
        Assert.True(restoredGames > 0, "no restart restored a game in play");
        Report($"{rounds} rounds of play: {restoredGames} restarts restored a game in play ({usedPlacesKept} of them with a used tray place kept empty), {rounds - restoredGames} a new one, {replays} needed the replay, {cutLines} analytics lines cut short and skipped");
    }

    [Fact]
    public void Killed_while_it_keeps_the_fetched_remote_configuration_a_restart_finds_the_old_file_or_the_new_one_whole()
    {
        var rounds = Rounds(8);
        var random = new SeededRandom(20301225);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"tutorial\":1}");
        var served = new List<string>();
        var round = 0;
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json(served[round]));
        int kept = 0, old = 0, none = 0, inside = 0;
        for (; round < rounds; round++)
        {
            // A long value (the answer stays under the 1 MiB limit) makes the write long enough for some kills to land inside it.
            var table = "[{'weight':[" + string.Join(',', Enumerable.Range(0, 13).Select(_ => random.Range(1, 9))) + "],'score':100000}]";
            served.Add(Newtonsoft.Json.JsonConvert.SerializeObject(new Dictionary<string, string> { ["Puzzle_config"] = table, ["padding"] = new string('x', 900_000 + round) }));
            var asked = server.Paths.Count;
            var file = Path.Combine(Data, RemoteConfigFile);
            var temporary = file + ".tmp";
            File.Delete(temporary);
            var last = Stamp(file);
            using (var child = Start(_folder, "--headless", "--seed", "5", "--frames", "100000", "--config-url", server.Url().ToString(), "--data-dir", Data))
            {
                // A third of the rounds kill the moment the write has begun (a temporary file beside the kept one,
                // or the kept one itself changed, as a write in place would; the writing and the flush to disk are
                // still to come), a third anywhere after the request, and a third once this round's values are
                // kept, so every kind of moment comes up whatever the load.
                WaitFor(() => server.Paths.Count > asked || child.HasExited, child);
                if (round % 3 == 0)
                {
                    WaitFor(() => File.Exists(temporary) || Stamp(file) != last || child.HasExited, child, spin: true);
                }
                else
                {
                    if (round % 3 == 2)
                    {
                        WaitFor(() => Holds(file, served[round]) || child.HasExited, child);
                    }

                    Thread.SpinWait(random.Range(0, 1_000_000));
                }

                child.Kill();
                child.WaitForExit();
            }

            // A temporary file left: the kill fell inside the write, before the rename that puts the new file in place.
            var killedInside = File.Exists(temporary);
            inside += killedInside ? 1 : 0;
            if (!File.Exists(file))
            {
                none++;
            }
            else
            {
                var text = Parsed(File.ReadAllText(file));
                Assert.True(text is not null, $"round {round}: {RemoteConfigFile} is not whole{(killedInside ? ", killed inside the write" : "")}");
                var which = served.FindIndex(body => JToken.DeepEquals(JObject.Parse(body), text));
                Assert.True(which >= 0, $"round {round}: {RemoteConfigFile} holds what was never served");
                Assert.False(killedInside && which == round, $"round {round}: killed inside the write, yet the new {RemoteConfigFile} is in place");
                if (which == round)
                {
                    kept++;
                }
                else
                {
                    old++;
                }
            }

            var restored = Restart(round);
            Assert.Equal("Game", (string?)restored["scene"]);
        }

        Assert.True(kept > 0, "no round got as far as keeping the fetched values");
        Assert.True(inside > 0, $"no kill fell inside the write of {RemoteConfigFile}, so a write that is not atomic would have gone unseen");
        Report($"{rounds} rounds killed around the write of {RemoteConfigFile}: {inside} inside it; the restart found the new file {kept} times, the one before {old}, none yet {none}");
    }

    private const string RemoteConfigFile = "remote-config.json";

    /// <summary>The file's length and time of its last change; zero for a file that is not there.</summary>
    private static (long Length, DateTime Changed) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : default;
    }

    private static JObject? Parsed(string text)
    {
        try
        {
            return JObject.Parse(text);
        }
        catch (JsonReaderException)
        {
            return null;
        }
    }

    /// <summary>Whether the file is in place and holds the values of <paramref name="body"/>.</summary>
    private static bool Holds(string path, string body)
    {
        try
        {
            return File.Exists(path) && JToken.DeepEquals(JObject.Parse(File.ReadAllText(path)), JObject.Parse(body));
        }
        catch (Exception e) when (e is IOException or JsonReaderException)
        {
            return false;
        }
    }

    private static void Report(string line)
    {
        if (Environment.GetEnvironmentVariable(ReportVariable) is { Length: > 0 } path)
        {
            File.AppendAllText(path, line + "\n");
        }
    }

    private JObject Restart(int round)
    {
        var restored = Path.Combine(_folder, $"restored-{round}.json");
        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--seed", "7", "--frames", "3", "--data-dir", Data, "--dump-state", restored);
        Assert.True(exitCode == 0, $"round {round}: the restart failed:\n{errors}");
        Assert.DoesNotContain("prefs.json", ErrorLines(errors));
        Assert.DoesNotContain(RemoteConfigFile, ErrorLines(errors));
        Assert.DoesNotContain("saved game", ErrorLines(errors));
        var state = JObject.Parse(File.ReadAllText(restored));
        Assert.Equal("Game", (string?)state["scene"]);
        return state;
    }

    private static string ErrorLines(string errors) =>
        string.Join('\n', errors.Split('\n').Where(line => line.Contains(FileLog.ErrorPrefix, StringComparison.Ordinal)));

    /// <summary>
    /// The restored game is the last position the program reported, or the one before it (a kill inside the save
    /// of a move), board, score and tray alike, used places empty; or a new game where one had begun or the last
    /// had ended with its result. A game at its continue offer or in its advertisement is kept.
    /// </summary>
    private static bool IsAmongTheLast(JObject restored, IReadOnlyList<JObject> reported)
    {
        // Reports of one position (a drop, then the wait, the offer and the result on the same board) in one group.
        var positions = new List<List<JObject>>();
        foreach (var state in reported.Where(state => (string?)state["scene"] == "Game"))
        {
            if (positions.Count == 0 || !SamePosition(positions[^1][0], state))
            {
                positions.Add([]);
            }

            positions[^1].Add(state);
        }

        var last = positions.Skip(Math.Max(0, positions.Count - 2)).SelectMany(group => group).ToList();
        if (IsFresh(restored) && last.Any(state => IsFresh(state) || (bool?)state["popups"]?["gameOver"] == true))
        {
            return true;
        }

        return last.Any(state => SamePosition(state, restored));
    }

    private static bool SamePosition(JObject reported, JObject restored) =>
        JToken.DeepEquals(reported["board"], restored["board"]) && (int?)reported["score"] == (int?)restored["score"]
        && JToken.DeepEquals(reported["tray"], restored["tray"]);

    private static string Brief(JObject state) => state.ToString(Formatting.None);

    private static bool IsFresh(JObject state) =>
        (int?)state["score"] == 0 && state["board"]!.All(row => ((string?)row)!.All(cell => cell == '.'));

    /// <summary>The same run, unkilled, from a copy of the folder as the round found it; its first report after the killed one's.</summary>
    private JObject? Replay(int round, string before, string script, string seed, IReadOnlyList<JObject> reported)
    {
        var data = Path.Combine(_folder, $"round-{round}-replay-data");
        CopyFolder(before, data);
        var dumps = Directory.CreateDirectory(Path.Combine(_folder, $"round-{round}-replay")).FullName;
        using (var child = Start(dumps, "--headless", "--seed", seed, "--script", script, "--data-dir", data))
        {
            WaitFor(() => child.HasExited, child);
        }

        var replayed = Reported(dumps);
        for (var i = 0; i < reported.Count; i++)
        {
            Assert.True(JToken.DeepEquals(reported[i], replayed[i]), $"round {round}: the replay differs at report {i}:\n{reported[i]}\n{replayed[i]}");
        }

        return replayed.Count > reported.Count ? replayed[reported.Count] : null;
    }

    /// <summary>
    /// Every line of analytics.jsonl is a whole event but for lines that a kill cut short, and those stay on their
    /// own: the restart's events, last in the file, are whole.
    /// </summary>
    /// <returns>How many lines the kills have cut short so far.</returns>
    private int AssertAnalyticsLinesWhole(int round)
    {
        var lines = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl"));
        Assert.True(lines.Length >= 5, $"round {round}: the restart wrote no start events");
        foreach (var line in lines.TakeLast(5))
        {
            Assert.True(Parses(line), $"round {round}: the restart's event '{line}' is not whole");
        }

        var cut = lines.Where(line => !Parses(line)).ToList();
        foreach (var line in cut)
        {
            Assert.True(line.StartsWith('{') && !line.EndsWith('}'), $"round {round}: '{line}' is neither an event nor the start of one");
        }

        return cut.Count;

        static bool Parses(string line)
        {
            try
            {
                return JToken.Parse(line) is JObject;
            }
            catch (JsonReaderException)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// Cycles of a few drags anywhere and a drop where a piece fits, each reported once settled; then time for the end of moves, a continue
    /// watched or refused, now and then a new game, and a pause and resume with the interstitial it may bring
    /// closed. Reports are numbered files in the child's working folder. Returns how many there are.
    /// </summary>
    private static int WriteScript(SeededRandom random, string path)
    {
        var script = new StringBuilder();
        var dumps = 0;
        void Report() => script.AppendLine(CultureInfo.InvariantCulture, $"dump {Dump(dumps++)}");
        Report();
        script.AppendLine("frames 1");
        for (var cycle = 0; cycle < CyclesPerRound; cycle++)
        {
            for (var drag = random.Range(1, 4); drag > 0; drag--)
            {
                script.AppendLine(CultureInfo.InvariantCulture, $"drag {random.Range(0, 3)} {random.Range(0, 8)} {random.Range(0, 8)}");
                Report();
            }

            // A drop where the first piece fits, as the keys find it: a restart keeps a piece that the random drags
            // miss, and without these drops such a game would never end.
            script.AppendLine("key 1").AppendLine("key enter").AppendLine("wait 0.5");
            Report();

            script.AppendLine("wait 1.7");
            Report();
            switch (random.Range(0, 4))
            {
                case 0:
                    script.AppendLine("tap continue-watch").AppendLine("wait 5.2").AppendLine("tap ad-close").AppendLine("wait 1.5");
                    Report();
                    break;
                case 1:
                    script.AppendLine("tap continue-close").AppendLine("frames 2");
                    Report();
                    break;
            }

            if (random.Range(0, 4) == 0)
            {
                script.AppendLine("tap new-game").AppendLine("frames 2");
                Report();
            }

            script.AppendLine("pause").AppendLine("resume").AppendLine("wait 2.1").AppendLine("tap ad-close").AppendLine("frames 2");
            Report();
        }

        File.WriteAllText(path, script.ToString());
        return dumps;
    }

    private static string Dump(int index) => $"report-{index:D4}.json";

    /// <summary>The reports in order, up to the first one the kill left unwritten.</summary>
    private static List<JObject> Reported(string dumps)
    {
        var reported = new List<JObject>();
        for (var i = 0; File.Exists(Path.Combine(dumps, Dump(i))); i++)
        {
            reported.Add(JObject.Parse(File.ReadAllText(Path.Combine(dumps, Dump(i)))));
        }

        return reported;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }

    private static Process Start(string workingFolder, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingFolder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cleargrid.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("CLEARGRID_DATA_DIR");
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <param name="spin">Test again at once instead of sleeping in between, to act within microseconds of the moment.</param>
    private static void WaitFor(Func<bool> condition, Process child, bool spin = false)
    {
        // Only a guard against a hung child; nothing depends on how long a round takes.
        var guard = Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(120))
            {
                child.Kill();
                throw new TimeoutException("the program never reached the chosen moment");
            }

            if (spin)
            {
                Thread.SpinWait(100);
            }
            else
            {
                Thread.Sleep(1);
            }
        }
    }
}
