using System.Numerics;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Rules;
using Cleargrid.Shared;

namespace Cleargrid.Pieces;

/// <summary>
/// One tray place on screen: shows the rules' piece of that place (<see cref="Show"/>) as a 5 × 5 grid of block
/// images, follows the pointer while held, and calls back so that the owner can preview (<see cref="CheckShadow"/>)
/// and place (<see cref="OnUp"/>) it. The piece neither deals nor decides whether it fits.
/// </summary>
public sealed class DragDetect : Behavior, IPressTarget
{
    /// <summary>Invoked when the held piece is released; one target, skipped when empty.</summary>
    public Action? OnUp;

    /// <summary>Invoked on every step while the piece is held; one target, skipped when empty.</summary>
    public Action? CheckShadow;

    /// <summary>Block images, index x + y × <see cref="sizeY"/>, row 0 at the top.</summary>
    public List<UiImage> listBlockCell = [];

    /// <summary>One block sprite per colour index; the board's list.</summary>
    public List<Sprite> listSpriteColor = [];

    /// <summary>The shape shown; null while the piece is empty.</summary>
    public ShapeClass? shape { get; private set; }

    /// <summary>The block slot where map cell [0, 0] is drawn (may be hidden); the board anchors a drop there.</summary>
    public Node? pickTransform { get; private set; }

    /// <summary>The rules' piece shown; null while the place is empty.</summary>
    public TrayPiece? Piece { get; private set; }

    /// <summary>Type of the piece last shown, kept once it is placed (the analytics events report it).</summary>
    public Shape.ShapeType shapeType { get; private set; } = Shape.ShapeType.I0;

    /// <summary>Pointer world position at the previous step.</summary>
    public Vector3 lastPos;

    public Vector3 curPos;

    /// <summary>Pointer movement of this step, z always 0.</summary>
    public Vector3 deltaPos;

    /// <summary>World position in the tray, recorded when the piece is first enabled.</summary>
    public Vector3 firstPosition;

    public Vector3 defaultScale = new(TrayPieceBuilder.TrayScale, TrayPieceBuilder.TrayScale, 1f);

    public Vector3 vectorScale = new(1.5f, 1.5f, 1f);

    /// <summary>Vertical distance from home beyond which the pick-up animations are completed at once.</summary>
    public float deltaMove = 0.2f;

    /// <summary>Seconds of the return to the tray.</summary>
    public float effTime = 0.1f;

    /// <summary>Seconds of the pick-up scale and lift.</summary>
    public float effTimeScale = 0.3f;

    /// <summary>Lift on pick-up, world units upward.</summary>
    public float deltaY = 1.2f;

    public int sizeX = 5;

    /// <summary>Rows of the grid, and the row stride of <see cref="listBlockCell"/>.</summary>
    public int sizeY = 5;

    public bool isDown;

    /// <summary>The pick-up animations may still be running.</summary>
    public bool isWaitMove;

    /// <summary><see cref="firstPosition"/> has been recorded.</summary>
    public bool isInit;

    /// <summary>Held by the keyboard: the piece grows as on a pick-up but stays where the keys put it, deaf to pointer movement.</summary>
    public bool isKeyHeld { get; private set; }

    /// <summary>Colour index into <see cref="listSpriteColor"/>.</summary>
    public int color;

#pragma warning disable IDE1006 // The parameters keep their established names: callers may pass them by name.
    public void SetListColorSprite(List<Sprite> _listSpriteColor)
#pragma warning restore IDE1006
    {
        ArgumentNullException.ThrowIfNull(_listSpriteColor);
        listSpriteColor = _listSpriteColor;
    }

    /// <summary>
    /// Shows <paramref name="piece"/> (none empties the place) at home in the tray at the tray scale, in its colour;
    /// its shape record (<see cref="shape"/>) is what the board, the saved game and the reports read.
    /// </summary>
    public void Show(TrayPiece? piece)
    {
        if (piece is not { } shown)
        {
            ClearBlock();
            return;
        }

        color = shown.Colour;
        if (isInit)
        {
            StopMotion();
            Node.Position = firstPosition;
            Node.LocalScale = defaultScale;
        }

        var record = Shape.Of(shown.Form);
        shapeType = record.shapetype;
        SetMap(record);
        Piece = shape is null ? null : shown;
    }

