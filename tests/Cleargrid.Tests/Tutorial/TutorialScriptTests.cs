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
}
