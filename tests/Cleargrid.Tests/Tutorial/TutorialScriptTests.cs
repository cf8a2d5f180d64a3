using Cleargrid.Shared;
using Cleargrid.App.State;
using Cleargrid.Game;
using Cleargrid.Tutorial;

namespace Cleargrid.Tests.Tutorial;

public sealed class TutorialScriptTests
{
    [Fact]
    public void Script_drags_and_dumps_work_on_the_current_lesson()
    {
        using var tut = new TutorialFixture();
        var first = StateDump.Capture(tut.Runtime);
        Assert.Equal(0, first.lesson);
        Assert.Equal(LessonBoards.Columns.Rows, first.board);
        Assert.Equal(["111"], Assert.Single(first.tray!)!.rows);

        tut.Play("drag 0 2 5");

        var second = StateDump.Capture(tut.Runtime);
        Assert.Equal(1, second.lesson);
        Assert.Equal(83, second.score);
        Assert.False(second.waitForEffect);
        Assert.Equal(LessonBoards.Rows.Rows, second.board);
        Assert.Equal(["1", "1", "1"], Assert.Single(second.tray!)!.rows);
        Assert.Equal("I1", second.tray![0]!.type);
    }

    [Fact]
    public void Skipping_leaves_the_tutorial_unmarked_and_the_game_starts_from_zero()
    {
        using var tut = new TutorialFixture();
        tut.Play("drag 0 2 5\ntap tut-skip\nframes 2");

        Assert.Equal(Scenes.Game, tut.Runtime.SceneName);
        Assert.False(tut.Store.HasKey("tutorial"));
        Assert.Equal(0, tut.Runtime.FindFirst<GameManager>()!.Score);
    }

    [Fact]
    public void Keys_play_the_lesson_on_screen_escape_puts_the_piece_back_and_the_settings_open_over_the_guide()
    {
        using var tut = new TutorialFixture();
        tut.Play("key 1\nkey escape\nwait 0.5");
        Assert.False(tut.Piece.isKeyHeld);
        Assert.Equal(tut.Piece.firstPosition, tut.Piece.Node.Position);
        Assert.Equal(0, tut.Controller.numberTut);
        Assert.Equal(0, tut.Controller.Score);

        // Into the corner whatever the first fit was, then to the lesson's cell.
        var lesson = LessonBoards.All[0].Target;
        var moves = string.Concat(Enumerable.Repeat("key left\nkey up\n", 8))
            + string.Concat(Enumerable.Repeat("key right\n", lesson.x))
            + string.Concat(Enumerable.Repeat("key down\n", lesson.y));
        tut.Play("key 1\n" + moves + "key enter\nframes 1");
        tut.Settle();
        Assert.Equal(1, tut.Controller.numberTut);
        Assert.Equal(83, tut.Controller.Score);

        tut.Play("tap settings\nwait 0.3\ntap patterns\ntap settings-close\nwait 0.3");
        Assert.True(StateDump.Capture(tut.Runtime).settings!["patterns"]);
    }
}
