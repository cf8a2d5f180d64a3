/*
 * Keeps delayed calls in the order they were scheduled and runs the due ones from RunDue. Each
 * pass first moves due calls into a separate batch and then runs that batch, so an action may
 * schedule further calls without disturbing either loop. CancelAll removes nothing from the lists
 * itself; RunDue skips whatever is no longer pending.
 */
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Sequences;

/// <summary>Runs delayed calls once their game time has come, after the timed sequences of the frame.</summary>
public sealed class CallScheduler
{
    private readonly Runtime _runtime;
    private readonly List<ScheduledCall> _pending = [];
    private readonly List<ScheduledCall> _due = [];

    internal CallScheduler(Runtime runtime) => _runtime = runtime;

    internal ScheduledCall Schedule(Behavior owner, double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // The negated comparison also rejects NaN, for which seconds >= 0 is false. Zero is
        // allowed.
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be a finite, non-negative number of seconds");
        }

        var call = new ScheduledCall(owner, _runtime.Time + seconds, _runtime.Frame, action);
        _pending.Add(call);
        return call;
    }

    internal void CancelAll(Behavior owner)
    {
        // Calls already due this frame are cancelled too.
        CancelOwned(_pending, owner);
        CancelOwned(_due, owner);
    }

    private static void CancelOwned(List<ScheduledCall> calls, Behavior owner)
    {
        foreach (var call in calls)
        {
            if (call.Owner == owner)
            {
                call.Cancel();
            }
        }
    }

    internal void RunDue()
    {
        var now = _runtime.Time;
        var frame = _runtime.Frame;
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var call = _pending[i];
            if (!call.IsPending || call.Owner.IsDestroyed)
            {
                continue;
            }

            // The frame test holds even a zero delay back: a call recorded in frame 10 runs in
            // frame 11 at the earliest. Due calls are batched in scheduling order, not by due
            // time.
            if (frame > call.ScheduledFrame && now >= call.DueTime - Runtime.TimeTolerance)
            {
                _due.Add(call);
            }
            else
            {
                _pending[kept++] = call;
            }
        }

        _pending.RemoveRange(kept, _pending.Count - kept);
        try
        {
            for (var i = 0; i < _due.Count; i++)
            {
                var call = _due[i];
                // Checked again because an earlier action in this batch may have cancelled the
                // call or destroyed its owner.
                if (call.IsPending && !call.Owner.IsDestroyed)
                {
                    call.MarkDone();
                    call.Action();
                }
            }
        }
        finally
        {
            _due.Clear();
        }
    }
}
