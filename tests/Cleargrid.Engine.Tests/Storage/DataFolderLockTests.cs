/*
 * Checks that a data folder can be held by one holder at a time, using a real second process where
 * it matters. The child reports its state line by line on standard output, and the tests read
 * those lines to know when the lock is taken or released, without sleeping. Folder snapshots taken
 * before and after a refused attempt show that the loser changes nothing.
 */
using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    private string LockPath => _folder[DataFolderLock.FileName];

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_child_holding_the_lock_keeps_this_process_out_until_it_exits_and_the_lock_file_stays()
    {
        File.WriteAllText(_folder[FileKeyValueStore.FileName], "{\"best\":3}");
        using var child = ChildHostProcess.Start("hold-lock", _folder.Path);
        // Waiting for this line ensures that the child has the lock before this process tries;
        // otherwise the two would race.
        Assert.Equal("held", child.ReadLine());
        // Taken once the lock is held, so the lock file itself is already part of the picture.
        var before = _folder.Snapshot();

        Assert.False(DataFolderLock.TryAcquire(_folder.Path, out var refused, out var problem));
        Assert.Null(refused);
        Assert.Contains(_folder.Path, problem, StringComparison.Ordinal);
        Assert.Contains("in use", problem, StringComparison.Ordinal);
        Assert.Equal(before, _folder.Snapshot());

        // The child keeps the lock until its input ends, so closing it is the signal to let go.
        child.CloseInput();
        Assert.Equal("released", child.ReadLine());
        Assert.Equal(0, child.WaitForExit());

        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var held));
        held!.Dispose();
        Assert.True(File.Exists(LockPath));
        // The file left behind by the first holder must not be mistaken for a held lock.
        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var again));
        again!.Dispose();
        Assert.True(File.Exists(LockPath));
    }

    [Fact]
    public void A_second_program_is_refused_while_this_one_holds_the_lock_and_touches_nothing()
    {
        File.WriteAllText(_folder[FileKeyValueStore.FileName], "{\"best\":3}");
        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var held));
        using (held)
        {
            var before = _folder.Snapshot();

            using var child = ChildHostProcess.Start("hold-lock", _folder.Path);
            Assert.Equal("refused", child.ReadLine());
            // The refused child exits by itself with code 3, without its input being closed.
            Assert.Equal(3, child.WaitForExit());
            Assert.Contains("in use", child.StandardError, StringComparison.Ordinal);

            // A second open inside one process is refused too: the lock belongs to the open file, not the process.
            Assert.False(DataFolderLock.TryAcquire(_folder.Path, out _));
            Assert.Equal(before, _folder.Snapshot());
        }
    }

    [Fact]
    public void A_killed_holder_leaves_no_stale_lock()
    {
        using (var child = ChildHostProcess.Start("hold-lock", _folder.Path))
        {
            Assert.Equal("held", child.ReadLine());
            // Kill returns only after the process has exited, so the operating system has closed
            // its files before the next attempt.
            child.Kill();
        }

        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var held));
        held!.Dispose();
    }

    [Fact]
    public void Taking_the_lock_creates_a_missing_folder()
    {
        var nested = Path.Combine(_folder.Path, "a", "b");

        Assert.True(DataFolderLock.TryAcquire(nested, out var held, out var problem));
        using (held)
        {
            Assert.Equal("", problem);
            Assert.Equal(Path.Combine(nested, DataFolderLock.FileName), held!.FilePath);
            Assert.True(File.Exists(held.FilePath));
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_with_the_reason()
    {
        // A plain file stands where a parent folder is needed, so creation fails whatever the
        // user's permissions are.
        var blocker = _folder["plain-file"];
        File.WriteAllText(blocker, "");

        Assert.False(DataFolderLock.TryAcquire(Path.Combine(blocker, "data"), out var held, out var problem));
        Assert.Null(held);
        Assert.Contains("cannot create the data folder", problem, StringComparison.Ordinal);
    }
}
