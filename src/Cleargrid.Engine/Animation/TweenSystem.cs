using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Animation;

/// <summary>Advances every value animation once a frame, after the delayed calls.</summary>
public sealed class TweenSystem
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _playing = [];

    internal TweenSystem(Runtime runtime) => _runtime = runtime;

    public int PlayingCount => _playing.Count;

    /// <summary>Animates a plain number, reported through <paramref name="onValue"/>; killed with <paramref name="target"/> when that is a node or behaviour.</summary>
    public Tween Number(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(new Tween(TweenChannel.Number, target, OwnerOf(target), new Vector4(to, 0, 0, 0), duration, _runtime.Time, numberSetter: onValue, from: new Vector4(from, 0, 0, 0)));
    }

    /// <summary>Animates an integer (rounded), reported through <paramref name="onValue"/> at every step.</summary>
    public Tween Integer(int from, int to, float duration, Action<int> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(new Tween(TweenChannel.Integer, target, OwnerOf(target), new Vector4(to, 0, 0, 0), duration, _runtime.Time, integerSetter: onValue, from: new Vector4(from, 0, 0, 0)));
    }

    /// <summary>An animation of nothing: a timer whose completion callback runs after <paramref name="duration"/>.</summary>
    public Tween Timer(float duration, object? target = null) =>
        Add(new Tween(TweenChannel.Delay, target, OwnerOf(target), default, duration, _runtime.Time, from: default(Vector4)));

    /// <summary>Kills every playing animation of <paramref name="target"/>; returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;

        // Completion callbacks may start new animations of the same target; those are not part of this call.
        var count = _playing.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _playing[i];
            if (tween.IsPlaying && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public bool IsAnimating(object target)
    {
        foreach (var tween in _playing)
        {
            if (tween.IsPlaying && ReferenceEquals(tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    internal Tween Create(TweenChannel channel, object target, Node owner, Vector4 to, float duration, string? property = null) =>
        Add(new Tween(channel, target, owner, to, duration, _runtime.Time, property));

    internal void Advance()
    {
        var now = _runtime.Time;

        // Animations created by callbacks during this pass start counting from now and move on the next frame.
        var count = _playing.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _playing[i];
            if (!tween.IsPlaying)
            {
                continue;
            }

            if (tween.Owner is { IsDestroyed: true } || tween.Target is Behavior { IsDestroyed: true })
            {
                tween.Kill();
                continue;
            }

            tween.Advance(now);
        }

        var kept = 0;
        for (var i = 0; i < _playing.Count; i++)
        {
            if (_playing[i].IsPlaying)
            {
                _playing[kept++] = _playing[i];
            }
        }

        _playing.RemoveRange(kept, _playing.Count - kept);
    }

    private Tween Add(Tween tween)
    {
        _playing.Add(tween);
        if (tween.Duration == 0f && tween.Delay == 0)
        {
            tween.ApplyAtOnce();
        }

        return tween;
    }

    private static Node? OwnerOf(object? target) => target switch
    {
        Node node => node,
        Behavior behavior => behavior.Node,
        _ => null,
    };
}
