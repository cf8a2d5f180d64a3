using System.Numerics;
using Cleargrid.App.Automation;
using Cleargrid.App.State;
using Cleargrid.Pieces;

namespace Cleargrid.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class GamePictureTests
{
    [Fact]
    public void A_game_in_progress_shows_its_board_tray_and_score_as_the_state_says()
    {
        using var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        rig.Open(540, 960);
        var player = new ScriptPlayer(ScriptParser.Parse("frames 80\ndrag 0 0 7\ndrag 1 3 7\ndrag 2 0 3\nframes 40", "mid-game"), rig.Runtime, rig.Window);

        // Only the picture at the end is looked at: the frames before it are stepped without drawing.
        rig.Runtime.Renderer = null;
        while (!player.IsFinished)
        {
            player.BeforeFrame();
            rig.Step();
        }

        rig.Runtime.Renderer = rig.Window.Renderer;

        var capture = rig.Capture();
        var state = StateDump.Capture(rig.Runtime);
        var runtime = rig.Runtime;
        Assert.Equal("Game", state.scene);
        Assert.True(state.score > 0);

        var blocks = WindowRig.AssertBoardShows(capture, runtime, state);
        Assert.True(blocks > 0);

        // The tray pieces show their blocks in their colours.
        foreach (var piece in runtime.FindAll<DragDetect>().Where(p => p.shape is not null))
        {
            foreach (var image in piece.listBlockCell.Where(i => i.Node.ActiveInTree))
            {
                var world = image.Node.Position;
                var screen = runtime.Camera.WorldToScreen(new Vector2(world.X, world.Y));
                Assert.Equal(piece.color, WindowRig.NearestPaletteColour(capture.At((int)screen.X, (int)screen.Y)));
            }
        }

        // The score stands at the top centre in light text.
        Assert.True(WindowRig.CountLight(capture, runtime, new Vector2(0f, 820f), new Vector2(400f, 140f)) > 30);
    }
}
