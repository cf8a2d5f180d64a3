using System.Numerics;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// A pooled praise word (a <see cref="SpriteView"/> on the same node): it pops up, drifts upwards, fades and goes
/// back to its pool by itself. The sprite is drawn at its pixel size in canvas units under any parent.
/// </summary>
public sealed class PraiseText : Behavior, IPooled
{
    public const float ShowSeconds = 1.2f;

    private const float PopSeconds = 0.25f;

    private const float FadeInSeconds = 0.1f;

    private const float FadeOutSeconds = 0.3f;

    /// <summary>Canvas units of drift over the whole showing.</summary>
    private const float Drift = 50f;

    private float _age;
    private bool _playing;
    private Vector3 _base;
    private Vector3 _written;
    private bool _placed;

    /// <summary>The pool the node came from; set by the template that builds it, else the scene's first pool.</summary>
    public NodePool? Pool { get; set; }

    public bool IsPlaying => _playing;

    public void OnTaken()
    {
        _age = 0f;
        _playing = true;
        _placed = false;
        Node.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        if (Node.Get<SpriteView>() is { } view)
        {
            view.Alpha = 0f;
        }
    }

    public void OnReturned() => _playing = false;

    protected override void OnFrame()
    {
        if (!_playing)
        {
            return;
        }

        // Whoever took the word places it after taking it; a position this behaviour did not write is the new base.
        if (!_placed || Node.LocalPosition != _written)
        {
            _base = Node.LocalPosition;
            _placed = true;
        }

        _age += DeltaTime;
        var canvasUnit = 1f / (CanvasSpace.UnitsPerWorldUnit * MathF.Max(Node.Parent?.WorldScale.Y ?? 1f, 1e-6f));
        var pop = Easing.Apply(Ease.OutBack, Math.Clamp(_age / PopSeconds, 0f, 1f));
        Node.LocalScale = new Vector3(0.3f + (0.7f * pop), 0.3f + (0.7f * pop), 1f);
        _written = _base + new Vector3(0f, Drift * canvasUnit * Easing.Apply(Ease.OutQuad, Math.Clamp(_age / ShowSeconds, 0f, 1f)), 0f);
        Node.LocalPosition = _written;
        if (Node.Get<SpriteView>() is { } view)
        {
            if (view.Sprite is { } sprite)
            {
                view.Size = new Vector2(sprite.Width, sprite.Height) * canvasUnit;
            }

            var fadeIn = Math.Clamp(_age / FadeInSeconds, 0f, 1f);
            var fadeOut = Math.Clamp((ShowSeconds - _age) / FadeOutSeconds, 0f, 1f);
            view.Alpha = MathF.Min(fadeIn, fadeOut);
        }

        if (_age >= ShowSeconds)
        {
            _playing = false;
            GoBack();
        }
    }

    private void GoBack()
    {
        NodePool.ReturnOrHide(Pool ?? Runtime.FindFirst<NodePool>(), Node);
    }
}
