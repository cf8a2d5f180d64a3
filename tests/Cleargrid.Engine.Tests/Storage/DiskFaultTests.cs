/*
 * Runs the key-value store against a disk that really turns read-only or full, and checks that the
 * player's data survives. While saving fails, values live on in memory, the last good file stays
 * untouched and the log gets one error for the whole outage. Once the disk works again, the next
 * Save writes the current values. RideOut holds the sequence shared by the two faults that strike
 * after a good save; the other tests start with the folder already read-only.
 */
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.Tests.Storage;

public sealed class DiskFaultTests
{
    [DiskFaultFact(DiskFault.ReadOnly)]
    public void A_data_folder_turned_read_only_is_reported_once_keeps_the_last_file_and_is_saved_to_once_writable_again()
    {
        using var disk = FaultyDisk.Create();
        RideOut(disk, () => disk.SetReadOnly(true), () => disk.SetReadOnly(false));
    }

    [DiskFaultFact(DiskFault.Full)]
    public void A_full_disk_is_reported_once_keeps_the_last_file_and_is_saved_to_once_there_is_room_again()
    {
        // Four times the 64 KiB padding that RideOut stores, so the save after the disk is freed
        // has room.
        using var disk = FaultyDisk.Create(256 * 1024);
        RideOut(disk, disk.Fill, disk.Free);
    }

    /// <summary>
    /// The cases differ in what opening would do to the file. Whole text is just read, cut-off text
    /// gives no values, and a list is dropped while the number beside it is kept. The last two need
    /// a copy of the old text set aside, which has to wait until the folder is writable.
    /// </summary>
    [DiskFaultTheory(DiskFault.ReadOnly)]
    [InlineData("a file it reads whole", "{\"highscore\":10}", 10, false)]
    [InlineData("a file it would move aside", "{\"highscore\":", 0, true)]
    [InlineData("a file it would copy aside, for a value it drops", "{\"highscore\":10,\"list\":[1]}", 10, true)]
    public void A_store_opened_on_a_read_only_folder_says_so_once_at_the_start_changes_nothing_and_saves_once_it_can(string what, string text, int highscore, bool keptAside)
    {
        using var disk = FaultyDisk.Create();
        var prefs = Path.Combine(disk.Path, FileKeyValueStore.FileName);
        File.WriteAllText(prefs, text);
        disk.SetReadOnly(true);
        var log = new MemoryLog();

        var store = new FileKeyValueStore(disk.Path, log);

        // The failure is already known after opening, before the first Save.
        Assert.True(store.SaveFailing, what);
        Assert.Equal(highscore, store.GetInt("highscore"));
        store.SetInt("highscore", 20);
        store.Save();
        store.Save();
        // Opening and two failed saves together produce a single error.
        var error = Assert.Single(log.Errors);
        Assert.Contains("the game plays on without keeping anything", error, StringComparison.Ordinal);
        Assert.Equal([prefs], Directory.GetFileSystemEntries(disk.Path));
        Assert.Equal(text, File.ReadAllText(prefs));

        disk.SetReadOnly(false);
        var changes = new List<bool>();
        // Subscribed after opening, so the list records only the change back to working.
        store.SaveFailingChanged += () => changes.Add(store.SaveFailing);
        store.Save();

        Assert.Equal([false], changes);
        // A new store reads from disk, which proves the value was written and not merely held in
        // memory.
        Assert.Equal(20, new FileKeyValueStore(disk.Path, new MemoryLog()).GetInt("highscore"));
        Assert.Equal(keptAside, Directory.EnumerateFiles(disk.Path, FileKeyValueStore.FileName + FileKeyValueStore.AsideMarker + "*").Any(aside => File.ReadAllText(aside) == text));
    }

    [DiskFaultFact(DiskFault.ReadOnly)]
    public void A_link_in_a_read_only_folder_to_a_file_in_a_writable_one_is_saved_through_without_a_word()
    {
        using var disk = FaultyDisk.Create();
        using var elsewhere = new TemporaryFolder();
        var target = elsewhere[FileKeyValueStore.FileName];
        File.WriteAllText(target, "{\"highscore\":10}");
        // Only the link lives in the read-only folder. Saving has to work at its target, because
        // replacing the link itself would fail there.
        File.CreateSymbolicLink(Path.Combine(disk.Path, FileKeyValueStore.FileName), target);
        disk.SetReadOnly(true);
        var log = new MemoryLog();

        var store = new FileKeyValueStore(disk.Path, log);
        store.SetInt("highscore", 11);
        store.Save();

        Assert.False(store.SaveFailing);
        Assert.Empty(log.Lines);
        Assert.Equal("{\"highscore\":11}", File.ReadAllText(target));
    }

    /// <summary>
    /// Takes a store through a good save, an outage, a recovery and a second outage. The caller
    /// supplies the actions that break and mend the disk, and breakDisk must work twice.
    /// </summary>
    private static void RideOut(FaultyDisk disk, Action breakDisk, Action mendDisk)
    {
        var log = new MemoryLog();
        var store = new FileKeyValueStore(disk.Path, log);
        var changes = new List<bool>();
        store.SaveFailingChanged += () => changes.Add(store.SaveFailing);
        store.SetInt("highscore", 10);
        store.Save();
        var prefs = Path.Combine(disk.Path, FileKeyValueStore.FileName);
        var saved = File.ReadAllBytes(prefs);

        breakDisk();
        for (var round = 1; round <= 5; round++)
        {
            store.SetInt("highscore", 10 + round);

            // Larger than the room a full disk has left, so the failure is not down to a lucky size.
            store.SetString("padding", new string('p', 64 * 1024));
            store.Save();
        }

        var error = Assert.Single(log.Errors);
        Assert.Contains($"could not save {prefs}", error, StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllBytes(prefs));
        // Memory has followed the five rounds from 11 to 15, although the file still holds 10.
        Assert.Equal(15, store.GetInt("highscore"));
        Assert.False(File.Exists(prefs + FileKeyValueStore.TemporarySuffix));

        mendDisk();
        store.SetInt("highscore", 16);
        store.Save();

        // Still one error: the recovery is logged too, but not as an error.
        Assert.Single(log.Errors);
        Assert.Contains($"saved {prefs} again", log.Lines[^1], StringComparison.Ordinal);
        Assert.Equal(16, new FileKeyValueStore(disk.Path, new MemoryLog()).GetInt("highscore"));

        // A later failure is news again.
        breakDisk();
        // No value has changed since the last save, yet Save still tries to write and so notices
        // the fault.
        store.Save();
        Assert.Equal(2, log.Errors.Count);
        // Five failed rounds raise the event once; the other two entries are the recovery and the
        // second outage.
        Assert.Equal([true, false, true], changes);
    }
}
