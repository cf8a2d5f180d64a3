namespace Cleargrid.Engine.Sequences;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }

    internal double Duration { get; }

    internal Func<bool>? Condition { get; }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after the rendering of the current frame.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resume on the first frame at least <paramref name="seconds"/> of game time from now.</summary>
    public static Wait Seconds(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a wait must be a finite, non-negative number of seconds");
        }

        return new Wait(WaitKind.Seconds, seconds, null);
    }

    /// <summary>Resume on the first later frame on which <paramref name="condition"/> is true (tested once a frame).</summary>
    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Condition, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume once another sequence has ended.</summary>
    public static Wait For(Routine other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Until(() => !other.IsRunning);
    }
}
