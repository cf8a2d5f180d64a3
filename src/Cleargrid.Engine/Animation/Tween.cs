/*
 * Moves one value from a start to an end as time passes, holding every kind of value in a Vector4
 * so that one code path serves them all. Advance turns the current time into a loop number and a
 * progress, eases it and hands it to Apply, which interpolates and writes to the property that the
 * channel names. CaptureStart must run before Apply, since it fixes the start value, once. Finish
 * ends the animation, reached from Advance when time is up or from Kill with completion.
 * ApplyAtOnce and UndoApplyAtOnce handle the early write of a zero-length animation.
 */
using System.Numerics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Engine.Animation;

/// <summary>
/// One value animation. Configure it with the fluent calls right after creating it; the start value is read
/// when it starts, after its delay. An animation of zero duration applies its end value at once, when it is
/// created, and finishes (running its callbacks, without applying the value again) at the next animation step;
/// giving it a delay or loops right away makes it wait and play like any other.
/// </summary>
public sealed class Tween
{
    /// <summary>
    /// Decides which property is read and written, and so which type Target must have: both
    /// switches cast it without a check of their own.
    /// </summary>
    private readonly TweenChannel _channel;
    private readonly string? _property;
    private readonly Action<float>? _numberSetter;
    private readonly Action<int>? _integerSetter;
    /// <summary>
    /// Values with fewer than four components fill X first and leave the rest at zero.
    /// </summary>
    private Vector4 _from;
    private Vector4 _to;
    /// <summary>
    /// True once _from is fixed, either given to the constructor or read by CaptureStart.
    /// </summary>
    private bool _started;
    /// <summary>
    /// Remembers that the start was given, so UndoApplyAtOnce does not cause it to be read from the
    /// target.
    /// </summary>
    private readonly bool _fromGiven;
    /// <summary>
    /// True while the end value written by ApplyAtOnce stands; Finish then skips its own write.
    /// </summary>
    private bool _appliedAtCreation;
    private Action? _onStep;
    private Action? _onDone;

    internal Tween(
        TweenChannel channel,
        object? target,
        Node? owner,
        Vector4 to,
        float duration,
        double createdAt,
        string? property = null,
        Action<float>? numberSetter = null,
        Action<int>? integerSetter = null,
        Vector4? from = null)
    {
        // Written as a negation so that NaN, which fails every comparison, is rejected too.
        if (!(duration >= 0) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "an animation's duration must be a finite, non-negative number of seconds");
        }

