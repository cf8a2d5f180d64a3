/*
 * Runs the program twice on one data folder and compares the states it dumps. The first run picks
 * up a piece by keys, puts it back, places it and switches two settings; the second has no script,
 * so what it shows beyond a new game comes from the folder. The expected board is computed from
 * the tray dumped before any key is pressed, so no particular piece is assumed.
 */
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

public sealed class KeysAndSettingsProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-keys-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_move_played_by_keys_in_a_headless_script_lands_at_the_first_fit_and_the_settings_switched_last_for_the_next_run()
    {
        var before = Path.Combine(_folder, "before.json");
        var played = Path.Combine(_folder, "played.json");
        var script = Path.Combine(_folder, "keys.txt");
        File.WriteAllLines(script,
        [
            "frames 5",
            $"dump {before}",

            // Esc during the hold puts the piece back; the second pick-up is placed where it first fits.
            "key 1", "key escape", "wait 0.5",
            "key 1", "key enter", "wait 2",
            $"dump {played}",
            "tap settings", "wait 0.3", "tap sound", "tap patterns", "tap settings-close", "wait 0.3",
        ]);
        Directory.CreateDirectory(Data);
        // Written before the first start, so that the run finds these prefs in its data folder.
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"tutorial\":1}");

        var (exitCode, _, errors) = ProgramRun.Start("--headless", "--seed", "5", "--script", script, "--data-dir", Data);
        Assert.True(exitCode == 0, errors);

        var piece = JObject.Parse(File.ReadAllText(before))["tray"]![0]!;
        var rows = piece["rows"]!.Select(r => (string)r!).ToList();
        // The tray gives the colour as a number, while a board row holds it as a character per
        // cell: rows "11" and "10" in colour 3 become "33......" and "3.......", followed by six
        // rows of dots.
        var color = ((int)piece["color"]!).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // On the empty board of a new game the first fit is the top left corner.
        var expected = Enumerable.Range(0, 8)
            .Select(y => string.Concat(Enumerable.Range(0, 8).Select(x => y < rows.Count && x < rows[y].Length && rows[y][x] == '1' ? color : ".")))
            .ToList();
        var after = JObject.Parse(File.ReadAllText(played));
        Assert.Equal(expected, after["board"]!.Select(r => (string)r!));
        // A used place stays in the tray as a JSON null, so the other pieces keep their indexes.
        Assert.Equal(JTokenType.Null, after["tray"]![0]!.Type);
        // One point per filled cell: the rows "11" and "10" would score 3.
        Assert.Equal(rows.Sum(r => r.Count(c => c == '1')), (int)after["score"]!);

        var restarted = Path.Combine(_folder, "restarted.json");
        var (again, _, moreErrors) = ProgramRun.Start("--headless", "--frames", "3", "--data-dir", Data, "--dump-state", restarted);
        Assert.True(again == 0, moreErrors);
        var state = JObject.Parse(File.ReadAllText(restarted));
        // Sound off silences the music but leaves the player's music setting on.
        var settings = new JObject { ["sound"] = false, ["music"] = true, ["vibration"] = true, ["patterns"] = true };
        // Sound and patterns were each tapped once, the other two not at all; the comparison
        // covers the whole object, so an additional setting would fail it too.
        Assert.True(JToken.DeepEquals(settings, state["settings"]), $"the settings came back as {state["settings"]}");
        Assert.Equal(expected, state["board"]!.Select(r => (string)r!));
    }
}
