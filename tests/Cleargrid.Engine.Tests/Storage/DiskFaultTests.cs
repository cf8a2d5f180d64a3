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
        using var disk = FaultyDisk.Create(256 * 1024);
        RideOut(disk, disk.Fill, disk.Free);
    }

    private static void RideOut(FaultyDisk disk, Action breakDisk, Action mendDisk)
    {
        var log = new MemoryLog();
        var store = new FileKeyValueStore(disk.Path, log);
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
        Assert.Equal(15, store.GetInt("highscore"));
        Assert.False(File.Exists(prefs + FileKeyValueStore.TemporarySuffix));

        mendDisk();
        store.SetInt("highscore", 16);
        store.Save();

        Assert.Single(log.Errors);
        Assert.Contains($"saved {prefs} again", log.Lines[^1], StringComparison.Ordinal);
        Assert.Equal(16, new FileKeyValueStore(disk.Path, new MemoryLog()).GetInt("highscore"));

        // A later failure is news again.
        breakDisk();
        store.Save();
        Assert.Equal(2, log.Errors.Count);
    }
}
