using System.Collections.Concurrent;
using System.Reflection;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Core;

/// <summary>Keeps every behaviour in creation order and calls its handlers at the right moments.</summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> s_hasFrameHandler = new();

    private readonly Runtime _runtime;
    private readonly List<Behavior> _all = [];
    private readonly List<Behavior> _framed = [];
    private readonly List<Behavior> _awaitingBegin = [];
    private readonly List<Behavior> _awaitingCreate = [];
    private readonly List<Behavior> _beginBatch = [];
    private readonly Stack<List<Behavior>> _gatherStock = new();
    private readonly Stack<List<Node>> _nodeStock = new();
    private long _nextSequence;
    private bool _needsCompaction;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>While a scene is built, creation handlers wait until the builder has set every field.</summary>
    public bool DeferCreation { get; set; }

    public IReadOnlyList<Behavior> All => _all;

    public void Attach(Behavior behavior, Node node)
    {
        behavior.Attach(node, _nextSequence++);
        _all.Add(behavior);
        if (HasFrameHandler(behavior.GetType()))
        {
            _framed.Add(behavior);
        }

        if (DeferCreation)
        {
            _awaitingCreate.Add(behavior);
        }
        else
        {
            Create(behavior);
        }
    }

    public void RunDeferredCreation()
    {
        DeferCreation = false;
        for (var i = 0; i < _awaitingCreate.Count; i++)
        {
            Create(_awaitingCreate[i]);
        }

        _awaitingCreate.Clear();
    }

    /// <summary>Runs the before-first-frame handlers of behaviours enabled since the last call, in creation order.</summary>
    public void RunBegins()
    {
        if (_awaitingBegin.Count == 0)
        {
            return;
        }

        _beginBatch.AddRange(_awaitingBegin);
        _awaitingBegin.Clear();
        _beginBatch.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (var behavior in _beginBatch)
        {
            if (!behavior.HasBegun && behavior.IsActiveAndEnabled)
            {
                behavior.HasBegun = true;
                behavior.OnBegin();
            }
        }

        _beginBatch.Clear();
    }

    public void RunFrames()
    {
        var count = _framed.Count;
        for (var i = 0; i < count; i++)
        {
            var behavior = _framed[i];
            if (behavior.HasBegun && behavior.IsActiveAndEnabled)
            {
                behavior.OnFrame();
            }
        }
    }

    public void NotifyPause(bool paused)
    {
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var behavior = _all[i];
            if (behavior.IsActiveAndEnabled)
            {
                behavior.OnPause(paused);
            }
        }
    }

    public void NotifyQuit()
    {
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var behavior = _all[i];
            if (behavior.IsActiveAndEnabled)
            {
                behavior.OnQuit();
            }
        }
    }

    /// <summary>Brings a behaviour's activation in line with its enabled flag and its node's activity.</summary>
    public void Refresh(Behavior behavior)
    {
        if (!behavior.IsCreated || behavior.IsDestroyed)
        {
            return;
        }

        var shouldBeActive = behavior.IsActiveAndEnabled;
        if (shouldBeActive == behavior.IsActivated)
        {
            return;
        }

        behavior.IsActivated = shouldBeActive;
        if (shouldBeActive)
        {
            behavior.OnActivated();
            if (!behavior.HasBegun)
            {
                _awaitingBegin.Add(behavior);
            }
        }
        else
        {
            behavior.OnDeactivated();
        }
    }

    public void TreeActivityChanged(Node root)
    {
        // Handlers may change the tree, and may change activity again (a nested call): gather first, into a list
        // of this call's own, taken from a small stock so that showing and hiding nodes allocates nothing.
        var behaviors = _gatherStock.Count > 0 ? _gatherStock.Pop() : [];
        try
        {
            Gather(root, behaviors);
            for (var i = 0; i < behaviors.Count; i++)
            {
                Refresh(behaviors[i]);
            }
        }
        finally
        {
            behaviors.Clear();
            _gatherStock.Push(behaviors);
        }
    }

    private static void Gather(Node node, List<Behavior> into)
    {
        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
        {
            into.Add(behaviors[i]);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Active)
            {
                Gather(children[i], into);
            }
        }
    }

    public void DestroyTree(Node node)
    {
        // Handlers may change the lists while they are walked: each level walks a copy, taken from a small stock
        // so that a scene's thousand nodes do not make two thousand arrays at every load.
        var children = _nodeStock.Count > 0 ? _nodeStock.Pop() : [];
        var behaviors = _gatherStock.Count > 0 ? _gatherStock.Pop() : [];
        try
        {
            children.AddRange(node.Children);
            foreach (var child in children)
            {
                DestroyTree(child);
            }

            behaviors.AddRange(node.Behaviors);
            foreach (var behavior in behaviors)
            {
                DestroyBehavior(behavior);
            }
        }
        finally
        {
            children.Clear();
            behaviors.Clear();
            _nodeStock.Push(children);
            _gatherStock.Push(behaviors);
        }

        node.MarkDestroyed();
    }

    public void DestroyBehavior(Behavior behavior)
    {
        if (behavior.IsDestroyed)
        {
            return;
        }

        if (behavior.IsActivated)
        {
            behavior.IsActivated = false;
            behavior.OnDeactivated();
        }

        behavior.MarkDestroyed();
        _runtime.ForgetOwner(behavior);
        if (behavior.IsCreated)
        {
            behavior.OnTeardown();
        }

        behavior.Node.RemoveBehavior(behavior);
        _needsCompaction = true;
    }

    /// <summary>Drops destroyed behaviours from the lists; run between frame steps, never while iterating.</summary>
    public void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        _all.RemoveAll(static b => b.IsDestroyed);
        _framed.RemoveAll(static b => b.IsDestroyed);
        _awaitingCreate.RemoveAll(static b => b.IsDestroyed);
        _awaitingBegin.RemoveAll(static b => b.IsDestroyed);
    }

    private void Create(Behavior behavior)
    {
        if (behavior.IsDestroyed)
        {
            return;
        }

        behavior.IsCreated = true;
        behavior.OnCreate();
        Refresh(behavior);
    }

    private static bool HasFrameHandler(Type type) =>
        s_hasFrameHandler.GetOrAdd(type, static t =>
            t.GetMethod(nameof(Behavior.OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behavior));
}
