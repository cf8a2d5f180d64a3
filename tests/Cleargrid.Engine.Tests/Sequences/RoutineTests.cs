/*
 * Runs iterator-based sequences and delayed calls on a real engine runtime that is stepped by
 * hand, frame by frame. A sequence yields Wait values, and the tests check on which frame it
 * resumes, how it is stopped and what happens when its owner is destroyed. The expected frame
 * numbers follow from a step of one sixtieth of a second, so 0.5 seconds is 30 frames. Time moves
 * only through the fixture's step calls, which keeps the results independent of the speed of the
 * machine.
 */
using Cleargrid.Engine.Sequences;

namespace Cleargrid.Engine.Tests.Sequences;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly Owner _owner;

    /// <summary>
    /// xUnit builds a new instance for each test, so each begins at frame 0 with its own engine and
    /// owner.
    /// </summary>
    public RoutineTests() => _owner = _engine.Runtime.CreateNode("owner").Add<Owner>();

    [Fact]
    public void The_first_step_runs_before_the_starting_call_returns()
    {
        var flag = false;
        IEnumerator<Wait> Steps()
        {
            flag = true;
            yield return Wait.Seconds(1);
        }

        // Calling an iterator method runs none of its body, so the flag can only be set if Run
        // itself advances the sequence to its first yield.
        _owner.Run(Steps());
        Assert.True(flag);
    }

    [Fact]
    public void End_of_frame_then_a_duration_resumes_on_the_first_frame_at_least_that_long_after_the_frame_end()
    {
        long endFrame = 0;
        double endTime = 0;
        long resumedFrame = 0;
        double resumedTime = 0;
        IEnumerator<Wait> Steps()
        {
            yield return Wait.EndOfFrame;
            endFrame = _engine.Runtime.Frame;
            endTime = _engine.Runtime.Time;
            yield return Wait.Seconds(0.4);
            resumedFrame = _engine.Runtime.Frame;
            resumedTime = _engine.Runtime.Time;
        }

        _engine.Step(3);
        _owner.Run(Steps());
        _engine.StepUntil(() => resumedFrame != 0);

        // The sequence starts after frame 3 and its first wait ends with frame 4. From there 0.4
        // seconds take 24 frames, which leads to frame 28.
        Assert.Equal(4, endFrame);
        Assert.Equal(endFrame + 24, resumedFrame);
        // The small tolerance absorbs rounding in the summed frame times. The next check shows
        // that one frame earlier would have been too soon.
        Assert.True(resumedTime - endTime >= 0.4 - 1e-9);
        Assert.True(resumedTime - EngineFixture.Frame - endTime < 0.4);
    }

    [Fact]
    public void Each_kind_of_wait_resumes_on_its_frame()
    {
        var log = new List<string>();
        var open = false;
        IEnumerator<Wait> Steps()
        {
            log.Add($"start@{_engine.Runtime.Frame}");
            yield return Wait.NextFrame;
            log.Add($"next@{_engine.Runtime.Frame}");
            yield return Wait.EndOfFrame;
            log.Add($"end@{_engine.Runtime.Frame}");
            yield return Wait.EndOfFrame;
            log.Add($"end-again@{_engine.Runtime.Frame}");
            yield return Wait.Until(() => open);
            log.Add($"until@{_engine.Runtime.Frame}");
        }

        _owner.Run(Steps());
        _engine.Step(3);
        open = true;
        _engine.Step(2);

        // An end-of-frame wait made during frame 1 still ends in frame 1, but one made at the end
        // of frame 1 has to wait for frame 2. The condition is false in frame 3 and is set before
        // frame 4, where the sequence resumes.
        Assert.Equal(["start@0", "next@1", "end@1", "end-again@2", "until@4"], log);
    }

    [Fact]
    public void A_stopped_sequence_never_resumes_and_destroying_the_owner_ends_its_sequences()
    {
        var steps = 0;
        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }

        var stopped = _owner.Run(Counting());
        stopped.Stop();
        _engine.Step(3);
        // The single step is the one that ran inside Run, before Stop was called.
        Assert.Equal(1, steps);
        Assert.False(stopped.IsRunning);

        steps = 0;
        var owned = _owner.Run(Counting());
        _engine.Step();
        _owner.Node.Destroy();
        _engine.Step(3);
        // One step ran inside Run and one in the next frame; the three frames after the owner was
        // destroyed add none.
        Assert.Equal(2, steps);
        Assert.False(owned.IsRunning);
    }

    [Fact]
    public void Stopping_an_owners_sequences_reaches_those_due_in_the_same_frame_and_the_caller_itself()
    {
        var log = new List<string>();
        IEnumerator<Wait> Stopper()
        {
            yield return Wait.Seconds(0.5);
            log.Add("stopper");
            // Stopping does not cut off the code that is running now. The body goes on to its next
            // yield and is then never resumed, so "stopper-after" stays out of the log.
            _owner.StopAllRoutines();
            yield return Wait.NextFrame;
            log.Add("stopper-after");
        }

        IEnumerator<Wait> Sibling()
        {
            yield return Wait.Seconds(0.5);
            log.Add("sibling");
        }

        _owner.Run(Stopper());
        _owner.Run(Sibling());
        _owner.CallLater(0.5, () =>
        {
            log.Add("call");
            _owner.CancelCalls();
        });
        _owner.CallLater(0.5, () => log.Add("second call"));
        _engine.Step(40);

        // All four entries fall due in frame 30. The stopper was started first and takes out its
        // sibling, but leaves delayed calls alone; the first call then cancels the second.
        Assert.Equal(["stopper", "call"], log);
    }

    [Fact]
    public void A_sequence_can_wait_for_another()
    {
        var done = false;
        IEnumerator<Wait> Inner()
        {
            yield return Wait.Seconds(0.1);
        }

        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(_owner.Run(Inner()));
            done = true;
        }

        _owner.Run(Outer());
        // Six frames cover the inner 0.1 seconds, yet the outer sequence goes on only in the
        // seventh.
        _engine.Step(6);
        Assert.False(done);
        _engine.Step();
        Assert.True(done);
    }

    [Fact]
    public void Delayed_calls_run_once_when_due_unless_cancelled_or_their_owner_is_gone()
    {
        var calls = new List<long>();
        _owner.CallLater(0.5, () => calls.Add(_engine.Runtime.Frame));
        var cancelled = _owner.CallLater(0.1, () => calls.Add(-1));
        cancelled.Cancel();
        _engine.Step(40);
        // The negative numbers are markers that would show up here if a cancelled or orphaned call
        // still ran.
        Assert.Equal([30L], calls);

        var other = _engine.Runtime.CreateNode("other").Add<Owner>();
        other.CallLater(0.1, () => calls.Add(-2));
        other.Node.Destroy();
        _engine.Step(10);
        Assert.Equal([30L], calls);
    }

    [Fact]
    public void Negative_waits_are_refused_with_a_message()
    {
        // The exception comes when the wait is created, before any sequence yields it.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(-1));
        Assert.Contains("non-negative", error.Message);
    }

    public void Dispose() => _engine.Dispose();
}
