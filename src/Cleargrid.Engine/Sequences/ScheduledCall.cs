using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Sequences;

/// <summary>A delayed call of a behaviour's own operation, and the handle that cancels it.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Behavior owner, double dueTime, long scheduledFrame, Action action)
    {
        Owner = owner;
        DueTime = dueTime;
        ScheduledFrame = scheduledFrame;
        Action = action;
    }

    public Behavior Owner { get; }

    public bool IsPending { get; private set; } = true;

    internal double DueTime { get; }

    internal long ScheduledFrame { get; }

    internal Action Action { get; }

    public void Cancel() => IsPending = false;

    internal void MarkDone() => IsPending = false;
}
