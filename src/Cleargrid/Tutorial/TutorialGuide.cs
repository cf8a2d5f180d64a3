using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Rules;

namespace Cleargrid.Tutorial;

/// <summary>
/// The guide of the current lesson: the board dimmed around a hole over the cells of the planned drop, and a hand
/// that shows the drag that works, again and again: it presses where a press picks the piece up, the faint copy of
/// the piece lifts and grows as a held piece does, and the hand moves to where the pointer must be let go while the
/// copy, riding above it, settles into the hole. It lays itself out for the lesson each time it is shown, so the
/// controller only shows and hides it.
/// </summary>
public sealed class TutorialGuide : Behavior
{
    public const float AppearSeconds = 0.25f;

    public const float CarrySeconds = 0.9f;

    public const float PressSeconds = 0.45f;

    /// <summary>The copy's pick-up, as long as a held piece's.</summary>
    public const float LiftSeconds = 0.3f;

    public const float RestSeconds = 0.5f;

    /// <summary>The faint copy's opacity while it is carried.</summary>
    public const float GhostAlpha = 0.6f;

    /// <summary>Room between the hole's edge and the cells it shows, canvas units.</summary>
    public const float HoleMargin = 6f;

    public Tutorial? tutorial;

    /// <summary>The anchor cell of each lesson's planned drop, in lesson order.</summary>
    public List<PointInt> listTarget = [];

    /// <summary>The hole: a mask image whose shape cuts <see cref="veil"/>.</summary>
    public UiImage? hole;

    /// <summary>The dimming over the board, drawn only outside the hole.</summary>
    public UiImage? veil;

    /// <summary>The hand, its pivot at the fingertip.</summary>
    public UiImage? hand;

    /// <summary>The ring that grows where the hand lets go.</summary>
    public UiImage? ring;

    /// <summary>The faint copy of the piece: its node is the copy's centre, the images its blocks (enough for any lesson's piece).</summary>
    public List<UiImage> listGhostBlock = [];

    private Node? _ghost;
    private Vector3 _from;
    private Vector3 _to;
    private Vector3 _heldOffset;
    private float _ghostTrayScale = 1f;
    private bool _begun;

    /// <summary>Where the hand presses (on the piece in the tray) and where it lets go, in the guide's local units.</summary>
    public (Vector3 From, Vector3 To) Path => (_from, _to);

    /// <summary>The drag that passes the current lesson, in world units; null once every lesson is done.</summary>
    public GuideGesture? Gesture()
    {
        if (tutorial is null || tutorial.numberTut >= tutorial.listTable.Count || tutorial.numberTut >= listTarget.Count
            || tutorial.numberTut >= tutorial.listDrags.Count)
        {
            return null;
        }

        var lesson = tutorial.numberTut;
        return GuideGesture.For(tutorial.listDrags[lesson], tutorial.listTable[lesson], listTarget[lesson]);
    }

    // The first showing waits for the start-up of the controller, which gives the pieces their shapes.
    protected override void OnActivated()
    {
        if (_begun)
        {
            Show();
        }
    }

    protected override void OnBegin()
    {
        _begun = true;
        Show();
    }

    protected override void OnDeactivated()
    {
        StopAllRoutines();
        foreach (var image in Animated())
        {
            Runtime.Tweens.KillAll(image.Node);
        }

        if (_ghost is not null)
        {
            Runtime.Tweens.KillAll(_ghost);
        }
    }

    private void Show()
    {
        hole?.Node.Active = false;
        if (LayOut())
        {
            hole!.Node.Active = true;
            Run(Demonstrate());
        }
    }

