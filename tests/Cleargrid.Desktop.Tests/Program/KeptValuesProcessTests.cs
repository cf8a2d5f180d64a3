/*
 * Checks that a headless run leaves in prefs.json exactly the keys that the README names for it. A
 * local server hands out a configuration, a script plays moves and works the settings, and a stop
 * request ends the run. The property names in the file are then compared with those parsed from
 * the README, so a key added or dropped on one side alone fails the test.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

public sealed partial class KeptValuesProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-kept-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_run_that_does_everything_a_player_keeps_writes_exactly_the_prefs_json_keys_the_README_lists()
    {
        const string table = "[{'weight':[5,4,2,0,1,1,0,4,3,1,1,0,1],'score':150},{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':300}]";
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json(new JObject { ["Puzzle_config"] = table }.ToString()));
        var script = Path.Combine(_folder, "everything.txt");
        // No control bears the name at-the-end, so that tap logs an error, which serves below as
        // the sign that the moves before it have been played.
        File.WriteAllLines(script,
        [
            "drag 0 2 5", "drag 0 5 2", "drag 0 3 3", "wait 1",
            "drag 0 0 0",
            "tap settings", "wait 0.3", "tap sound", "tap sound", "tap music", "tap music", "tap vibration", "tap patterns", "tap sound-volume", "tap music-volume", "tap settings-close", "wait 0.3",
            "tap at-the-end", .. Enumerable.Repeat("wait 3600", 50),
        ]);

        // Once the fetched values are kept and the script has played its moves, a stop request ends the run as a quit;
        // the waits after it last far longer than the request takes to come.
        var (exitCode, _, errors) = ProgramRun.StartAndWaitForAll(
            ["Remote data loaded and ready", "no control named \"at-the-end\""],
            process => Signals.Terminate(process.Id),
            "--headless", "--seed", "7", "--script", script, "--data-dir", Data, "--config-url", server.Url().ToString());
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{errors}");

        var kept = JObject.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        Assert.Equal(ListedKeys(), kept.Properties().Select(p => p.Name).Order(StringComparer.Ordinal));
    }

    /// <summary>The keys the README's data-folder section names for prefs.json.</summary>
    private static List<string> ListedKeys()
    {
        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        var item = readme[readme.IndexOf("- `prefs.json`:", StringComparison.Ordinal)..];
        // The item ends where the next list item opens with a code span; if prefs.json came last,
        // IndexOf would give -1 and the slice would throw.
        item = item[..item.IndexOf("\n- `", 1, StringComparison.Ordinal)];
        return [.. Key().Matches(item).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// Letters with at most one digit after them: prefs.json drops out through its dot, but any
    /// other plain word in backticks within the item counts as a key.
    /// </summary>
    [GeneratedRegex("`([A-Za-z]+[0-9]?)`")]
    private static partial Regex Key();
}