    /// <summary>
    /// Shows <paramref name="mapShape"/> in the grid and makes it the piece's shape, a look without a rules' piece
    /// (<see cref="Show"/> gives one). A record that cannot be shown (no map, sizes that disagree with it, larger than
    /// the grid) leaves the piece empty, with a log line.
    /// </summary>
    public void SetMap(ShapeClass mapShape)
    {
        ArgumentNullException.ThrowIfNull(mapShape);
        Piece = null;
        HideAllBlock();
        TakePresses(false);
        var map = mapShape.map;
        if (map is null || map.GetLength(0) != mapShape.size2 || map.GetLength(1) != mapShape.size1
            || mapShape.size1 > sizeX || mapShape.size2 > sizeY || mapShape.size1 < 1 || mapShape.size2 < 1)
        {
            Log.Error($"piece '{Node.Name}' cannot show a {mapShape.shapetype} of {mapShape.size1} x {mapShape.size2} with map {DescribeMap(map)}; it stays empty");
            shape = null;
            pickTransform = null;
            return;
        }

        var columnOffset = ShapeGeometry.GridOffset(mapShape.size1);
        var rowOffset = ShapeGeometry.GridOffset(mapShape.size2);
        CentreGrid(new Vector2(ShapeGeometry.GridCentring(mapShape.size1), ShapeGeometry.GridCentring(mapShape.size2)));
        var blocks = 0;
        for (var r = 0; r < mapShape.size2; r++)
        {
            for (var c = 0; c < mapShape.size1; c++)
            {
                if (map[r, c] == 1)
                {
                    SetShowBlock(c + columnOffset, r + rowOffset);
                    blocks++;
                }
            }
        }

        mapShape.totalBlock = blocks;
        shape = mapShape;
        pickTransform = GetBlock(new PointInt(columnOffset, rowOffset));
        TakePresses(!Runtime.Tweens.IsAnimating(Node));
    }

    /// <summary>
    /// Draws the grid moved by <paramref name="cells"/>, so that the shape's middle sits on the piece's own position;
    /// the pick point moves with its block, so a drop lands under it as before.
    /// </summary>
    private void CentreGrid(Vector2 cells)
    {
        for (var y = 0; y < sizeY; y++)
        {
            for (var x = 0; x < sizeX; x++)
            {
                listBlockCell[x + (y * sizeY)].Node.LocalPosition = TrayPieceBuilder.BlockPosition(x, y, cells);
            }
        }
    }

    public void HideAllBlock()
    {
        foreach (var block in listBlockCell)
        {
            block.Node.Active = false;
        }
    }

    public void SetShowBlock(int x, int y)
    {
        var block = listBlockCell[x + (y * sizeY)];
        block.Sprite = GetSprite();
        block.Node.Active = true;
    }

    public Node GetBlock(PointInt point)
    {
        ArgumentNullException.ThrowIfNull(point);
        return listBlockCell[point.x + (sizeY * point.y)].Node;
    }

    /// <summary>The sprite of the piece's colour; null when the colour index lies outside the sprite list.</summary>
    public Sprite? GetSprite() => color >= 0 && color < listSpriteColor.Count ? listSpriteColor[color] : null;

    public int GetColorID() => color;

    /// <summary>Pick-up: grows to the held scale and lifts, both animated, in front of the other pieces.</summary>
    public void Press(PointerEvent pointer)
    {
        if (isDown)
        {
            return;
        }

        Node.BringToFront();
        lastPos = new Vector3(Runtime.Camera.ScreenToWorld(pointer.ScreenPosition), 0f);
        isDown = true;
        isWaitMove = true;
        Node.ScaleTo(vectorScale, effTimeScale);
        Node.MoveTo(Node.Position + new Vector3(0f, deltaY, 0f), effTimeScale);
    }

    public void Release(PointerEvent pointer)
    {
        if (!isDown)
        {
            return;
        }

        if (!isKeyHeld && Global.In(Runtime) is not { waitForEffect: true })
        {
            Follow(new Vector3(Runtime.Camera.ScreenToWorld(pointer.ScreenPosition), 0f), letGo: true);
        }

        isDown = false;
        isKeyHeld = false;
        OnUp?.Invoke();
    }

    /// <summary>Pick-up by the keyboard; false when there is nothing to pick up or the piece is already held.</summary>
    public bool HoldByKeys()
    {
        if (isDown || shape is null)
        {
            return false;
        }

        StopMotion();
        Node.BringToFront();
        isDown = true;
        isKeyHeld = true;
        Node.ScaleTo(vectorScale, effTimeScale);
        return true;
    }

