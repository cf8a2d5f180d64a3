/*
 * Drives the lessons with the text scripts of ScriptRunner, by drags, pointer moves, taps and
 * keys, and reads the outcome from StateDump or the running scene. Unlike a direct drop, this
 * takes the path of real input. The tests also cover the ways out of the tutorial: finishing,
 * skipping, and returning to a game saved earlier. Those last ones share a data folder between two
 * runs, so the first must be closed before the second opens.
 */
using System.Globalization;
using Cleargrid.Shared;
using Cleargrid.App.State;
using Cleargrid.Game;
using Cleargrid.Tutorial;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Cleargrid.Tests.Game;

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

        // Takes tray piece 0 to column 2, row 5, the planned cell. The dump below already shows
        // the next lesson without a Settle, so the script command itself must last until the clear
        // has ended.
        tut.Play("drag 0 2 5");

        var second = StateDump.Capture(tut.Runtime);
        Assert.Equal(1, second.lesson);
        Assert.Equal(83, second.score);
        Assert.False(second.waitForEffect);
        Assert.Equal(LessonBoards.Rows.Rows, second.board);
        Assert.Equal(["1", "1", "1"], Assert.Single(second.tray!)!.rows);
        Assert.Equal("I1", second.tray![0]!.type);
    }

    /// <summary>
    /// {0} {1} is the press, {2} {3} the release and {4} {5} the point halfway between them.
    /// </summary>
    public static TheoryData<string> Guide_gestures => new()
    {
        // A quick flick: press, one move and the release in three frames.
        "down {0} {1}\nmove {2} {3}\nup",

        // A slow drag: held still while the piece lifts, then carried halfway and on.
        "down {0} {1}\nwait 0.5\nmove {4} {5}\nwait 0.2\nmove {2} {3}\nwait 0.2\nup",
    };

    [Theory]
    [MemberData(nameof(Guide_gestures))]
    public void Pressing_at_the_guides_from_and_letting_go_at_its_to_passes_every_lesson(string gesture)
    {
        using var tut = new TutorialFixture();
        for (var lesson = 0; lesson < 3; lesson++)
        {
            // Read anew for each lesson, as the press and release points move with the piece and
            // its target.
            var guide = StateDump.Capture(tut.Runtime).guide!;
            var (from, to) = (guide.from, guide.to);
            // The invariant culture keeps a decimal point in the script's numbers on any machine.
            // The added frame lets the release be played before Settle, which returns at once when
            // no clear effect is running.
            tut.Play(string.Format(CultureInfo.InvariantCulture, gesture, from[0], from[1], to[0], to[1], (from[0] + to[0]) / 2f, (from[1] + to[1]) / 2f) + "\nframes 1");
            tut.Settle();
            Assert.Equal(lesson + 1, tut.Controller.numberTut);
        }

        Assert.Null(StateDump.Capture(tut.Runtime).guide);
        Assert.Equal(290, tut.Controller.Score);
    }

    /// <summary>
    /// The first lesson is passed before the skip, so there are 83 points to lose: a skip starts
    /// the game from 0, while finishing the lessons carries their score over.
    /// </summary>
    [Fact]
    public void Skipping_marks_the_lessons_done_on_disk_and_the_game_starts_from_zero()
    {
        using var tut = new TutorialFixture();
        tut.Play("drag 0 2 5\ntap tut-skip\nframes 2");

        Assert.Equal(Scenes.Game, tut.Runtime.SceneName);
        Assert.Equal(0, tut.Runtime.FindFirst<GameManager>()!.Score);
        // A second store opened on the same folder reads what was written to disk, not what the
        // running game holds in memory.
        Assert.Equal(1, new FileKeyValueStore(((FileKeyValueStore)tut.Store).Folder, new MemoryLog()).GetInt(Cleargrid.Tutorial.Tutorial.TutorialKey));
    }

    /// <summary>
    /// One ending skips at once; the other plays all three planned drops, then waits out the delay
    /// before the game starts.
    /// </summary>
    [Theory]
    [InlineData("tap tut-skip")]
    [InlineData("drag 0 2 5\ndrag 0 5 2\ndrag 0 3 3\nwait 1")]
    public void Where_a_game_is_saved_the_skip_and_the_lessons_lead_back_to_it_with_its_own_score(string ending)
    {
        // The fixtures keep a folder that is handed to them, so this test deletes it itself in the
        // finally block.
        var folder = Directory.CreateTempSubdirectory("cleargrid-saved-before-lessons-").FullName;
        try
        {
            // A game played after a Skip: saved, with the lessons still to come.
            List<string> rows;
            int score;
            using (var first = new GameSceneFixture(folder: folder))
            {
                first.Single(0);
                first.Drop(0, 4, 4);
                first.Settle();
                rows = first.Rows();
                score = first.Manager.Score;
            }

            var kept = new FileKeyValueStore(folder, new MemoryLog());
            // Without its mark the tutorial counts as not done, so the next run opens the lessons
            // although a game is saved.
            kept.DeleteKey(Cleargrid.Tutorial.Tutorial.TutorialKey);
            kept.Save();

            // Declared inside the try, so the game is closed before the finally block deletes its
            // folder.
            using var tut = new TutorialFixture(folder: folder);
            tut.Play(ending + "\nframes 2");

            Assert.Equal(Scenes.Game, tut.Runtime.SceneName);
            var game = tut.Runtime.FindFirst<GameManager>()!;
            // The lessons' own points must not replace or add to the saved score.
            Assert.Equal(score, game.Score);
            Assert.Equal(rows, game.table!.DescribeRows());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_settings_of_the_lessons_offer_no_new_game_as_their_skip_is_one()
    {
        using var tut = new TutorialFixture();
        tut.Play("tap settings\nwait 0.3\ntap restart\nframes 2");

        // A tap on a missing control is logged as an error and does not throw, so the log is where
        // its absence shows.
        Assert.Contains(tut.Log.Errors, line => line.Contains("no control named \"restart\"", StringComparison.Ordinal));
        Assert.Equal(Scenes.Tut, tut.Runtime.SceneName);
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
        // Eight steps left and up reach the corner from any cell of the 8 × 8 board; from there
        // the target's x and y are the counts of steps right and down.
        var moves = string.Concat(Enumerable.Repeat("key left\nkey up\n", 8))
            + string.Concat(Enumerable.Repeat("key right\n", lesson.x))
            + string.Concat(Enumerable.Repeat("key down\n", lesson.y));
        tut.Play("key 1\n" + moves + "key enter\nframes 1");
        tut.Settle();
        Assert.Equal(1, tut.Controller.numberTut);
        Assert.Equal(83, tut.Controller.Score);

        // The second lesson's guide is on screen by now, and its veil must not keep these taps
        // from the settings.
        tut.Play("tap settings\nwait 0.3\ntap patterns\ntap settings-close\nwait 0.3");
        Assert.True(StateDump.Capture(tut.Runtime).settings!["patterns"]);
    }
}
