using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Sequences;

/// <summary>A running timed sequence and the handle that stops it.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;

    internal Routine(Behavior owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Behavior Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal Wait Waiting { get; private set; }

    /// <summary>The frame after which a next-frame, duration or condition wait may resume.</summary>
    internal long WaitFrame { get; set; }

    internal double WaitStart { get; set; }

    /// <summary>Ends the sequence; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _steps.Dispose();
    }

    /// <summary>Runs the next step; false when the sequence has ended.</summary>
    internal bool Advance()
    {
        if (!IsRunning)
        {
            return false;
        }

        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch
        {
            Stop();
            throw;
        }

        if (!IsRunning)
        {
            return false;
        }

        if (!more)
        {
            Stop();
            return false;
        }

        Waiting = _steps.Current;
        return true;
    }
}
