/*
 * Checks that the tutorial's guide points at the planned cells of the current lesson, hides when
 * the piece is dragged and comes back when it is needed again. The tests call the controller's
 * CheckShadow to stand for a drag and the fixture's Drop for the release. AssertFitted compares
 * the hole and the veil with the board's own slots and frame. Positions are compared in world
 * space, without depth and within a small tolerance.
 */
using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Engine.UI;
using Cleargrid.Presentation;
using Cleargrid.Tutorial;

namespace Cleargrid.Tests.Tutorial;

public sealed class TutorialGuideTests
{
    [Fact]
    public void The_guide_cuts_its_hole_over_the_planned_cells_carries_the_hand_there_and_hides_at_the_first_drag()
    {
        using var tut = new TutorialFixture();
        var guide = tut.Guide;
        AssertFitted(tut, guide, lesson: 0, cells: new Vector2(3, 1));
        Assert.IsType<InvertedMaskImage>(guide.veil);
        Assert.False(guide.hole!.Node.Require<UiMask>().ShowShape);

        // The hand presses on the piece in the tray and lets go where the pointer must; the copy it carries, riding
        // above the hand as a held piece does, ends on the hole.
        var gesture = guide.Gesture()!.Value;
        // The guide's path is in its own local space and the gesture in world space, so the path
        // is converted before comparing.
        Assert.Equal(gesture.Press, World(guide, guide.Path.From), new Vector2Comparer());
        Assert.Equal(gesture.Release, World(guide, guide.Path.To), new Vector2Comparer());
        Assert.True(tut.Piece.Node.Require<UiRect>().ContainsWorld(gesture.Press));
        Assert.True(gesture.HeldOffset.Y > BoardBuilder.CellSize / CanvasSpace.UnitsPerWorldUnit, "a held piece rides above the pointer");
        // The three phases together end with the hand at the release point, still fully opaque.
        tut.Wait(TutorialGuide.AppearSeconds + TutorialGuide.LiftSeconds + TutorialGuide.CarrySeconds);
        Assert.Equal(gesture.Release, Flat(guide.hand!.Node.Position), new Vector2Comparer());
        Assert.Equal(Flat(guide.hole.Node.Position), Flat(guide.listGhostBlock[0].Node.Parent!.Position), new Vector2Comparer());
        Assert.Equal(1f, guide.hand.Alpha, 3);

        // The first movement of the held piece puts the guide away.
        tut.Controller.CheckShadow(tut.Piece, tut.Table);
        Assert.False(tut.Controller.tut!.Active);

        var target = LessonBoards.All[0].Target;
        tut.Drop(target.x, target.y);
        tut.Settle();

        Assert.True(tut.Controller.tut.Active);
        // The same guide object serves the next lesson: its hole goes from 3 × 1 cells to 1 × 3.
        AssertFitted(tut, guide, lesson: 1, cells: new Vector2(1, 3));
    }

    /// <summary>
    /// At (4, 5) the piece fits but fills one column of the three needed; at (2, 0) it does not
    /// fit.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(2, 0)]
    public void A_drop_taken_back_or_refused_brings_the_guide_back_from_the_press(int column, int row)
    {
        using var tut = new TutorialFixture();
        // The guide has to be hidden first, or finding it active after the drop would prove
        // nothing.
        tut.Controller.CheckShadow(tut.Piece, tut.Table);
        Assert.False(tut.Controller.tut!.Active);

        tut.Drop(column, row);

        Assert.True(tut.Controller.tut.Active);
        Assert.Equal(0, tut.Controller.numberTut);
        // No frame has run since the drop, so the hand must stand at the very start of its path.
        Assert.Equal(tut.Guide.Gesture()!.Value.Press, Flat(tut.Guide.hand!.Node.Position), new Vector2Comparer());
    }

    /// <summary>
    /// The slots come from the fixture's current board, so the lesson given must be the one now
    /// being played.
    /// </summary>
    private static void AssertFitted(TutorialFixture tut, TutorialGuide guide, int lesson, Vector2 cells)
    {
        var planned = LessonShapes.PlannedCells(lesson).Select(c => Flat(tut.Table.GetSlot(c.X, c.Y).Node.Position)).ToList();
        // The planned cells form a straight bar, so the mean of their centres is the centre of the
        // hole.
        var centre = planned.Aggregate(Vector2.Zero, (sum, p) => sum + p) / planned.Count;
        Assert.True(guide.hole!.Node.ActiveInTree);
        Assert.Equal(centre, Flat(guide.hole.Node.Position), new Vector2Comparer());
        // The margin is added on both sides, hence twice in each direction.
        Assert.Equal((cells * BoardBuilder.CellSize) + new Vector2(2f * TutorialGuide.HoleMargin), guide.hole.Node.Require<UiRect>().Size, new Vector2Comparer());

        // The veil hangs under the hole but lies over the whole board and its frame.
        var board = tut.Table.Node.Require<UiRect>();
        Assert.Equal(Vector2.Transform((board.Min + board.Max) / 2f, tut.Table.Node.WorldMatrix), Flat(guide.veil!.Node.Position), new Vector2Comparer());
        Assert.Equal(new Vector2(BoardBuilder.BoardSize + (2f * BoardBuilder.FramePadding)), guide.veil.Node.Require<UiRect>().Size, new Vector2Comparer());
    }

    private static Vector2 World(TutorialGuide guide, Vector3 local) => Vector2.Transform(Flat(local), guide.Node.WorldMatrix);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-3f;

        /// <summary>
        /// Points within the tolerance count as equal and so must share a hash code; one made from
        /// the coordinates could differ between them.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
