using System.Numerics;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Pieces;

/// <summary>
/// A simpler drag component: follows the pointer from press to release, grows a little and jumps up once it
/// has been moved. The tray uses <see cref="DragDetect"/>; nothing in the game refers to this one.
/// </summary>
public sealed class Drag : Behavior, IPressTarget
{
    public callback? OnCheckShadow;

    public callback? OnTryPlace;

    public DragCallback? startDragCallback;

    public DragCallback? stopDragCallback;

    public bool isEnable = true;

    public bool isDrag;

    public bool isWaitMove;

    /// <summary>Jump on the first movement, world units upward.</summary>
    public float y_up = 0.6f;

    /// <summary>Vertical distance from the press position beyond which the jump is made.</summary>
    public float deltaMove = 0.1f;

    public Vector3 dragScale = new(1.1f, 1.1f, 1f);

    public Vector3 firstPosition;

    public Vector3 lastPos;

    public Vector3 curPos;

    public Vector3 deltaPos;

    /// <summary>A hook without arguments and without result.</summary>
#pragma warning disable IDE1006, CS8981 // Every hook of the game is declared with this lower-case type name; callers rely on it.
    public delegate void callback();
#pragma warning restore IDE1006, CS8981

    public delegate void DragCallback();

    public void Press(PointerEvent pointer) => SetMouseDown();

    public void Release(PointerEvent pointer) => SetMouseUp();

    public void SetMouseDown()
    {
        if (!isEnable || isDrag)
        {
            return;
        }

        isDrag = true;
        lastPos = new Vector3(Runtime.Pointer.WorldPosition, 0f);
        startDragCallback?.Invoke();
        firstPosition = Node.Position;
        Node.ScaleTo(dragScale, 0.1f);
        isWaitMove = true;
        OnCheckShadow?.Invoke();
    }

    public void SetMouseUp()
    {
        if (!isDrag)
        {
            return;
        }

        isDrag = false;
        stopDragCallback?.Invoke();
        OnTryPlace?.Invoke();
    }

    /// <summary>Switches the component; switching it off also ends a drag.</summary>
    public void SetIsEnable(bool value)
    {
        isEnable = value;
        if (!value)
        {
            isDrag = false;
        }
    }

    protected override void OnFrame()
    {
        if (!isEnable || !isDrag)
        {
            return;
        }

        curPos = new Vector3(Runtime.Pointer.WorldPosition, 0f);
        deltaPos = curPos - lastPos;
        deltaPos.Z = 0f;
        if (isWaitMove && MathF.Abs(Node.Position.Y - firstPosition.Y) > deltaMove)
        {
            Runtime.Tweens.KillAll(Node);
            Node.LocalScale = dragScale;
            Node.Position += new Vector3(0f, y_up, 0f);
            isWaitMove = false;
        }

        Node.Position += deltaPos;
        lastPos = curPos;
        OnCheckShadow?.Invoke();
    }
}