    /// <summary>Fits the hole, the veil and the copy of the piece to the current lesson; false when there is nothing to show.</summary>
    private bool LayOut()
    {
        if (tutorial is null || hole is null || veil is null || hand is null || ring is null)
        {
            Log.Error($"{this} is missing its controller or one of its images; it shows nothing");
            return false;
        }

        var lesson = tutorial.numberTut;
        if (lesson >= tutorial.listTable.Count || lesson >= listTarget.Count)
        {
            return false;
        }

        var table = tutorial.listTable[lesson];
        var piece = tutorial.listDrags[lesson];
        var target = listTarget[lesson];
        if (piece.shape is not { map: { } map } shape || piece.Piece is not { } held || Placement.Cells(table.Blocks, held.Form, target.x, target.y) is not (> 0UL and var cells))
        {
            Log.Error($"{this}: lesson {lesson}'s piece does not fit at its target; no guide");
            return false;
        }

        if (Gesture() is not { } gesture)
        {
            return false;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (; cells != 0; cells &= cells - 1)
        {
            var at = ToLocal(table.listSlots[BitOperations.TrailingZeroCount(cells)].Node.Position);
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }

        var cellSize = table.sizeCellX;
        var centre = (min + max) / 2f;
        hole.Node.LocalPosition = new Vector3(centre, 0f);
        hole.Node.Require<UiRect>().Size = max - min + new Vector2(cellSize + (2f * HoleMargin));

        // The veil hangs under the hole (the mask cuts what is below it) but covers the whole board with its frame.
        var boardRect = table.Node.Require<UiRect>();
        var boardCentre = ToLocal(new Vector3(Vector2.Transform((boardRect.Min + boardRect.Max) / 2f, table.Node.WorldMatrix), 0f));
        veil.Node.LocalPosition = new Vector3(boardCentre - centre, 0f);
        veil.Node.Require<UiRect>().Size = boardRect.Size + new Vector2(2f * BoardBuilder.FramePadding);

        _ghost = listGhostBlock.Count > 0 ? listGhostBlock[0].Node.Parent : null;
        var shown = 0;
        var sprite = piece.GetSprite();
        for (var r = 0; r < shape.size2; r++)
        {
            for (var c = 0; c < shape.size1; c++)
            {
                if (map[r, c] != 1 || shown >= listGhostBlock.Count)
                {
                    continue;
                }

                var block = listGhostBlock[shown++];
                block.Sprite = sprite;
                block.Node.LocalPosition = new Vector3((c - ((shape.size1 - 1) / 2f)) * cellSize, -(r - ((shape.size2 - 1) / 2f)) * cellSize, 0f);
                block.Node.Require<UiRect>().Size = new Vector2(cellSize);
                block.Node.Active = true;
            }
        }

        for (var k = shown; k < listGhostBlock.Count; k++)
        {
            listGhostBlock[k].Node.Active = false;
        }

        // The copy starts over the piece's blocks as the tray shows them, smaller than on the board.
        _from = new Vector3(ToLocal(gesture.Press), 0f);
        _to = new Vector3(ToLocal(gesture.Release), 0f);
        _heldOffset = new Vector3(ToLocal(gesture.Landing), 0f) - _to;
        _ghostTrayScale = piece.defaultScale.X * TrayPieceBuilder.BlockSize / cellSize;
        return true;
    }

    private IEnumerator<Wait> Demonstrate()
    {
        // Laid out, so both are there.
        var hand = this.hand!;
        var ring = this.ring!;
        while (true)
        {
            Place(hand, ring, _from, _ghostTrayScale);
            hand.FadeTo(1f, AppearSeconds);
            FadeGhost(GhostAlpha, AppearSeconds);
            yield return Wait.Seconds(AppearSeconds);

            // The press: the copy lifts and grows as the held piece does, and then rides with the hand.
            _ghost?.MoveLocalTo(_from + _heldOffset, LiftSeconds);
            _ghost?.ScaleTo(1f, LiftSeconds);
            yield return Wait.Seconds(LiftSeconds);

            hand.Node.MoveLocalTo(_to, CarrySeconds).WithEase(Ease.InOutQuad);
            _ghost?.MoveLocalTo(_to + _heldOffset, CarrySeconds).WithEase(Ease.InOutQuad);
            yield return Wait.Seconds(CarrySeconds);

            ring.Node.LocalPosition = _to;
            ring.Node.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            ring.Alpha = 0.9f;
            ring.Node.ScaleTo(1.6f, PressSeconds);
            ring.FadeTo(0f, PressSeconds);
            yield return Wait.Seconds(PressSeconds);

            hand.FadeTo(0f, AppearSeconds);
            FadeGhost(0f, AppearSeconds);
            yield return Wait.Seconds(AppearSeconds + RestSeconds);
        }
    }

    private void Place(UiImage hand, UiImage ring, Vector3 at, float ghostScale)
    {
        hand.Node.LocalPosition = at;
        hand.Alpha = 0f;
        ring.Alpha = 0f;
        if (_ghost is not null)
        {
            _ghost.LocalPosition = at;
            _ghost.LocalScale = new Vector3(ghostScale, ghostScale, 1f);
        }

        FadeGhost(0f, 0f);
    }

    private void FadeGhost(float alpha, float seconds)
    {
        foreach (var block in listGhostBlock)
        {
            if (seconds <= 0f)
            {
                block.Alpha = alpha;
            }
            else
            {
                block.FadeTo(alpha, seconds);
            }
        }
    }

    private IEnumerable<UiImage> Animated()
    {
        if (hand is not null)
        {
            yield return hand;
        }

        if (ring is not null)
        {
            yield return ring;
        }

        foreach (var block in listGhostBlock)
        {
            yield return block;
        }
    }

    private Vector2 ToLocal(Vector3 world) => ToLocal(new Vector2(world.X, world.Y));

    private Vector2 ToLocal(Vector2 world)
    {
        Matrix3x2.Invert(Node.WorldMatrix, out var toLocal);
        return Vector2.Transform(world, toLocal);
    }
}
