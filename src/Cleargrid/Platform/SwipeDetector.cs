using System.Numerics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Platform;

/// <summary>
/// Recognises swipes of the one pointer anywhere on the screen: a press and its release at least
/// <see cref="MinimumLength"/> canvas units apart make one swipe, reported once, on the release, in one of eight
/// directions (each 45° wide, centred on the axes and the diagonals). Shorter movements are taps and report nothing.
/// </summary>
public sealed class SwipeDetector : Behavior
{
    /// <summary>Most of a board cell: short enough for a flick, long enough that a shaky tap is not a swipe.</summary>
    public const float DefaultMinimumLength = 100f;

    private Vector2? _start;

    public float MinimumLength { get; set; } = DefaultMinimumLength;

    /// <summary>One call per recognised swipe.</summary>
    public event Action<SwipeDirection>? Swiped;

    /// <summary>The direction of a movement in canvas units (y up), or <see cref="SwipeDirection.None"/> when it is shorter than <paramref name="minimumLength"/>.</summary>
    public static SwipeDirection DirectionOf(Vector2 movement, float minimumLength)
    {
        if (movement.Length() < minimumLength || movement == Vector2.Zero)
        {
            return SwipeDirection.None;
        }

        // Eight sectors counter-clockwise from the right, the first one centred on it.
        var degrees = MathF.Atan2(movement.Y, movement.X) * (180f / MathF.PI);
        var sector = (int)MathF.Floor((degrees + 360f + 22.5f) / 45f) % 8;
        return sector switch
        {
            0 => SwipeDirection.Right,
            1 => SwipeDirection.UpRight,
            2 => SwipeDirection.Up,
            3 => SwipeDirection.UpLeft,
            4 => SwipeDirection.Left,
            5 => SwipeDirection.DownLeft,
            6 => SwipeDirection.Down,
            _ => SwipeDirection.DownRight,
        };
    }

    protected override void OnActivated() => Runtime.Pointer.Dispatched += OnPointer;

    protected override void OnDeactivated()
    {
        Runtime.Pointer.Dispatched -= OnPointer;
        _start = null;
    }

    private void OnPointer(PointerEvent pointer)
    {
        var canvas = CanvasSpace.FromWorld(pointer.WorldPosition);
        switch (pointer.Kind)
        {
            case PointerEventKind.Down:
                _start = canvas;
                break;
            case PointerEventKind.Up when _start is { } start:
                _start = null;
                var direction = DirectionOf(canvas - start, MinimumLength);
                if (direction != SwipeDirection.None)
                {
                    Swiped?.Invoke(direction);
                }

                break;
        }
    }
}
