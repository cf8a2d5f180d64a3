using Cleargrid.Board;
using Cleargrid.Pieces;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>
/// A game whose moves are over, quit at each moment of its continue and started again: the program keeps the game,
/// gives its continue once, and starts afresh only after the result.
/// </summary>
public sealed class ContinueProcessTests : IDisposable
{
    private const int SavedScore = 123;

    // The tray: a flat two, a used place, a square of four. Neither piece fits on a checkerboard.
    private const string FlatTwo = "{\"totalBlock\":2,\"size1\":2,\"size2\":1,\"weight\":6,\"shapetype\":0,\"map\":[[1,1]],\"Point\":null}";

    private const string Square = "{\"totalBlock\":4,\"size1\":2,\"size2\":2,\"weight\":6,\"shapetype\":8,\"map\":[[1,1],[1,1]],\"Point\":null}";

    /// <summary>The seeded tray as a dump shows it.</summary>
    private const string SeededTray = "[{'type':'I0','rows':['11'],'color':1},null,{'type':'O1','rows':['11','11'],'color':5}]";

    private static readonly string[] s_checkerboard = [.. Enumerable.Range(0, 8).Select(y => string.Concat(Enumerable.Range(0, 8).Select(x => (x + y) % 2 == 0 ? '3' : '.')))];

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-continue-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("wait 1.6", false)]
    [InlineData("wait 1.6\ntap continue-watch\nwait 2", false)]
    [InlineData("wait 1.6\ntap continue-watch\nwait 5.2", true)]
    [InlineData("wait 1.6\ntap continue-watch\nwait 5.2\ntap ad-close\nwait 0.2", true)]
    [InlineData("wait 1.6\ntap continue-watch\nwait 5.2\ntap ad-close\nwait 1.2", true)]
    public void A_game_quit_around_its_continue_comes_back_as_it_was_gets_its_continue_once_and_a_restart_after_the_result_is_fresh(string untilQuit, bool rewarded)
    {
        SeedEndedGame();
        Run("first", untilQuit + "\nquit");

        // The restart: before the reward the same position and the offer again; after it, the cross cleared and play
        // going on, then, once the moves end again, the result without a second offer.
        var second = Run("second", rewarded
            ? "frames 2\ndump restored\nwait 1.6\ndump offer\ndrag 0 0 4\nwait 1.6\ndump result\nquit"
            : "frames 2\ndump restored\nwait 1.6\ndump offer\ntap continue-close\nframes 2\ndump result\nquit");
        var restored = second["restored"];
        Assert.True(JToken.DeepEquals(JArray.FromObject(rewarded ? WithoutCross(s_checkerboard) : s_checkerboard), restored["board"]), $"the restart shows {restored["board"]}");
        Assert.Equal(SavedScore, (int?)restored["score"]);
        Assert.True(JToken.DeepEquals(JToken.Parse(SeededTray), restored["tray"]), $"the restart's tray is {restored["tray"]}");
        Assert.Equal(!rewarded, (bool?)second["offer"]["popups"]!["continue"]);
        Assert.False((bool?)second["offer"]["popups"]!["gameOver"]);
        Assert.True((bool?)second["result"]["popups"]!["gameOver"]);
        Assert.Equal(SavedScore + (rewarded ? 2 : 0), (int?)second["result"]["score"]);

        var fresh = Run("third", "frames 2\ndump fresh\nquit")["fresh"];
        Assert.Equal(0, (int?)fresh["score"]);
        Assert.All(fresh["board"]!, row => Assert.Equal("........", (string?)row));
        Assert.All(fresh["tray"]!, piece => Assert.Equal(JTokenType.Object, piece.Type));

        // One game ended, once: one set of complete events, with its final score, over all three runs.
        var complete = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl")).Select(JObject.Parse).Where(e => (string?)e["status"] == "complete").ToList();
        Assert.Equal(["score", "level", "slot1", "slot2", "slot3"], complete.Select(e => (string?)e["progression"]));
        Assert.Equal(SavedScore + (rewarded ? 2 : 0), (int?)complete[0]["value"]);
    }

    /// <summary>A player past the lessons whose saved game has no move left: a checkerboard, two pieces and a used place.</summary>
    private void SeedEndedGame()
    {
        var cells = Enumerable.Range(0, 64).Select(k => new Table.SaveSlot
        {
            Point = new PointInt(k / 8, k % 8),
            isActive = s_checkerboard[k / 8][k % 8] != '.',
            spriteID = 3,
        }).ToList();
        var prefs = new JObject
        {
            ["tutorial"] = 1,
            ["saveScore"] = SavedScore,
            ["listSlots"] = SavedGame.WriteSlots(cells),
            ["drag0"] = FlatTwo,
            ["colorDrag0"] = 1,
            ["drag1"] = "null",
            ["colorDrag1"] = 1,
            ["drag2"] = Square,
            ["colorDrag2"] = 5,
        };
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), prefs.ToString(Formatting.None));
    }

    /// <summary>Runs the program headless on the data folder with <paramref name="script"/>, whose "dump NAME" lines become the returned states.</summary>
    private Dictionary<string, JObject> Run(string name, string script)
    {
        var dumps = new List<string>();
        var lines = script.Split('\n').Select(line =>
        {
            if (!line.StartsWith("dump ", StringComparison.Ordinal))
            {
                return line;
            }

            dumps.Add(line[5..]);
            return $"dump {Path.Combine(_folder, $"{name}-{line[5..]}.json")}";
        });
        var file = Path.Combine(_folder, name + ".txt");
        File.WriteAllLines(file, lines);

        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--seed", "3", "--script", file, "--data-dir", Data);

        Assert.True(exitCode == 0, $"{name}: {errors}");
        Assert.DoesNotContain("saved game", errors, StringComparison.Ordinal);
        return dumps.ToDictionary(dump => dump, dump => JObject.Parse(File.ReadAllText(Path.Combine(_folder, $"{name}-{dump}.json"))));
    }

    private static string[] WithoutCross(string[] rows) =>
        [.. rows.Select((row, y) => new string([.. row.Select((cell, x) => Table.IsInCross(x, y) ? '.' : cell)]))];
}