    /// <summary>The keyboard lets go where the piece is: the same release as the pointer's.</summary>
    public void DropByKeys()
    {
        if (isKeyHeld)
        {
            Release(default);
        }
    }

    /// <summary>The keyboard puts the piece back: home, as after a refused drop, without asking the controller.</summary>
    public void CancelHold()
    {
        if (!isDown)
        {
            return;
        }

        isDown = false;
        isKeyHeld = false;
        ResetDrag();
    }

    /// <summary>Animates the piece back to its home position and tray scale.</summary>
    public void ResetDrag()
    {
        // A pick-up animation still running after a quick release would otherwise lift the piece again
        // once the shorter return has ended.
        StopMotion();

        // On its way home the piece is still enlarged: it takes presses again once it is there.
        TakePresses(false);
        Node.MoveTo(firstPosition, effTime);
        Node.ScaleTo(defaultScale, effTime).OnDone(() => TakePresses(shape is not null));
    }

    /// <summary>
    /// A new home when the screen is laid out again: a piece at rest goes there at once; a held one keeps to the
    /// pointer and goes there when it is put back.
    /// </summary>
    public void MoveHome(Vector3 home)
    {
        firstPosition = home;
        isInit = true;
        if (isDown)
        {
            return;
        }

        StopMotion();
        Node.Position = home;
        Node.LocalScale = defaultScale;
        TakePresses(shape is not null);
    }

    /// <summary>Empties the piece after it was placed; it stays where it was dropped until the next draw.</summary>
    public void ClearBlock()
    {
        // A used piece stays at the held scale where it was dropped: its enlarged area must not steal presses.
        TakePresses(false);
        shape = null;
        Piece = null;
        foreach (var block in listBlockCell)
        {
            block.Alpha = 1f;
        }

        HideAllBlock();
    }

    /// <summary>Dims the shown blocks (true) or restores full opacity (false).</summary>
#pragma warning disable IDE1006 // The parameter keeps its established name: callers may pass it by name.
    public void NoMorePlace(bool IsNoPlace)
#pragma warning restore IDE1006
    {
        foreach (var block in listBlockCell)
        {
            if (!IsNoPlace)
            {
                block.Alpha = 1f;
            }
            else if (block.Node.Active)
            {
                block.Alpha = 0.5f;
            }
        }
    }

    protected override void OnActivated()
    {
        if (!isInit)
        {
            firstPosition = Node.Position;
            isInit = true;
        }
    }

    protected override void OnFrame()
    {
        if (!isDown || isKeyHeld || Global.In(Runtime) is { waitForEffect: true })
        {
            return;
        }

        Follow(new Vector3(Runtime.Pointer.WorldPosition, 0f), letGo: false);
        CheckShadow?.Invoke();
    }

    /// <summary>
    /// Moves the piece by the pointer's movement since the last step. While the pick-up's lift animates the position,
    /// the movement waits (it would be overwritten) and is taken over with the lift's end; a release that comes first
    /// ends the lift at once if the pointer has moved, so the piece lands where the pointer let it go.
    /// </summary>
    private void Follow(Vector3 pointer, bool letGo)
    {
        if (isWaitMove)
        {
            var lifted = MathF.Abs(Node.Position.Y - firstPosition.Y) > deltaMove;
            var moved = pointer != lastPos;
            if (!lifted && !(letGo && moved))
            {
                return;
            }

            Runtime.Tweens.KillAll(Node, complete: true);
            isWaitMove = false;
        }

        curPos = pointer;
        deltaPos = curPos - lastPos;
        deltaPos.Z = 0f;
        Node.Position += deltaPos;
        lastPos = curPos;
    }

    private static string DescribeMap(int[,]? map) => map is null ? "none" : $"{map.GetLength(1)} x {map.GetLength(0)}";

    private void TakePresses(bool enabled)
    {
        if (Node.Get<UiRect>() is { } area)
        {
            area.Enabled = enabled;
        }
    }

    /// <summary>Stops the piece's own movement and scaling where they are, so that a new one starts clean.</summary>
    private void StopMotion()
    {
        Runtime.Tweens.KillAll(Node);
        isWaitMove = false;
    }
}
