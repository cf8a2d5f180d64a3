using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Pooling;

/// <summary>
/// Named templates of node trees and the instances made from them. Taking reuses a returned instance or builds a
/// new one; returning deactivates it and keeps it under the pool's node. Instances end with the pool's scene.
/// </summary>
public sealed class NodePool : Behavior
{
    private readonly Dictionary<string, Func<Node, Node>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<Node>> _idle = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, string> _templateOf = [];
    private readonly HashSet<Node> _lent = [];

    /// <summary>Registers a template: <paramref name="build"/> makes one instance under the parent it is given.</summary>
    public void Register(string template, Func<Node, Node> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(template);
        ArgumentNullException.ThrowIfNull(build);
        _templates[template] = build;
    }

    public bool HasTemplate(string template) => _templates.ContainsKey(template);

    public int LentCount => _lent.Count;

    /// <summary>Instances built so far, lent or idle: what the pool holds on to.</summary>
    public int InstanceCount => _templateOf.Count;

    public Node Take(string template, Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!_templates.TryGetValue(template, out var build))
        {
            throw new ArgumentException($"the pool has no template named '{template}'", nameof(template));
        }

        var node = TakeIdle(template);
        if (node is null)
        {
            node = build(parent);
            _templateOf[node] = template;
        }
        else
        {
            node.SetParent(parent);
            node.Active = true;
        }

        _lent.Add(node);
        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
        {
            (behaviors[i] as IPooled)?.OnTaken();
        }

        return node;
    }

    public void Return(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!_templateOf.TryGetValue(node, out var template))
        {
            throw new InvalidOperationException($"node '{node.Name}' did not come from this pool");
        }

        if (!_lent.Remove(node))
        {
            throw new InvalidOperationException($"node '{node.Name}' was returned to the pool twice");
        }

        if (node.IsDestroyed)
        {
            _templateOf.Remove(node);
            return;
        }

        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
        {
            (behaviors[i] as IPooled)?.OnReturned();
        }

        node.Active = false;
        node.SetParent(Node);
        IdleOf(template).Push(node);
    }

    /// <summary>
    /// Makes instances of <paramref name="template"/> ahead, until <paramref name="count"/> wait idle: taking them
    /// later makes nothing new.
    /// </summary>
    public void Prepare(string template, int count)
    {
        if (!_templates.TryGetValue(template, out var build))
        {
            throw new ArgumentException($"the pool has no template named '{template}'", nameof(template));
        }

        var idle = IdleOf(template);
        if (idle.Count >= count)
        {
            return;
        }

        // The stack and the lent set grow once, here, instead of while they are in use.
        idle.EnsureCapacity(count);
        _lent.EnsureCapacity(_lent.Count + count);
        _templateOf.EnsureCapacity(_templateOf.Count + count);
        while (idle.Count < count)
        {
            var node = build(Node);
            _templateOf[node] = template;
            node.Active = false;
            idle.Push(node);
        }
    }

    public bool IsLent(Node node) => _lent.Contains(node);

    /// <summary>Returns the node if this pool has it lent out; otherwise, or once the pool is gone, hides it. True when returned.</summary>
    public static bool ReturnOrHide(NodePool? pool, Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!IsMissing(pool) && pool.IsLent(node))
        {
            pool.Return(node);
            return true;
        }

        node.Active = false;
        return false;
    }

    private Stack<Node> IdleOf(string template)
    {
        if (!_idle.TryGetValue(template, out var idle))
        {
            idle = new Stack<Node>();
            _idle[template] = idle;
        }

        return idle;
    }

    private Node? TakeIdle(string template)
    {
        if (!_idle.TryGetValue(template, out var idle))
        {
            return null;
        }

        while (idle.TryPop(out var node))
        {
            if (!node.IsDestroyed)
            {
                return node;
            }

            _templateOf.Remove(node);
        }

        return null;
    }
}
