using Cleargrid.Shared;
using Cleargrid.App.Automation;
using Cleargrid.App.State;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Engine.Objects;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Platform.Advertising;
using Cleargrid.Rules;
using Raylib_cs;

namespace Cleargrid.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowFaultTests
{
    private const string Title = "Cleargrid";

    // A single block dropped on the free cell of the bottom row clears that row and only that row.
    private static readonly string[] s_beforeDrop = ["12......", "........", "........", "........", "........", "........", "........", ".3333333"];
    private static readonly string[] s_afterClear = ["12......", "........", "........", "........", "........", "........", "........", "........"];

    [Fact]
    public void Shrunk_to_1_by_1_and_grown_to_4000_by_4000_the_window_goes_on_and_shows_the_board_whole_again()
    {
        using var rig = StartGame();
        Arrange(rig);
        rig.StepLikeTheHost();

        foreach (var (width, height) in new[] { (1, 1), (4000, 4000), (540, 960) })
        {
            Raylib.SetWindowSize(width, height);
            WindowRig.WaitForWindow(() => Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height, $"{width} x {height}");
            rig.StepLikeTheHost(2);

            // A press and release anywhere must not upset a view of any size.
            var centre = new System.Numerics.Vector2(width / 2f, height / 2f);
            rig.Runtime.Pointer.QueueDown(centre);
            rig.Runtime.Pointer.QueueUp(centre);
            rig.StepLikeTheHost(2);

            var capture = rig.Capture();
            Assert.Equal((width, height), (capture.Width, capture.Height));
            if (width > 100)
            {
                WindowRig.AssertBoardShows(capture, rig.Runtime, StateDump.Capture(rig.Runtime));
            }
        }

        Assert.Equal(s_beforeDrop, StateDump.Capture(rig.Runtime).board);
        Assert.False(rig.Log.HasErrors, string.Join("\n", rig.Log.Errors));
    }

    [Fact]
    public void Minimised_and_restored_inside_the_clear_effect_the_game_pauses_resumes_and_finishes_the_effect_whole()
    {
        using var rig = StartGame();
        var notices = rig.Runtime.CreateNode("pause notices");
        notices.SurvivesSceneLoad = true;
        var pauses = notices.Add<PauseRecorder>();
        Arrange(rig);
        var player = DropIntoTheGap(rig);
        var effectStart = rig.Runtime.Time;

        X11Desk.Minimise(Title);
        WindowRig.WaitForWindow(() => Raylib.IsWindowMinimized(), "minimised");
        Play(rig, player, 3);
        X11Desk.Restore(Title);
        WindowRig.WaitForWindow(() => !Raylib.IsWindowMinimized() && Raylib.IsWindowFocused(), "restored");
        Play(rig, player, 1);

        Assert.Equal([true, false], pauses.Notices);
        Assert.True(rig.Runtime.Time - effectStart < ClearSequence.EffectSeconds, "the window came back after the effect had ended");
        Assert.True(Global.In(rig.Runtime)!.waitForEffect);
        while (!player.IsFinished)
        {
            Play(rig, player, 1);
        }

        var state = StateDump.Capture(rig.Runtime);
        Assert.Equal(s_afterClear, state.board);
        Assert.False(state.waitForEffect);

        // The praise and the floating score have gone when the board is read from the picture.
        rig.StepLikeTheHost(150);
        var capture = rig.Capture();
        WindowRig.AssertBoardShows(capture, rig.Runtime, state);
    }

