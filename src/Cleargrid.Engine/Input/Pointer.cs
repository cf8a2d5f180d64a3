/*
 * Queues pointer input and plays it back in arrival order when Dispatch runs. A down event
 * searches the node tree for the topmost element under the point and remembers it; the matching up
 * goes to that same element, wherever the pointer is by then. Watchers of Dispatched hear of an
 * event only after its element has handled it.
 */
using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Engine.Input;

/// <summary>The one pointer (mouse or first touch): its position, and the presses queued for the next frame.</summary>
public sealed class Pointer
{
    private readonly Runtime _runtime;
    private readonly Queue<PointerEvent> _queued = new();
    private IPressTarget? _pressed;

    internal Pointer(Runtime runtime) => _runtime = runtime;

    public Vector2 ScreenPosition { get; private set; }

    /// <summary>The pointer's world position as of the last dispatched event.</summary>
    public Vector2 WorldPosition => _runtime.Camera.ScreenToWorld(ScreenPosition);

    public bool IsDown { get; private set; }

    /// <summary>Raised after each pointer event has been handed to its element, for watchers of the whole screen (gestures).</summary>
    public event Action<PointerEvent>? Dispatched;

    public void QueueDown(Vector2 screen) => _queued.Enqueue(new PointerEvent(PointerEventKind.Down, screen, default));

    public void QueueMove(Vector2 screen) => _queued.Enqueue(new PointerEvent(PointerEventKind.Move, screen, default));

    public void QueueUp(Vector2 screen) => _queued.Enqueue(new PointerEvent(PointerEventKind.Up, screen, default));

    public void QueueSecondaryDown(Vector2 screen) => _queued.Enqueue(new PointerEvent(PointerEventKind.SecondaryDown, screen, default));

    /// <summary>The element that would take a press at this world point, or none.</summary>
    public IPressTarget? HitTest(Vector2 world)
    {
        Node? topmost = null;
        var roots = _runtime.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            FindTopmost(roots[i], world, ref topmost);
        }

        // The topmost node may be only a touch-blocking image, so the press climbs to the nearest
        // ancestor that takes presses. With none, the result is null and nothing beneath the image
        // is pressed.
        for (var node = topmost; node is not null; node = node.Parent)
        {
            if (PressTargetOf(node) is { } target)
            {
                return target;
            }
        }

        return null;
    }

    internal void Dispatch()
    {
        while (_queued.TryDequeue(out var queued))
        {
            // Set before WorldPosition is read, since that is computed from it; queued events
            // carry only a default world position.
            ScreenPosition = queued.ScreenPosition;
            var pointer = queued with { WorldPosition = WorldPosition };
            // A press while already down means the release was lost (focus went away): release first.
            if (pointer.Kind == PointerEventKind.Down && IsDown)
            {
                // This extra release carries the new press's position and is not announced to
                // Dispatched.
                Release(pointer with { Kind = PointerEventKind.Up });
            }

            switch (pointer.Kind)
            {
                case PointerEventKind.Down:
                    IsDown = true;
                    _pressed = HitTest(pointer.WorldPosition);
                    _pressed?.Press(pointer);
                    break;
                case PointerEventKind.Up when IsDown:
                    Release(pointer);
                    break;
                case PointerEventKind.Up:
                    // An up without a down moves on to the next queued event, so watchers do not
                    // hear of it.
                    continue;
            }

            Dispatched?.Invoke(pointer);
        }
    }

    private void Release(PointerEvent pointer)
    {
        IsDown = false;
        var target = _pressed;
        // Cleared before the handler runs, so no press is still held while it does.
        _pressed = null;
        if (target is Behavior { IsDestroyed: false })
        {
            target.Release(pointer);
        }
    }

    private static void FindTopmost(Node node, Vector2 world, ref Node? topmost)
    {
        if (!node.Active || node.IsDestroyed)
        {
            return;
        }

        var group = node.Get<FadeGroup>();
        if (group is { Enabled: true, TakesInput: false })
        {
            // Leaving here shuts out the whole subtree, not just this node.
            return;
        }

        if (TakesInput(node) && node.Get<UiRect>() is { Enabled: true } rect && rect.ContainsWorld(world))
        {
            // Later hits overwrite earlier ones; children come after their parent and later
            // siblings after earlier ones, so the last hit is the topmost.
            topmost = node;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindTopmost(children[i], world, ref topmost);
        }
    }

    private static bool TakesInput(Node node) =>
        PressTargetOf(node) is not null || node.Get<UiImage>() is { Enabled: true, BlocksTouch: true };

    private static IPressTarget? PressTargetOf(Node node)
    {
        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
        {
            // The first enabled target in the node's behaviour order wins; disabled ones are
            // passed over.
            if (behaviors[i] is IPressTarget target && behaviors[i].Enabled && !behaviors[i].IsDestroyed)
            {
                return target;
            }
        }

        return null;
    }
}
