using System.Diagnostics.CodeAnalysis;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Sequences;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.Objects;

/// <summary>
/// A piece of behaviour attached to a node. The engine calls, in this order: <see cref="OnCreate"/> once
/// (at once, or after the scene builder returns); <see cref="OnActivated"/> whenever it becomes enabled and
/// active in the tree; <see cref="OnBegin"/> once, before its first frame; <see cref="OnFrame"/> each frame
/// while active; <see cref="OnDeactivated"/> when it stops being active; <see cref="OnTeardown"/> once when
/// destroyed. <see cref="OnPause"/> and <see cref="OnQuit"/> come from the app, between frames.
/// </summary>
public abstract class Behavior
{
    private bool _enabled = true;
    private Node? _node;

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node yet");

    public Runtime Runtime => Node.Runtime;

    /// <summary>Creation order across the run; the engine calls handlers in this order.</summary>
    public long Sequence { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; set; }

    internal bool HasBegun { get; set; }

    internal bool IsActivated { get; set; }

    /// <summary>True while enabled, on a node active in the tree, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && IsCreated && Node.ActiveInTree;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            Runtime.Lifecycle.Refresh(this);
        }
    }

    protected double Time => Runtime.Time;

    protected float DeltaTime => Runtime.DeltaTime;

    protected IRandomSource Random => Runtime.Random;

    /// <summary>The source for draws that only change the looks; see <see cref="Runtime.DecorRandom"/>.</summary>
    protected IRandomSource DecorRandom => Runtime.DecorRandom;

    protected IKeyValueStore Store => Runtime.Store;

    protected ILog Log => Runtime.Log;

    /// <summary>True when the behaviour is null or destroyed: the test for a missing object.</summary>
    public static bool IsMissing([NotNullWhen(false)] Behavior? behavior) => behavior is null || behavior.IsDestroyed;

    /// <summary>Starts a timed sequence owned by this behaviour; it runs up to its first wait before this returns.</summary>
    public Routine Run(IEnumerator<Wait> steps) => Runtime.Routines.Start(this, steps);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this behaviour is destroyed first.</summary>
    public ScheduledCall CallLater(double seconds, Action action) => Runtime.Calls.Schedule(this, seconds, action);

    /// <summary>Cancels every pending <see cref="CallLater"/> of this behaviour.</summary>
    public void CancelCalls() => Runtime.Calls.CancelAll(this);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public void Destroy() => Runtime.Lifecycle.DestroyBehavior(this);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnActivated()
    {
    }

    protected internal virtual void OnBegin()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnDeactivated()
    {
    }

    protected internal virtual void OnPause(bool paused)
    {
    }

    protected internal virtual void OnQuit()
    {
    }

    protected internal virtual void OnTeardown()
    {
    }

    internal void Attach(Node node, long sequence)
    {
        _node = node;
        Sequence = sequence;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => _node is null ? GetType().Name : $"{GetType().Name} on '{_node.Name}'";
}
