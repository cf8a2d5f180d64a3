/*
 * Runs the program headless with different simulated advertising options and reads from the dumped
 * state which ad, if any, was up at the end. Each case gets its own temporary folder holding the
 * prefs, the script and the state file. The script waits half a second after the resume, which
 * lies between the two delays used, 0.2 and 2.
 */
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

public sealed class AdOptionsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-adoptions-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--ad-delay 0.2 --ad-fill 1", "interstitial", null)]
    [InlineData("--ad-delay 0.2 --ad-fill 0", "none", null)]
    [InlineData("--ad-delay 2 --ad-fill 1", "none", null)]
    [InlineData("--ad-delay 0.2 --ad-fill 1 --ad-fail-show", "none", "did not show: the advertising network was told to fail every show")]
    public void The_simulated_network_takes_its_delay_fill_rate_and_failures_from_the_command_line(string options, string ad, string? logged)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"tutorial\":1}");
        var state = Path.Combine(_folder, "state.json");
        var script = Path.Combine(_folder, "resume.txt");

        // The second notice of the run, a resume, asks for an interstitial: loaded within 0.2 s of game time, not
        // within 2 s, and never shown when every show is to fail.
        File.WriteAllLines(script, ["frames 5", "pause", "resume", "wait 0.5"]);

        // The options are split at spaces, so no value in a row may contain one.
        var (exitCode, _, errors) = ProgramRun.Start(
            ["--headless", "--seed", "3", .. options.Split(' '), "--script", script, "--data-dir", data, "--dump-state", state]);

        Assert.True(exitCode == 0, errors);
        Assert.Equal(ad, (string?)JObject.Parse(File.ReadAllText(state))["ad"]);
        // Where a row names a text, it is looked for in the log file inside the data folder, not
        // in standard error.
        if (logged is not null)
        {
            Assert.Contains(logged, File.ReadAllText(Path.Combine(data, "cleargrid.log")), StringComparison.Ordinal);
        }
    }
}
