using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cleargrid.App.State;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Serialization;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>
/// The program plays seeded games headless (placements, pauses, new games) on one data folder and is killed with
/// SIGKILL at random moments; every restart must find what it had reported saved. The soak script runs many more
/// rounds through <see cref="RoundsVariable"/>.
/// </summary>
public sealed class KillRoundsTests : IDisposable
{
    public const string RoundsVariable = "CLEARGRID_KILL_ROUNDS";

    private const int CyclesPerRound = 60;

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-kills-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_game_killed_at_random_moments_always_restarts_on_a_whole_prefs_file_with_the_best_score_it_had_saved()
    {
        var rounds = int.TryParse(Environment.GetEnvironmentVariable(RoundsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var wanted) && wanted > 0 ? wanted : 12;
        var random = new SeededRandom(20301224);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"tutorial\":1}");
        var bestSaved = 0;
        for (var round = 0; round < rounds; round++)
        {
            var dumps = Path.Combine(_folder, $"round-{round}");
            var script = Path.Combine(_folder, $"round-{round}.txt");
            File.WriteAllText(script, Script(random, dumps));
            var killAfter = random.Range(0, CyclesPerRound);
            using (var child = Start("--headless", "--seed", (1000 + round).ToString(CultureInfo.InvariantCulture), "--script", script, "--data-dir", Data))
            {
                WaitFor(() => File.Exists(Cycle(dumps, killAfter)) || child.HasExited, child);

                // A varying spin moves the kill to a different point of the cycle each round.
                Thread.SpinWait(random.Range(0, 2_000_000));
                child.Kill();
                child.WaitForExit();
            }

            var prefs = File.ReadAllText(Path.Combine(Data, "prefs.json"));
            var stored = JObject.Parse(prefs);
            Assert.True(File.Exists(Path.Combine(dumps, "start.json")), $"round {round}: the program did not start");
            foreach (var state in Reported(dumps).Where(state => state.popups?.GetValueOrDefault("gameOver") == true))
            {
                bestSaved = Math.Max(bestSaved, state.highScore ?? 0);
            }

            Assert.True((int?)stored["highscore"] >= bestSaved || bestSaved == 0, $"round {round}: prefs.json holds {stored["highscore"]}, the best saved was {bestSaved}");
        }

        Assert.DoesNotContain(Directory.EnumerateFiles(Data), name => name.Contains(".corrupt-", StringComparison.Ordinal));
        Assert.True(bestSaved > 0, "no game came to its end, so no best score was ever saved");
    }

    /// <summary>Rounds of a few drags anywhere, now and then a new game, then a dump of the settled state and a pause and resume.</summary>
    private static string Script(SeededRandom random, string dumps)
    {
        var script = new StringBuilder();
        script.AppendLine(CultureInfo.InvariantCulture, $"dump {Path.Combine(dumps, "start.json")}");
        script.AppendLine("frames 1");
        for (var cycle = 0; cycle < CyclesPerRound; cycle++)
        {
            for (var drag = random.Range(1, 4); drag > 0; drag--)
            {
                script.AppendLine(CultureInfo.InvariantCulture, $"drag {random.Range(0, 3)} {random.Range(0, 8)} {random.Range(0, 8)}");
            }

            if (random.Range(0, 5) == 0)
            {
                script.AppendLine("tap new-game").AppendLine("frames 2");
            }

            script.AppendLine(CultureInfo.InvariantCulture, $"dump {Cycle(dumps, cycle)}").AppendLine("pause").AppendLine("resume");
        }

        return script.ToString();
    }

    private static string Cycle(string dumps, int cycle) => Path.Combine(dumps, $"cycle-{cycle:D3}.json");

    private static IEnumerable<GameState> Reported(string dumps) => Directory.EnumerateFiles(dumps, "cycle-*.json")
        .Order(StringComparer.Ordinal)
        .Select(path => Json.Read<GameState>(File.ReadAllText(path))!);

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cleargrid.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static void WaitFor(Func<bool> condition, Process child)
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

            Thread.Sleep(1);
        }
    }
}
