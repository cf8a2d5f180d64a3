using System.Numerics;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Presentation;

/// <summary>Grows its node from small to its own scale with a little overshoot each time the node is shown.</summary>
public sealed class PopIn : Behavior
{
    private Vector3? _restScale;

    /// <summary>The start, as a share of the node's own scale.</summary>
    public float From { get; set; } = 0.3f;

    public float Seconds { get; set; } = 0.3f;

    public double Delay { get; set; }

    protected override void OnActivated()
    {
        // The scale the builder gave the node is its rest scale; read it on the first showing, after the builder is done.
        var rest = _restScale ??= Node.LocalScale;
        Runtime.Tweens.KillAll(Node);
        Node.LocalScale = rest * From;
        Node.ScaleTo(rest, Seconds).WithDelay(Delay).WithEase(Ease.OutBack);
    }
}
