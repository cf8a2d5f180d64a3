using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

public sealed class SavedGameProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-killed-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_game_killed_after_a_settled_move_comes_back_in_the_next_run_and_reports_its_pieces()
    {
        var played = Path.Combine(_folder, "played.json");
        var script = Path.Combine(_folder, "play.txt");
        File.WriteAllLines(script, ["frames 5", "drag 0 0 0", $"dump {played}", "tap settled", .. Enumerable.Repeat("wait 3600", 30)]);

        // A player past the first run: the game scene comes first.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"tutorial\":1}");

        // The script's last line logs that it finds no such control: by then the move has settled and been dumped.
        var (_, _, errors) = ProgramRun.StartAndWaitFor(
            "no control named \"settled\"",

            // No pause, no quit, no chance to save: the end a power cut gives.
            process => process.Kill(),
            "--headless", "--seed", "21", "--script", script, "--data-dir", Data);
        Assert.True(File.Exists(played), errors);

        var restored = Path.Combine(_folder, "restored.json");
        var (exitCode, _, moreErrors) = ProgramRun.Start("--headless", "--seed", "22", "--frames", "3", "--data-dir", Data, "--dump-state", restored);
        Assert.True(exitCode == 0, moreErrors);

        var before = JObject.Parse(File.ReadAllText(played));
        var after = JObject.Parse(File.ReadAllText(restored));
        Assert.Equal("Game", (string?)after["scene"]);
        Assert.True(JToken.DeepEquals(before["board"], after["board"]), $"{before["board"]} became {after["board"]}");
        Assert.True((int)before["score"]! > 0);
        Assert.Equal((int)before["score"]!, (int)after["score"]!);

        // The used place stays empty: the tray refills only once all three are used.
        Assert.Equal(JTokenType.Null, before["tray"]![0]!.Type);
        Assert.True(JToken.DeepEquals(before["tray"], after["tray"]), $"the tray {before["tray"]} became {after["tray"]}");

        // The second run's start events name the pieces that are in its tray.
        var events = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl")).Select(JObject.Parse).ToList();
        var starts = events.Where(e => (string?)e["status"] == "start").TakeLast(5).ToList();
        Assert.Equal(["score", "level", "slot1", "slot2", "slot3"], starts.Select(e => (string?)e["progression"]));
        Assert.Equal((int)before["score"]!, (int)starts[0]["value"]!);
        Assert.Equal((string?)before["tray"]![1]!["type"], (string?)starts[3]["detail"]);
        Assert.Equal((string?)before["tray"]![2]!["type"], (string?)starts[4]["detail"]);
    }
}
