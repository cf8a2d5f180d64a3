using System.Numerics;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// A pooled praise word (a <see cref="SpriteView"/> on the same node): it pops up, drifts upwards, fades and goes
/// back to its pool by itself, all as engine animations started when it is taken. The sprite is drawn at its pixel
/// size in canvas units under any parent.
/// </summary>
public sealed class PraiseText : Behavior, IPooled
{
    public const float ShowSeconds = 1.2f;

    private const float PopSeconds = 0.25f;

    private const float FadeInSeconds = 0.1f;

    private const float FadeOutSeconds = 0.3f;

    private const float StartScale = 0.3f;

    /// <summary>Canvas units of drift over the whole showing.</summary>
    private const float Drift = 50f;

    private float _drifted;
    private bool _playing;

    /// <summary>The pool the node came from; set by the template that builds it, else the scene's first pool.</summary>
    public NodePool? Pool { get; set; }

    public bool IsPlaying => _playing;

    public void OnTaken()
    {
        _playing = true;
        _drifted = 0f;
        Node.LocalScale = new Vector3(StartScale, StartScale, 1f);
        Node.ScaleTo(new Vector3(1f, 1f, 1f), PopSeconds).WithEase(Ease.OutBack);

        // The drift moves by steps rather than to a point: whoever took the word places it after taking it.
        Runtime.Tweens.Number(0f, Drift, ShowSeconds, DriftTo, this).OnDone(GoBack);
        if (Node.Get<SpriteView>() is { } view)
        {
            view.Alpha = 0f;
            view.FadeTo(1f, FadeInSeconds).WithEase(Ease.Linear);
            view.FadeTo(0f, FadeOutSeconds).WithEase(Ease.Linear).WithDelay(ShowSeconds - FadeOutSeconds);
        }
    }

    public void OnReturned()
    {
        _playing = false;
        Runtime.Tweens.KillAll(this);
        Runtime.Tweens.KillAll(Node);
        if (Node.Get<SpriteView>() is { } view)
        {
            Runtime.Tweens.KillAll(view);
        }
    }

    private void DriftTo(float drift)
    {
        var canvasUnit = 1f / (CanvasSpace.UnitsPerWorldUnit * MathF.Max(Node.Parent?.WorldScale.Y ?? 1f, 1e-6f));
        Node.LocalPosition += new Vector3(0f, (drift - _drifted) * canvasUnit, 0f);
        _drifted = drift;
        if (Node.Get<SpriteView>() is { Sprite: { } sprite } view)
        {
            view.Size = new Vector2(sprite.Width, sprite.Height) * canvasUnit;
        }
    }

    private void GoBack()
    {
        _playing = false;
        NodePool.ReturnOrHide(Pool ?? Runtime.FindFirst<NodePool>(), Node);
    }
}
