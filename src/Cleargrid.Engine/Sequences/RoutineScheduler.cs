/*
 * Drives each routine one step at a time and files it by the wait it yields: end-of-frame waits in
 * one list, all others in another. Start runs the first step at once, before it returns the
 * handle. Each resume pass moves its due routines into a shared batch, then steps them, and Step
 * files those still running again. Stopped routines stay in their list until the next pass over it
 * drops them.
 */
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Sequences;

/// <summary>Resumes timed sequences at their frame steps: timed waits after the per-frame handlers, end-of-frame waits after drawing.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _timed = [];
    private readonly List<Routine> _endOfFrame = [];
    private readonly List<Routine> _resuming = [];
    /// <summary>
    /// The routine whose step is executing, or null between steps. A step may call Start and so
    /// nest another, which is why Step saves and restores the outer value.
    /// </summary>
    private Routine? _current;
    private bool _inEndOfFrame;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    internal Routine Start(Behavior owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (owner.IsDestroyed)
        {
            throw new InvalidOperationException($"{owner} is destroyed and cannot start a timed sequence");
        }

        var routine = new Routine(owner, steps);
        Step(routine);
        return routine;
    }

    internal void StopAll(Behavior owner)
    {
        StopOwned(_timed, owner);
        StopOwned(_endOfFrame, owner);

        // Sequences already due this frame, and the one running now, are stopped too.
        StopOwned(_resuming, owner);
        // During the first step, run from Start, a routine is in none of the lists, so only this
        // check reaches it.
        if (_current?.Owner == owner)
        {
            _current.Stop();
        }
    }

    internal void ResumeTimed()
    {
        var frame = _runtime.Frame;
        var now = _runtime.Time;
        var kept = 0;
        for (var i = 0; i < _timed.Count; i++)
        {
            var routine = _timed[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            var wait = routine.Waiting;
            // The frame test comes first, so a condition is not evaluated in the frame its wait
            // began. A 0.5 second wait begun at time 2 is due from 2.5, less the tolerance.
            var due = frame > routine.WaitFrame && wait.Kind switch
            {
                WaitKind.Seconds => now - routine.WaitStart >= wait.Duration - Runtime.TimeTolerance,
                WaitKind.Condition => wait.Condition!(),
                _ => true,
            };
            if (due)
            {
                _resuming.Add(routine);
            }
            else
            {
                // Waiting routines slide down over the removed ones and keep their order. With
                // five entries of which two are due, kept ends at 3 and RemoveRange cuts the last
                // two slots.
                _timed[kept++] = routine;
            }
        }

        _timed.RemoveRange(kept, _timed.Count - kept);
        ResumeCollected();
    }

    internal void ResumeEndOfFrame()
    {
        var frame = _runtime.Frame;
        var kept = 0;
        for (var i = 0; i < _endOfFrame.Count; i++)
        {
            var routine = _endOfFrame[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            // Not strict, unlike the test for timed waits: a wait filed for frame 7 ends in frame
            // 7's own pass.
            if (routine.WaitFrame <= frame)
            {
                _resuming.Add(routine);
            }
            else
            {
                _endOfFrame[kept++] = routine;
            }
        }

        _endOfFrame.RemoveRange(kept, _endOfFrame.Count - kept);
        // Tells Step that a new end-of-frame wait was asked for during this pass. The finally
        // resets it even when a step throws, or later waits would be filed a frame late.
        _inEndOfFrame = true;
        try
        {
            ResumeCollected();
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    private void ResumeCollected()
    {
        // A resumed step may add to the wait lists but never to this batch.
        try
        {
            for (var i = 0; i < _resuming.Count; i++)
            {
                Step(_resuming[i]);
            }
        }
        finally
        {
            _resuming.Clear();
        }
    }

    private void Step(Routine routine)
    {
        if (routine.Owner.IsDestroyed)
        {
            routine.Stop();
            return;
        }

        var outer = _current;
        _current = routine;
        try
        {
            // False when the routine has finished or was stopped, even by an earlier step of the
            // same batch or by its own; it is then not filed again.
            if (!routine.Advance())
            {
                return;
            }
        }
        finally
        {
            _current = outer;
        }

        var wait = routine.Waiting;
        if (wait.Kind == WaitKind.EndOfFrame)
        {
            // Asked for during the end-of-frame pass itself: the end of the next frame.
            routine.WaitFrame = _inEndOfFrame ? _runtime.Frame + 1 : _runtime.FrameOfNewWork;
            _endOfFrame.Add(routine);
        }
        else
        {
            // Work between frames belongs to the frame just stepped, so its next frame is the coming one.
            routine.WaitFrame = _runtime.Frame;
            routine.WaitStart = _runtime.Time;
            _timed.Add(routine);
        }
    }

    private static void StopOwned(List<Routine> routines, Behavior owner)
    {
        foreach (var routine in routines)
        {
            if (routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }
}
