using System.Numerics;
using Cleargrid.Engine.Core;

namespace Cleargrid.Engine.Objects;

/// <summary>
/// An object of the scene tree: a name, an active flag, a transform (parent, ordered children, local
/// position, scale and rotation in degrees about z) and the behaviours attached to it.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Behavior> _behaviors = [];
    private bool _active = true;

    internal Node(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children at once, for a node whose children come and go all through play.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public IReadOnlyList<Behavior> Behaviors => _behaviors;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Degrees about z, counter-clockwise with y up.</summary>
    public float LocalRotation { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when another scene is loaded; only meaningful on a root node.</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>The node's own flag; see <see cref="ActiveInTree"/> for the effective one.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value || IsDestroyed)
            {
                return;
            }

            var wasActive = ActiveInTree;
            _active = value;
            if (wasActive != ActiveInTree)
            {
                Runtime.Lifecycle.TreeActivityChanged(this);
            }
        }
    }

    public bool ActiveInTree
    {
        get
        {
            for (var node = this; node is not null; node = node.Parent)
            {
                if (!node._active)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    /// <summary>Local-to-world transform (row vectors: scale, then rotate, then translate, then the parent's).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var matrix = LocalMatrix;
            for (var node = Parent; node is not null; node = node.Parent)
            {
                matrix *= node.LocalMatrix;
            }

            return matrix;
        }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
        * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);

    /// <summary>World position; z is carried along but plays no part in drawing.</summary>
    public Vector3 Position
    {
        get
        {
            var world = Parent is null ? new Vector2(LocalPosition.X, LocalPosition.Y) : Vector2.Transform(new Vector2(LocalPosition.X, LocalPosition.Y), Parent.WorldMatrix);
            return new Vector3(world, WorldZ);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            // Under a parent scaled to nothing every world point is the same one: keep the local position.
            if (!Matrix3x2.Invert(Parent.WorldMatrix, out var toLocal))
            {
                return;
            }

            var local = Vector2.Transform(new Vector2(value.X, value.Y), toLocal);
            LocalPosition = new Vector3(local, value.Z - Parent.WorldZ);
        }
    }

    /// <summary>The product of the local scales up the tree (x and y; rotation is ignored).</summary>
    public Vector2 WorldScale
    {
        get
        {
            var scale = new Vector2(LocalScale.X, LocalScale.Y);
            for (var node = Parent; node is not null; node = node.Parent)
            {
                scale *= new Vector2(node.LocalScale.X, node.LocalScale.Y);
            }

            return scale;
        }
    }

    private float WorldZ
    {
        get
        {
            var z = LocalPosition.Z;
            for (var node = Parent; node is not null; node = node.Parent)
            {
                z += node.LocalPosition.Z;
            }

            return z;
        }
    }

    public Node CreateChild(string name) => Runtime.CreateNode(name, this);

    /// <summary>Attaches a new behaviour. Its creation handler runs now, or after the scene builder returns while a scene is built.</summary>
    public T Add<T>()
        where T : Behavior, new()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var behavior = new T();
        _behaviors.Add(behavior);
        Runtime.Lifecycle.Attach(behavior, this);
        return behavior;
    }

    public T? Get<T>()
        where T : class
    {
        foreach (var behavior in _behaviors)
        {
            if (behavior is T match && !behavior.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public T Require<T>()
        where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"node '{Name}' has no {typeof(T).Name}");

    /// <summary>The first behaviour of type T on this node or below it, in tree order.</summary>
    public T? GetInTree<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInTree)
        {
            return null;
        }

        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetInTree<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The child with this name, or a descendant by a path such as "popup/score".</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
            {
                throw new InvalidOperationException($"node '{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        var world = Position;
        var wasActive = ActiveInTree;
        DetachFromParent();
        Parent = parent;
        if (parent is null)
        {
            Runtime.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldPosition)
        {
            Position = world;
        }

        if (wasActive != ActiveInTree)
        {
            Runtime.Lifecycle.TreeActivityChanged(this);
        }
    }

    /// <summary>Moves this node after its siblings, so it draws above them.</summary>
    public void BringToFront() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        var siblings = Parent?._children ?? Runtime.RootList;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public int SiblingIndex => (Parent?._children ?? Runtime.RootList).IndexOf(this);

    /// <summary>Destroys the node, its children and their behaviours at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        Runtime.Lifecycle.DestroyTree(this);
        DetachFromParent();
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveBehavior(Behavior behavior) => _behaviors.Remove(behavior);

    private void DetachFromParent()
    {
        if (Parent is null)
        {
            Runtime.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = null;
    }

    public override string ToString() => Name;
}