    [Fact]
    public void Closed_inside_the_clear_effect_the_game_starts_again_on_a_board_with_the_effect_whole_or_not_begun()
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-restart-").FullName;
        try
        {
            using (var rig = StartGame(folder))
            {
                Arrange(rig);
                _ = DropIntoTheGap(rig);
                X11Desk.Close(Title);
                WindowRig.WaitForWindow(() => Raylib.WindowShouldClose(), "asked to close");

                // What the window's loop does once it sees the close request.
                new Desktop.Hosting.GameSession(rig.Runtime, rig.Store, player: null, frameLimit: null, dumpStatePath: null).Finish();
            }

            using var again = StartGame(folder);
            var capture = again.Capture();
            var state = StateDump.Capture(again.Runtime);

            // The quit keeps the position: the one before the drop or the one after the whole clear, never a new
            // game's empty board (neither position is empty) nor one half cleared.
            Assert.True(
                state.board!.SequenceEqual(s_beforeDrop) || state.board!.SequenceEqual(s_afterClear),
                "the board came back neither as it was before the drop nor after the whole clear:\n" + string.Join("\n", state.board!));
            Assert.False(state.waitForEffect);
            WindowRig.AssertBoardShows(capture, again.Runtime, state);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A window that cannot reach its display, opened after another closed in the same process: the window library
    /// draws its first things even then, with what it kept of the window before.
    /// </summary>
    [Fact]
    public void A_window_whose_display_cannot_be_reached_after_one_closed_fails_to_open_says_why_and_the_next_one_opens()
    {
        using (var before = new WindowRig())
        {
            before.Open(540, 960);
            _ = before.Capture();
        }

        using (var unreachable = new WindowRig())
        using (new DisplayVariable(DisplayVariable.Unreachable()))
        {
            Assert.False(unreachable.Window.Open(new WindowSize(540, 960), fullscreen: false, FrameRateCap.Uncapped));
            Assert.Contains(unreachable.Log.Errors, line => line.Contains("the window could not be opened: X11: Failed to open display", StringComparison.Ordinal));
        }

        using var after = new WindowRig();
        after.Open(540, 960);
        var capture = after.Capture();
        Assert.Equal((540, 960), (capture.Width, capture.Height));
        Assert.False(after.Log.HasErrors, string.Join("\n", after.Log.Errors));
    }

    private static WindowRig StartGame(string? folder = null)
    {
        // No advertisement fills: an interstitial after the resume would cover the board that the tests read.
        var rig = new WindowRig(wholeGame: true, folder, new AdSimulation(FillRate: 0));
        rig.Store.SetString("tutorial", "done");
        rig.Open(540, 960);
        X11Desk.Focus(Title);
        WindowRig.WaitForWindow(() => Raylib.IsWindowFocused(), "focused");
        for (var frame = 0; frame < 10 && rig.Runtime.FindFirst<GameManager>() is null; frame++)
        {
            rig.StepLikeTheHost();
        }

        // The board's opening animation has played out.
        rig.StepLikeTheHost(90);
        return rig;
    }

    private static void Arrange(WindowRig rig)
    {
        var manager = rig.Runtime.FindFirst<GameManager>() ?? throw new InvalidOperationException("no game scene");
        manager.table!.Blocks.Lay(s_beforeDrop);

        manager.Model.Tray.Put(0, new TrayPiece(ShapeCatalogue.Form((int)Shape.ShapeType.O0, turn: false, flip: false), 3));
    }

    /// <summary>Drags the single block into the gap with real pointer input and returns once the clear effect has begun.</summary>
    private static ScriptPlayer DropIntoTheGap(WindowRig rig)
    {
        var player = new ScriptPlayer(ScriptParser.Parse("drag 0 0 7", "drop"), rig.Runtime, rig.Window);
        for (var frame = 0; frame < 600 && Global.In(rig.Runtime) is not { waitForEffect: true }; frame++)
        {
            Play(rig, player, 1);
        }

        Assert.True(Global.In(rig.Runtime)!.waitForEffect, "the drop did not start a clear");
        return player;
    }

    private static void Play(WindowRig rig, ScriptPlayer player, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            player.BeforeFrame();
            rig.StepLikeTheHost();
        }
    }

    private sealed class PauseRecorder : Behavior
    {
        public List<bool> Notices { get; } = [];

        protected override void OnPause(bool paused) => Notices.Add(paused);
    }
}
