namespace Cleargrid.Engine.Input;

/// <summary>The keys the game answers to.</summary>
public enum Key
{
    Digit1,
    Digit2,
    Digit3,
    Left,
    Right,
    Up,
    Down,
    Enter,
    Space,
    Escape,
    F11,
}
