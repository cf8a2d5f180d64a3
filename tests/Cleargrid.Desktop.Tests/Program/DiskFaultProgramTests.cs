/*
 * Plays the same scripted game as a separate process on a disk that is full or read-only, then
 * checks its standard error, exit code and what is left on the disk. PlaysAndExits4 does the run
 * and the checks common to both faults, and returns standard error for each test to search. Order
 * matters in the setup: the files a case needs are put on the disk first and the fault is switched
 * on afterwards. A last test holds the folder's lock itself and expects a second program to be
 * turned away.
 */
using Cleargrid.Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>
/// The program on a data folder that keeps nothing: it plays to its normal end, writes the state file (and a window's
/// screenshot) outside the folder, tells the failed save once, leaves the folder as it was, and ends with exit code 4.
/// </summary>
public sealed class DiskFaultProgramTests : IDisposable
{
    /// <summary>
    /// The high score of 50 is looked for again in the dumped state, which shows that these prefs
    /// were read despite the fault.
    /// </summary>
    private const string Prefs = "{\"highscore\":50,\"tutorial\":1}";

    /// <summary>
    /// Three drags with a pause and resume after each of the first two, so that a message expected
    /// once has several chances to appear again.
    /// </summary>
    private static readonly string[] s_moves = ["frames 3", "drag 0 0 7", "pause", "resume", "drag 1 3 7", "pause", "resume", "drag 2 0 0", "wait 1", "quit"];

    /// <summary>
    /// Holds the script, state file and screenshot, which must stay writable while the data folder
    /// is not.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("cleargrid-diskfault-").FullName;

    public void Dispose() => Directory.Delete(_outside, recursive: true);

    [DiskFaultFact(DiskFault.Full)]
    public void On_a_full_disk_the_game_plays_to_its_end_reports_the_failed_save_once_keeps_the_last_prefs_file_and_exits_4()
    {
        using var disk = FaultyDisk.Create(256 * 1024);
        File.WriteAllText(Path.Combine(disk.Path, FileKeyValueStore.FileName), Prefs);
        // Filled after the prefs are written, since there would be no room for them later.
        disk.Fill();

        var errors = PlaysAndExits4(disk.Path);

        Assert.Single(Lines(errors), line => line.Contains("could not save", StringComparison.Ordinal));
        Assert.Equal(Prefs, File.ReadAllText(Path.Combine(disk.Path, FileKeyValueStore.FileName)));
    }

    [DiskFaultTheory(DiskFault.ReadOnly)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void On_a_read_only_folder_the_game_plays_to_its_end_says_so_once_changes_nothing_and_exits_4(bool hasLockFile, bool window)
    {
        using var disk = FaultyDisk.Create();
        File.WriteAllText(Path.Combine(disk.Path, FileKeyValueStore.FileName), Prefs);
        // An empty lock file can be added only now; once the folder is read-only, the program
        // cannot create one.
        if (hasLockFile)
        {
            File.WriteAllBytes(Path.Combine(disk.Path, DataFolderLock.FileName), []);
        }

        disk.SetReadOnly(true);
        // Taken after the switch to read-only, so that a later difference can come only from the
        // run.
        var before = Snapshot(disk.Path);

        var errors = PlaysAndExits4(disk.Path, window);

        Assert.Single(Lines(errors), line => line.Contains("the game plays on without keeping anything", StringComparison.Ordinal));
        Assert.DoesNotContain("could not save", errors, StringComparison.Ordinal);
        // An existing lock file can still be locked in a read-only folder, so no warning is
        // expected; without one the program warns once and plays on.
        Assert.Equal(hasLockFile ? 0 : 1, Lines(errors).Count(line => line.Contains("goes on without the lock", StringComparison.Ordinal)));
        Assert.Equal(before, Snapshot(disk.Path));
    }

    [DiskFaultFact(DiskFault.ReadOnly)]
    public void A_lock_file_in_a_read_only_folder_still_keeps_a_second_program_out()
    {
        using var disk = FaultyDisk.Create();
        File.WriteAllBytes(Path.Combine(disk.Path, DataFolderLock.FileName), []);
        disk.SetReadOnly(true);

        Assert.True(DataFolderLock.TryAcquire(disk.Path, out var held));
        using (held)
        {
            // No reason means that the lock is really held, without which the refusal below would
            // prove nothing.
            Assert.Null(held!.UnlockedReason);
            var (exitCode, _, errors) = ProgramRun.Start("--headless", "--frames", "1", "--data-dir", disk.Path);

            // Exit code 3 stands for a folder in use, apart from the 4 of a run that could not
            // save.
            Assert.True(exitCode == 3, errors);
            Assert.Contains("in use", errors, StringComparison.Ordinal);
        }
    }

    /// <summary>Plays a few moves with pauses on <paramref name="folder"/>, in a window or without; the run's standard error.</summary>
    private string PlaysAndExits4(string folder, bool window = false)
    {
        var script = Path.Combine(_outside, "moves.txt");
        var state = Path.Combine(_outside, "state.json");
        var screenshot = Path.Combine(_outside, "last.png");
        File.WriteAllLines(script, s_moves);
        string[] run = ["--seed", "42", "--script", script, "--data-dir", folder, "--dump-state", state];
        if (window)
        {
            Window.WindowCollection.RequireDisplay();
        }

        var (exitCode, _, errors) = ProgramRun.Start(window ? [.. run, "--window", "270x480", "--screenshot", screenshot] : ["--headless", .. run]);

        Assert.True(exitCode == 4, errors);
        // Compares both ways: a window run must leave a screenshot with content, and a headless
        // run, which is not asked for one, must not.
        Assert.Equal(window, File.Exists(screenshot) && new FileInfo(screenshot).Length > 0);
        var end = JObject.Parse(File.ReadAllText(state));
        Assert.Equal("Game", (string?)end["scene"]);
        Assert.True((int?)end["score"] > 0, errors);
        Assert.Equal(50, (int?)end["highScore"]);
        return errors;
    }

    private static string[] Lines(string errors) => errors.Split('\n');

    /// <summary>Every entry's name, size, change time and content.</summary>
    private static Dictionary<string, string> Snapshot(string folder) => Directory
        .EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .ToDictionary(entry => Path.GetRelativePath(folder, entry), entry => $"{new FileInfo(entry).Length} {File.GetLastWriteTimeUtc(entry).Ticks} {Convert.ToHexString(File.ReadAllBytes(entry))}");
}