        _channel = channel;
        Target = target;
        Owner = owner;
        _to = to;
        Duration = duration;
        CreatedAt = createdAt;
        _property = property;
        _numberSetter = numberSetter;
        _integerSetter = integerSetter;
        if (from is { } given)
        {
            _from = given;
            _started = true;
            _fromGiven = true;
        }
    }

    /// <summary>What <see cref="TweenSystem.KillAll"/> matches: the node, image, label or group animated, or the given target.</summary>
    public object? Target { get; }

    public float Duration { get; }

    /// <summary>
    /// Seconds counted from CreatedAt, not from the call to WithDelay.
    /// </summary>
    public double Delay { get; private set; }

    /// <summary>Number of plays; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>
    /// Turns false for good in Finish or Kill; nothing sets it back.
    /// </summary>
    public bool IsPlaying { get; private set; } = true;

    internal Node? Owner { get; }

    /// <summary>
    /// Must come from the same clock as the time passed to Advance, which subtracts the two.
    /// </summary>
    internal double CreatedAt { get; }

    public Tween WithDelay(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "an animation's delay must be a finite, non-negative number of seconds");
        }

        Delay = seconds;
        // A delay of zero changes nothing, so an end value already applied stays.
        if (seconds > 0)
        {
            UndoApplyAtOnce();
        }

        return this;
    }

    public Tween WithLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        if (count is 0 or < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "an animation plays at least once; -1 loops for ever");
        }

        Loops = count;
        LoopMode = mode;
        // Runs even for a count of 1, so a zero-length animation then writes its end value at the
        // next step instead.
        UndoApplyAtOnce();
        return this;
    }

    public Tween WithEase(Ease ease)
    {
        // Affects steps from the next Advance on; the final write in Finish uses 0 or 1 directly,
        // without easing.
        Ease = ease;
        return this;
    }

    /// <summary>Called after every change of the value.</summary>
    public Tween OnStep(Action action)
    {
        _onStep += action;
        return this;
    }

    /// <summary>Called once when the animation reaches its end, or is killed with completion.</summary>
    public Tween OnDone(Action action)
    {
        _onDone += action;
        return this;
    }

    /// <summary>Stops the animation where it is; with <paramref name="complete"/> it jumps to the end value and runs its completion callback now.</summary>
    public void Kill(bool complete = false)
    {
        // Killing an ended animation again does nothing, but asking it to complete is an error, as
        // its completion callback could not run a second time.
        if (!IsPlaying)
        {
            if (complete)
            {
                throw new InvalidOperationException("this animation has already finished or been killed; it cannot be completed again");
            }

            return;
        }

        if (complete)
        {
            Finish();
        }
        else
        {
            // Leaves the value as it is and runs no callbacks.
            IsPlaying = false;
        }
    }

    /// <summary>
    /// Reads the start before overwriting it, so that UndoApplyAtOnce can put it back. Runs no
    /// callbacks; those wait for Finish.
    /// </summary>
    internal void ApplyAtOnce()
    {
        CaptureStart();
        Apply(1f);
        _appliedAtCreation = true;
    }

    /// <summary>A delay or loops set right after creation make a zero-length animation an ordinary one again.</summary>
    private void UndoApplyAtOnce()
    {
        if (!_appliedAtCreation || !IsPlaying)
        {
            return;
        }

        // Writes the start value back, then lets a start that was not given be read afresh when
        // the animation really begins.
        Apply(0f);
        _appliedAtCreation = false;
        _started = _fromGiven;
    }

    internal void Advance(double now)
    {
        // Negative while the delay lasts: created at 10 with a delay of 0.5, it is -0.2 at time
        // 10.3.
        var elapsed = now - CreatedAt - Delay;
        if (elapsed < 0)
        {
            return;
        }

        CaptureStart();
        // Zero duration is tested first, which also keeps it out of the divisions below. It
        // finishes here even when set to loop for ever.
        if (Duration <= 0f || (Loops > 0 && elapsed >= (double)Duration * Loops))
        {
            Finish();
            return;
        }

        // With a duration of 2 and 2.5 elapsed, loop is 1 and progress 0.25; in Reverse mode the
        // odd loop runs backwards, so 0.75 is eased.
        var loop = Math.Floor(elapsed / Duration);
        var progress = (float)((elapsed - (loop * Duration)) / Duration);
        var backwards = LoopMode == LoopMode.Reverse && ((long)loop & 1) == 1;
        Apply(Easing.Apply(Ease, backwards ? 1f - progress : progress));
        _onStep?.Invoke();
    }

    private void Finish()
    {
        // Kill can complete an animation still in its delay, before its start was read.
        CaptureStart();

        // Applied when created: applying again now would undo whatever was set since.
        if (!(_appliedAtCreation && Delay == 0 && Duration == 0f))
        {
            // An even number of Reverse loops ends where it began, such as there and back for 2.
            // An endless one completed by Kill goes to the end value.
            var endsAtStart = LoopMode == LoopMode.Reverse && Loops > 0 && Loops % 2 == 0;
            Apply(endsAtStart ? 0f : 1f);
        }

        // Cleared before the callbacks, so a plain Kill from inside one does nothing and cannot
        // run them again.
        IsPlaying = false;
        _onStep?.Invoke();
        _onDone?.Invoke();
    }

    private void CaptureStart()
    {
        // Later calls keep the first start; reading it again would take the animated value as the
        // new start.
        if (_started)
        {
            return;
        }

        _started = true;
        // Number, Integer and Delay have no readable property, so they keep the given start, or
        // zero.
        _from = _channel switch
        {
            TweenChannel.Position => new Vector4(Node.Position, 0f),
            TweenChannel.LocalPosition => new Vector4(Node.LocalPosition, 0f),
            TweenChannel.LocalX => new Vector4(Node.LocalPosition.X, 0f, 0f, 0f),
            TweenChannel.LocalY => new Vector4(Node.LocalPosition.Y, 0f, 0f, 0f),
            TweenChannel.Scale => new Vector4(Node.LocalScale, 0f),
            TweenChannel.Rotation => new Vector4(Node.LocalRotation, 0f, 0f, 0f),
            TweenChannel.ImageAlpha => new Vector4(((UiImage)Target!).Alpha, 0f, 0f, 0f),
            TweenChannel.LabelAlpha => new Vector4(((UiLabel)Target!).Alpha, 0f, 0f, 0f),
            TweenChannel.SpriteAlpha => new Vector4(((SpriteView)Target!).Alpha, 0f, 0f, 0f),
            TweenChannel.GroupAlpha => new Vector4(((FadeGroup)Target!).Alpha, 0f, 0f, 0f),
            TweenChannel.ImageColor => ToVector(((UiImage)Target!).Color),
            TweenChannel.MaterialFloat => new Vector4(MaterialOf(Target!).GetFloat(_property!), 0f, 0f, 0f),
            _ => _from,
        };
    }

    private void Apply(float t)
    {
        // Lerp does not clamp, so an eased progress of 1.1 from 0 to 10 writes 11 and the back and
        // elastic curves can overshoot.
        var value = Vector4.Lerp(_from, _to, t);
        switch (_channel)
        {
            case TweenChannel.Position:
                Node.Position = new Vector3(value.X, value.Y, value.Z);
                break;
            case TweenChannel.LocalPosition:
                Node.LocalPosition = new Vector3(value.X, value.Y, value.Z);
                break;
            case TweenChannel.LocalX:
                // Keeps the current y and z, so that a LocalY animation can run on the same node.
                Node.LocalPosition = Node.LocalPosition with { X = value.X };
                break;
            case TweenChannel.LocalY:
                // The y value travels in the vector's X, as for other single numbers.
                Node.LocalPosition = Node.LocalPosition with { Y = value.X };
                break;
            case TweenChannel.Scale:
                Node.LocalScale = new Vector3(value.X, value.Y, value.Z);
                break;
            case TweenChannel.Rotation:
                Node.LocalRotation = value.X;
                break;
            case TweenChannel.ImageAlpha:
                ((UiImage)Target!).Alpha = value.X;
                break;
            case TweenChannel.LabelAlpha:
                ((UiLabel)Target!).Alpha = value.X;
                break;
            case TweenChannel.SpriteAlpha:
                ((SpriteView)Target!).Alpha = value.X;
                break;
            case TweenChannel.GroupAlpha:
                ((FadeGroup)Target!).Alpha = value.X;
                break;
            case TweenChannel.ImageColor:
                ((UiImage)Target!).Color = new Rgba(value.X, value.Y, value.Z, value.W);
                break;
            case TweenChannel.MaterialFloat:
                MaterialOf(Target!).SetFloat(_property!, value.X);
                break;
            case TweenChannel.Number:
                _numberSetter!(value.X);
                break;
            case TweenChannel.Integer:
                // Halves round away from zero, 2.5 to 3 and -2.5 to -3, where the default would
                // give 2 and -2.
                _integerSetter!((int)MathF.Round(value.X, MidpointRounding.AwayFromZero));
                break;
            // Writes nothing: only time passes and the callbacks run.
            case TweenChannel.Delay:
                break;
        }
    }

    /// <summary>
    /// Valid only for the position, scale and rotation channels; the cast throws for another type
    /// of target.
    /// </summary>
    private Node Node => (Node)Target!;

    /// <summary>
    /// Gives an image without a material a new one and stores it there, so that later reads and
    /// writes reach the same material.
    /// </summary>
    private static Material MaterialOf(object target) => ((UiImage)target).Material ??= new Material("image");

    /// <summary>
    /// The component order must match the one Apply uses to rebuild the colour.
    /// </summary>
    internal static Vector4 ToVector(Rgba colour) => new(colour.R, colour.G, colour.B, colour.A);
}
