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
/// It runs all through play, so it moves its balls itself and the pool holds from the start as many as can be on
/// their way at once: a frame of it allocates nothing.
/// </summary>
public sealed class RiverOfBall : Behavior
{
    public const float StartY = -1000f;

    public const float EndY = 1500f;

    public const float HalfWidth = 400f;

    public const float Alpha = 0.2f;

    /// <summary>From this height up the balls fade, so that they stay faint behind the score above the board.</summary>
    public const float FadeFromY = 560f;

    /// <summary>From this height up a ball keeps only <see cref="FaintShare"/> of its opacity.</summary>
    public const float FadeToY = 700f;

    public const float FaintShare = 0.3f;

    /// <summary>The most balls on their way at once: the two of an enabling, and one every 0.5 s for the slowest rise.</summary>
    public static readonly int MostBallsAlive = 2 + (int)MathF.Ceiling(RiseSeconds(0.1f) / 0.5f);

    // Sized when it first runs: a scene that never shows it (a lab game) pays nothing for it.
    private readonly List<Rise> _rising = [];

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
        image.Color = Rgba.White.WithAlpha(AlphaAt(posY));
        var size = DecorRandom.Range(0.1f, 1f);
        ball.LocalScale = new Vector3(size, size, size);
        ball.LocalPosition = new Vector3(DecorRandom.Range(-HalfWidth, HalfWidth), posY, 0f);
        _rising.Add(new Rise(ball, image, posY, Runtime.Time, RiseSeconds(size)));
        ball.Active = true;
        return image;
    }

    /// <summary>The opacity of a ball at height <paramref name="y"/>: <see cref="Alpha"/> low down, fading to a share of it behind the score.</summary>
    public static float AlphaAt(float y)
    {
        var fade = Math.Clamp((y - FadeFromY) / (FadeToY - FadeFromY), 0f, 1f);
        return Alpha * (1f - ((1f - FaintShare) * fade));
    }

    /// <summary>A ball from below a frame after each wait, without end.</summary>
    public IEnumerator<Wait> PlayBall()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            CreateRandomBall(StartY);
            yield return Wait.Seconds(DecorRandom.Range(0.5f, 1.2f));
        }
    }

    /// <summary>Each ball eases out towards the top, and goes back to the pool in the frame it gets there.</summary>
    protected override void OnFrame()
    {
        var now = Runtime.Time;
        var kept = 0;
        for (var i = 0; i < _rising.Count; i++)
        {
            var rise = _rising[i];
            var ball = rise.Ball;
            if (ball.IsDestroyed)
            {
                continue;
            }

            var elapsed = now - rise.Start;
            var position = ball.LocalPosition;
            if (elapsed >= rise.Seconds)
            {
                ball.LocalPosition = position with { Y = EndY };
                Pool.Return(ball);
                continue;
            }

            var progress = Easing.Apply(Ease.OutQuad, (float)(elapsed / rise.Seconds));
            var y = rise.FromY + ((EndY - rise.FromY) * progress);
            ball.LocalPosition = position with { Y = y };
            rise.Image.Alpha = AlphaAt(y);
            _rising[kept++] = rise;
        }

        _rising.RemoveRange(kept, _rising.Count - kept);
    }

    protected override void OnActivated()
    {
        // The balls of an earlier run stop here: they are never moved or returned again.
        _rising.Clear();
        foreach (var child in Node.Children.ToArray())
        {
            child.Destroy();
            if (!IsMissing(pool) && pool.IsLent(child))
            {
                // A destroyed node given back is only forgotten by the pool, never reused.
                pool.Return(child);
            }
        }

        _rising.EnsureCapacity(MostBallsAlive);
        Node.ReserveChildren(MostBallsAlive);
        Pool.Prepare(templateBall ?? throw new InvalidOperationException($"{this} has no templateBall"), MostBallsAlive);
        CreateRandomBall(-500f);
        CreateRandomBall(200f);
        Run(PlayBall());
    }

    protected override void OnDeactivated() => StopAllRoutines();

    private readonly record struct Rise(Node Ball, UiImage Image, float FromY, double Start, float Seconds);

    private NodePool Pool => pool ??= Runtime.FindFirst<NodePool>() ?? throw new InvalidOperationException($"{this} found no object pool");
}
