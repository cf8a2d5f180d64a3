/*
 * Checks when the runtime calls behaviour handlers, how nodes live and die across scene loads, how
 * work reaches the main thread, and how world positions convert to local ones. The lifecycle tests
 * attach Recorders that share one journal list, so a single comparison shows the order of calls
 * across several nodes. Time moves only when a test steps the engine, which lets a test tell
 * effects that happen at once from those that wait for a frame. Clearing the journal between
 * phases keeps the earlier calls out of the next comparison.
 */
using System.Numerics;

namespace Cleargrid.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    [Fact]
    public void Handlers_run_in_the_documented_order_and_scene_builders_decide_start_up_order()
    {
        var journal = new List<string>();
        _engine.Runtime.Scenes.Register("Two", runtime =>
        {
            // Fields set after Add must be visible to the creation handler.
            var board = runtime.CreateNode("board").Add<Recorder>();
            board.Journal = journal;
            board.Label = "board";
            var controller = runtime.CreateNode("controller").Add<Recorder>();
            controller.Journal = journal;
            controller.Label = "controller";
        });
        _engine.Runtime.LoadScene("Two");

        _engine.Step();
        // Creation and activation run in pairs, node by node, in the order the builder added them.
        // OnBegin then runs for both nodes before either gets its first frame, so a begin handler
        // can count on the other node being created.
        Assert.Equal(
            ["board:create", "board:activated", "controller:create", "controller:activated", "board:begin", "controller:begin", "board:frame", "controller:frame"],
            journal);

        journal.Clear();
        _engine.Runtime.NotifyPause(true);
        _engine.Runtime.NotifyPause(false);
        // Quitting only notifies: the teardown lines expected below come from the scene load after
        // it.
        _engine.Runtime.NotifyQuit();
        _engine.Runtime.LoadScene("Empty");
        _engine.Step();
        // Within a node, deactivation comes before teardown, and the board is finished before the
        // controller starts. No frame line appears, so the old scene gets no last frame in the
        // step that replaces it.
        Assert.Equal(
            ["board:pause=True", "controller:pause=True", "board:pause=False", "controller:pause=False", "board:quit", "controller:quit",
             "board:deactivated", "board:teardown", "controller:deactivated", "controller:teardown"],
            journal);
    }

    [Fact]
    public void Inactive_nodes_get_no_frames_and_begin_waits_until_first_enabled()
    {
        var journal = new List<string>();
        var node = _engine.Runtime.CreateNode("n");
        // The node is switched off before the behaviour is added, so that adding it cannot
        // activate it.
        node.Active = false;
        var recorder = node.Add<Recorder>();
        recorder.Journal = journal;
        _engine.Step(2);
        Assert.Empty(journal);

        node.Active = true;
        // Activation runs inside the setter, before any step. The journal holds no creation line,
        // unlike the scene builder's, where fields set after Add are in place before the creation
        // handler runs.
        Assert.Equal(["r:activated"], journal);
        _engine.Step();
        Assert.Equal(["r:activated", "r:begin", "r:frame"], journal);

        journal.Clear();
        node.Active = false;
        node.Active = true;
        _engine.Step();
        // OnBegin runs once in a behaviour's life: switching off and on again repeats the
        // activation but not the begin.
        Assert.Equal(["r:deactivated", "r:activated", "r:frame"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_reaches_behaviours_below_it_but_not_already_inactive_ones()
    {
        var journal = new List<string>();
        var parent = _engine.Runtime.CreateNode("parent");
        var child = parent.CreateChild("child");
        var hidden = parent.CreateChild("hidden");
        // Hidden is already off in its own right, so switching the parent off changes nothing for
        // it and must not call its handler.
        hidden.Active = false;
        var a = child.Add<Recorder>();
        a.Journal = journal;
        a.Label = "child";
        var b = hidden.Add<Recorder>();
        b.Journal = journal;
        b.Label = "hidden";
        journal.Clear();

        parent.Active = false;
        Assert.Equal(["child:deactivated"], journal);
        Assert.False(child.ActiveInTree);
        // The child's own flag stays true and only its state in the tree changes, so switching the
        // parent back on can restore it.
        Assert.True(child.Active);
    }

    [Fact]
    public void Nodes_marked_to_survive_stay_through_scene_loads_and_others_are_destroyed()
    {
        var keeper = _engine.Runtime.CreateNode("keeper");
        keeper.SurvivesSceneLoad = true;
        var temporary = _engine.Runtime.CreateNode("temporary");
        _engine.Runtime.LoadScene("Empty");
        _engine.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.True(temporary.IsDestroyed);
        // Roots must hold the keeper alone, so the destroyed node has also left the list and is
        // not merely marked.
        Assert.Equal([keeper], _engine.Runtime.Roots);
        Assert.Equal("Empty", _engine.Runtime.SceneName);
    }

    [Fact]
    public void Finding_by_type_skips_destroyed_and_inactive_behaviours()
    {
        var first = _engine.Runtime.CreateNode("a").Add<Recorder>();
        var second = _engine.Runtime.CreateNode("b").Add<Recorder>();
        Assert.Same(first, _engine.Runtime.FindFirst<Recorder>());
        // No step follows the destroy or the deactivation below, so searches must leave such
        // behaviours out at once.
        first.Node.Destroy();
        Assert.Same(second, _engine.Runtime.FindFirst<Recorder>());
        second.Node.Active = false;
        Assert.Null(_engine.Runtime.FindFirst<Recorder>());
        Assert.Equal(0, _engine.Runtime.CountOf<Recorder>());
    }

    [Fact]
    public void Loading_an_unknown_scene_is_a_programming_error()
    {
        // The name is checked in the call itself, not when the scene is built, so the error
        // surfaces where the mistake is.
        var error = Assert.Throws<ArgumentException>(() => _engine.Runtime.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        var ran = 0;
        var thread = new Thread(() => _engine.Runtime.MainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        thread.Start();
        // Join makes sure the post has happened, so the zero below means queued but not run, and
        // not that the thread was late. Managed thread ids are never zero.
        thread.Join();
        Assert.Equal(0, ran);
        _engine.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }

    [Fact]
    public void The_step_after_a_task_runs_on_the_main_thread_in_a_frame_and_then_ends_the_returned_task()
    {
        var threads = new List<int>();
        var ended = _engine.Runtime.MainThread.AfterTask(Task.CompletedTask, _ => threads.Add(Environment.CurrentManagedThreadId));
        var background = new TaskCompletionSource();
        // A faulted task adds -1 in place of a thread id, which shows that the step runs after a
        // failure too and can see it.
        var later = _engine.Runtime.MainThread.AfterTask(background.Task, task => threads.Add(task.IsFaulted ? -1 : Environment.CurrentManagedThreadId));
        Assert.Empty(threads);

        // An ended task is handed over at once: the very next frame runs its step.
        _engine.Step();
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.True(ended.IsCompleted);

        // A task that ends later is handed over from the thread it ended on; its step still waits for a frame.
        background.SetException(new InvalidOperationException("failed"));
        // The handover may happen on another thread, so wait for it to be queued before stepping,
        // or the step could come too early. The limit of 30 seconds only keeps a failure from
        // hanging.
        Assert.True(SpinWait.SpinUntil(() => _engine.Runtime.MainThread.Pending > 0, TimeSpan.FromSeconds(30)));
        // Still one entry: the second step is queued but has not run.
        Assert.Single(threads);
        _engine.Step();
        Assert.Equal([Environment.CurrentManagedThreadId, -1], threads);
        Assert.True(later.IsCompleted);
    }

    [Fact]
    public void World_position_round_trips_through_scaled_and_rotated_parents()
    {
        var parent = _engine.Runtime.CreateNode("parent");
        parent.LocalPosition = new(1f, 2f, 0f);
        parent.LocalScale = new(2f, 2f, 1f);
        parent.LocalRotation = 90f;
        var child = parent.CreateChild("child");
        child.LocalPosition = new(1f, 0f, 0f);

        // The child's (1, 0) is scaled to (2, 0), turned 90 degrees to (0, 2) and moved by (1, 2),
        // which gives (1, 4).
        Assert.Equal(1f, child.Position.X, 4);
        Assert.Equal(4f, child.Position.Y, 4);

        child.Position = new(-3f, 2f, 0f);
        // The way back undoes these in reverse: (-3, 2) less (1, 2) is (-4, 0), turned back it is
        // (0, 4), and halved (0, 2).
        Assert.Equal(0f, child.LocalPosition.X, 4);
        Assert.Equal(2f, child.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_world_position_under_a_parent_scaled_to_nothing_keeps_the_local_position()
    {
        var parent = _engine.Runtime.CreateNode("parent");
        // A zero scale cannot be divided out, so no local position would give the wanted world
        // position. The setter must leave the old one rather than store infinity or NaN.
        parent.LocalScale = Vector3.Zero;
        var child = parent.CreateChild("child");
        child.LocalPosition = new(2f, 3f, 0f);
        child.Position = new(5f, 5f, 0f);
        Assert.Equal(new Vector3(2f, 3f, 0f), child.LocalPosition);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.1f)]
    public void A_frame_must_last_a_finite_non_negative_time(float frame)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _engine.Runtime.Step(frame));
        // The length is checked before anything advances, so a rejected step leaves the frame
        // count at zero.
        Assert.Equal(0, _engine.Runtime.Frame);
    }

    public void Dispose() => _engine.Dispose();
}
