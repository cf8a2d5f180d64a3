using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Input;

/// <summary>
/// Key presses queued for the next frame. Each is announced to <see cref="Pressed"/> (for what the host
/// handles itself, such as full screen), then offered to the <see cref="IKeyTarget"/> behaviours from the
/// topmost down until one takes it.
/// </summary>
public sealed class Keyboard
{
    private readonly Runtime _runtime;
    private readonly Queue<Key> _queued = new();
    private readonly List<IKeyTarget> _targets = [];

    internal Keyboard(Runtime runtime) => _runtime = runtime;

    public event Action<Key>? Pressed;

    public void QueuePress(Key key) => _queued.Enqueue(key);

    /// <summary>The key's name in scripts ("1", "left", "enter", "escape", "f11", …), or null for none.</summary>
    public static Key? FromName(string name) => name.ToLowerInvariant() switch
    {
        "1" => Key.Digit1,
        "2" => Key.Digit2,
        "3" => Key.Digit3,
        "left" => Key.Left,
        "right" => Key.Right,
        "up" => Key.Up,
        "down" => Key.Down,
        "enter" => Key.Enter,
        "space" => Key.Space,
        "escape" => Key.Escape,
        "f11" => Key.F11,
        _ => null,
    };

    internal void Dispatch()
    {
        while (_queued.TryDequeue(out var key))
        {
            Pressed?.Invoke(key);
            _targets.Clear();
            var roots = _runtime.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i]);
            }

            for (var i = _targets.Count - 1; i >= 0; i--)
            {
                if (_targets[i] is Behavior { IsActiveAndEnabled: true } && _targets[i].OnKey(key))
                {
                    break;
                }
            }
        }

        _targets.Clear();
    }

    private void Collect(Node node)
    {
        if (!node.Active || node.IsDestroyed)
        {
            return;
        }

        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
        {
            if (behaviors[i] is IKeyTarget target && behaviors[i].IsActiveAndEnabled)
            {
                _targets.Add(target);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }
}
