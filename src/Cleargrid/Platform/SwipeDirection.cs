namespace Cleargrid.Platform;

/// <summary>The direction of a recognised swipe; the numbers are part of the detector's contract.</summary>
public enum SwipeDirection
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
    UpLeft = 5,
    UpRight = 6,
    DownLeft = 7,
    DownRight = 8,
}
