using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

public sealed class AdOptionsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-adoptions-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("1", "interstitial")]
    [InlineData("0", "none")]
    public void The_simulated_network_takes_its_fill_rate_from_the_command_line(string fill, string ad)
    {
        var data = Path.Combine(_folder, "data-" + fill);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"tutorial\":1}");
        var state = Path.Combine(_folder, "state.json");
        var script = Path.Combine(_folder, "resume.txt");

        // The second notice of the run, a resume, asks for an interstitial.
        File.WriteAllLines(script, ["frames 5", "pause", "resume", "wait 0.5"]);

        var (exitCode, _, errors) = ProgramRun.Start(
            "--headless", "--seed", "3", "--ad-delay", "0.2", "--ad-fill", fill, "--script", script, "--data-dir", data, "--dump-state", state);

        Assert.True(exitCode == 0, errors);
        Assert.Equal(ad, (string?)JObject.Parse(File.ReadAllText(state))["ad"]);
    }
}
