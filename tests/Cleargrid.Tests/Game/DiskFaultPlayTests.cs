using Cleargrid.Board;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Game;

/// <summary>The data folder's disk failing in the middle of play: the game goes on and saves again once it can.</summary>
public sealed class DiskFaultPlayTests
{
    [DiskFaultFact(DiskFault.ReadOnly)]
    public void The_data_folder_turned_read_only_during_play()
    {
        using var disk = FaultyDisk.Create();
        PlayThrough(disk, () => disk.SetReadOnly(true), () => disk.SetReadOnly(false));
    }

    [DiskFaultFact(DiskFault.Full)]
    public void The_disk_full_during_play()
    {
        using var disk = FaultyDisk.Create(512 * 1024);
        PlayThrough(disk, disk.Fill, disk.Free);
    }

    [DiskFaultFact(DiskFault.ReadOnly)]
    public void A_game_started_on_a_read_only_folder_says_so_on_screen_from_the_start_plays_and_changes_nothing()
    {
        using var disk = FaultyDisk.Create();
        disk.SetReadOnly(true);
        using var game = new GameSceneFixture(folder: disk.Path);

        Assert.True(NoticeShown(game));
        for (var move = 0; move < 4; move++)
        {
            Move(game);
        }

        Assert.True(NoticeShown(game));
        Assert.Single(game.Log.Errors, line => line.Contains("the game plays on without keeping anything", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path));
    }

    /// <summary>
    /// Moves before, during and after the fault: the failed save is told once, in the log and on screen until a save
    /// works again, and prefs.json stays the last one written.
    /// </summary>
    private static void PlayThrough(FaultyDisk disk, Action breakDisk, Action mendDisk)
    {
        using var game = new GameSceneFixture(folder: disk.Path);
        var prefs = Path.Combine(disk.Path, FileKeyValueStore.FileName);
        Move(game);
        var saved = File.ReadAllBytes(prefs);
        Assert.False(NoticeShown(game));

        breakDisk();
        for (var move = 0; move < 4; move++)
        {
            Move(game);
            Assert.True(NoticeShown(game));
        }

        Assert.Single(game.Log.Errors, line => line.StartsWith($"could not save {prefs}", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Errors, line => !line.StartsWith("could not", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(prefs));

        mendDisk();
        Move(game);

        Assert.False(NoticeShown(game));
        Assert.Contains($"saved {prefs} again", game.Log.Lines);
        Assert.Equal(game.Manager.Score, new FileKeyValueStore(disk.Path, new MemoryLog()).GetInt(SavedGame.ScoreKey));
    }

    private static bool NoticeShown(GameSceneFixture game)
    {
        var notice = game.Runtime.FindFirst<SaveNotice>() ?? throw new InvalidOperationException("the game scene has no save notice");
        return notice.Label!.Node.ActiveInTree && notice.Label.Text == SaveNotice.Message;
    }

    /// <summary>One of the bot's drops, which the game must take whatever the disk does.</summary>
    private static void Move(GameSceneFixture game)
    {
        var score = game.Manager.Score;
        var drag = BotMoves.Next(game.Manager) ?? throw new InvalidOperationException("the bot finds no drop on a board this young");
        game.Play(drag);
        Assert.True(game.Manager.Score > score, $"the game did not take the {drag}");
    }
}
