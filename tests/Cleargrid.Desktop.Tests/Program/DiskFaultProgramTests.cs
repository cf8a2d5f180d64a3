namespace Cleargrid.Desktop.Tests.Program;

public sealed class DiskFaultProgramTests
{
    [DiskFaultFact(DiskFault.Full)]
    public void On_a_full_disk_the_game_plays_to_its_end_reports_the_failed_save_once_and_keeps_the_last_prefs_file()
    {
        using var disk = FaultyDisk.Create(256 * 1024);
        var prefs = Path.Combine(disk.Path, "prefs.json");
        File.WriteAllText(prefs, "{\"highscore\":50,\"tutorial\":1}");
        var script = Path.Combine(Path.GetTempPath(), $"cleargrid-full-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(script, ["frames 3", "drag 0 0 7", "pause", "resume", "drag 1 3 7", "pause", "resume", "drag 2 0 0", "wait 1", "quit"]);
        disk.Fill();
        try
        {
            var (exitCode, _, errors) = ProgramRun.Start("--headless", "--seed", "42", "--script", script, "--data-dir", disk.Path);

            Assert.True(exitCode == 0, errors);
            Assert.Single(errors.Split('\n'), line => line.Contains("could not save", StringComparison.Ordinal));
            Assert.Equal("{\"highscore\":50,\"tutorial\":1}", File.ReadAllText(prefs));
        }
        finally
        {
            File.Delete(script);
        }
    }
}
