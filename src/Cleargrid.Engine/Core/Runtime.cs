using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Scenes;
using Cleargrid.Engine.Sequences;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.Core;

/// <summary>
/// The running engine: the object tree, the scenes, the clock and the frame loop. One per run of the app;
/// all game code runs on the thread that steps it.
/// </summary>
public sealed class Runtime
{
    /// <summary>
    /// How far short of a wait's end game time may fall and still count as there: sums of frame times miss round
    /// numbers by a hair, and a 0.4 s wait must end on the 24th frame at 60 frames a second, not the 25th.
    /// </summary>
    public const double TimeTolerance = 1e-9;

    private readonly List<Node> _roots = [];
    private readonly Dictionary<(Type Owner, Type State), object> _typeState = [];
    private string? _pendingScene;
    private bool _inStep;

    /// <summary>Keeps the looks' draws apart from the run's, on a seed of their own.</summary>
    private const ulong DecorSeedSalt = 0xDEC0;

    /// <param name="decorRandom">The source of draws that only change the looks; when none, one seeded from the run's seed.</param>
    public Runtime(IKeyValueStore store, IRandomSource random, ILog log, IRandomSource? decorRandom = null)
    {
        Store = store;
        Random = random;
        DecorRandom = decorRandom ?? new SeededRandom((random is SeededRandom seeded ? seeded.Seed : 0) ^ DecorSeedSalt);
        Log = log;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Calls = new CallScheduler(this);
        Tweens = new TweenSystem(this);
        Pointer = new Pointer(this);
        Keyboard = new Keyboard(this);
    }

    public IKeyValueStore Store { get; }

    public IRandomSource Random { get; }

    /// <summary>
    /// Draws for what only changes the looks (the backdrop): kept off <see cref="Random"/>, so that a seeded game's
    /// trays do not depend on how much time passes between its moves.
    /// </summary>
    public IRandomSource DecorRandom { get; }

    public ILog Log { get; }

    public SceneCatalog Scenes { get; } = new();

    public ServiceRegistry Services { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public Camera Camera { get; } = new();

    public Pointer Pointer { get; }

    public Keyboard Keyboard { get; }

    public RoutineScheduler Routines { get; }

    public CallScheduler Calls { get; }

    public TweenSystem Tweens { get; }

    /// <summary>Draws the tree at step 9 of each frame; none when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Game time in seconds at the current (or last) frame.</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    /// <summary>Frames stepped so far; the frame being stepped while inside <see cref="Step"/>.</summary>
    public long Frame { get; private set; }

    /// <summary>The frame that work started now belongs to: this one inside a step, the next one between steps.</summary>
    internal long FrameOfNewWork => _inStep ? Frame : Frame + 1;

    public string? SceneName { get; private set; }

    /// <summary>A scene load has been asked for and takes effect at the start of the next frame.</summary>
    public bool IsSceneLoadPending => _pendingScene is not null;

    public bool IsQuitting { get; private set; }

    /// <summary>The target frame rate the game asked for; -1 means the display's own refresh.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public IReadOnlyList<Node> Roots => _roots;

    internal List<Node> RootList => _roots;

    internal Lifecycle Lifecycle { get; }

    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(this, name);
        if (parent is null)
        {
            _roots.Add(node);
        }
        else
        {
            node.SetParent(parent);
        }

        return node;
    }

    /// <summary>Asks for a scene load; it takes effect at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        }

        _pendingScene = name;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds, in the engine's fixed order.</summary>
    public void Step(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "a frame's duration must be a finite, non-negative number of seconds");
        }
        _inStep = true;
        try
        {
            Frame++;
            DeltaTime = deltaTime;
            Time += deltaTime;

            ApplyPendingScene();
            Lifecycle.RunBegins();
            MainThread.Drain();
            Pointer.Dispatch();
            Keyboard.Dispatch();
            Lifecycle.RunFrames();
            Routines.ResumeTimed();
            Calls.RunDue();
            Tweens.Advance();
            Renderer?.Render(this);
            Routines.ResumeEndOfFrame();
            Lifecycle.Compact();
        }
        finally
        {
            _inStep = false;
        }
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void NotifyPause(bool paused)
    {
        Lifecycle.NotifyPause(paused);
    }

    /// <summary>The app is closing: every active behaviour's quit handler runs once.</summary>
    public void NotifyQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Lifecycle.NotifyQuit();
    }

    /// <summary>The first active, enabled behaviour of type T, in creation order.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var behavior in Lifecycle.All)
        {
            if (behavior is T match && behavior.IsActiveAndEnabled)
            {
                return match;
            }
        }

        return null;
    }

    public int CountOf<T>()
        where T : class
    {
        var count = 0;
        foreach (var behavior in Lifecycle.All)
        {
            if (behavior is T && behavior.IsActiveAndEnabled)
            {
                count++;
            }
        }

        return count;
    }

    public List<T> FindAll<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var behavior in Lifecycle.All)
        {
            if (behavior is T match && behavior.IsActiveAndEnabled)
            {
                found.Add(match);
            }
        }

        return found;
    }

    /// <summary>State kept per owning type for the whole run (the engine-side home of what would otherwise be statics).</summary>
    public TState StateFor<TState>(Type owner)
        where TState : class, new()
    {
        if (!_typeState.TryGetValue((owner, typeof(TState)), out var state))
        {
            state = new TState();
            _typeState[(owner, typeof(TState))] = state;
        }

        return (TState)state;
    }

    internal void AddRoot(Node node) => _roots.Add(node);

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal void ForgetOwner(Behavior behavior)
    {
        Routines.StopAll(behavior);
        Calls.CancelAll(behavior);
    }

    private void ApplyPendingScene()
    {
        if (_pendingScene is not { } name)
        {
            return;
        }

        _pendingScene = null;
        foreach (var root in _roots.ToArray())
        {
            if (!root.SurvivesSceneLoad)
            {
                root.Destroy();
            }
        }

        Lifecycle.Compact();
        SceneName = name;
        Lifecycle.DeferCreation = true;
        try
        {
            Scenes.Build(name, this);
        }
        finally
        {
            Lifecycle.RunDeferredCreation();
        }
    }
}
