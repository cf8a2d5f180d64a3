namespace Cleargrid.Engine.Input;

public enum PointerEventKind
{
    Down,
    Move,
    Up,

    /// <summary>The other button (a right click) went down: offered only to watchers of <see cref="Pointer.Dispatched"/>.</summary>
    SecondaryDown,
}
