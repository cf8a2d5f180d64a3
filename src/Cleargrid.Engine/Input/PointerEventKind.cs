namespace Cleargrid.Engine.Input;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}
