using System.Numerics;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.Sequences;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// A backdrop of faint balls rising without end: each enabling starts afresh with two balls already on their
/// way and a new one from below every 0.5 to 1.2 s. Balls come from the pool and go back when they reach the top.
/// </summary>
public sealed class RiverOfBall : Behavior
{
    public const float StartY = -1000f;

    public const float EndY = 1500f;

    public const float HalfWidth = 400f;

    public const float Alpha = 0.2f;

    /// <summary>The pool template of one ball: a node with a <see cref="UiImage"/>.</summary>
    public string? templateBall;

    /// <summary>The pool the balls come from; when the scene sets none, the scene's first one.</summary>
    public NodePool? pool;

    /// <summary>Seconds a ball of size <paramref name="size"/> takes to rise: the big ones rise a little faster.</summary>
    public static float RiseSeconds(float size) => 50f - (3.5f * size);

    public UiImage CreateRandomBall(float posY)
    {
        var template = templateBall ?? throw new InvalidOperationException($"{this} has no templateBall");
        var source = Pool;
        var ball = source.Take(template, Node);
        var image = ball.Require<UiImage>();
        image.Color = Rgba.White.WithAlpha(Alpha);
        var size = DecorRandom.Range(0.1f, 1f);
        ball.LocalScale = new Vector3(size, size, size);
        ball.MoveLocalTo(new Vector3(DecorRandom.Range(-HalfWidth, HalfWidth), posY, 0f), 0f);
        ball.MoveLocalYTo(EndY, RiseSeconds(size)).OnDone(() => source.Return(ball));
        ball.Active = true;
        return image;
    }

    public IEnumerator<Wait> PlayBall()
    {
        yield return Wait.EndOfFrame;
        CreateRandomBall(StartY);
        yield return Wait.Seconds(DecorRandom.Range(0.5f, 1.2f));
        Run(PlayBall());
    }

    protected override void OnActivated()
    {
        // The balls of an earlier run stop here: their rise is killed, so they are never moved or returned again.
        foreach (var child in Node.Children.ToArray())
        {
            Runtime.Tweens.KillAll(child);
            child.Destroy();
            if (!IsMissing(pool) && pool.IsLent(child))
            {
                // A destroyed node given back is only forgotten by the pool, never reused.
                pool.Return(child);
            }
        }

        CreateRandomBall(-500f);
        CreateRandomBall(200f);
        Run(PlayBall());
    }

    protected override void OnDeactivated() => StopAllRoutines();

    private NodePool Pool => pool ??= Runtime.FindFirst<NodePool>() ?? throw new InvalidOperationException($"{this} found no object pool");
}
