/*
 * Runs a river of balls on a bare engine with scripted random draws, so that sizes, places and
 * waits are known numbers and can be checked to the frame. xUnit makes a new instance for each
 * case, and the constructor registers and loads a scene with a pool, a canvas and the river. A
 * test then takes the first step itself, after which the river's child nodes are its balls, and
 * goes on in frames of a sixtieth of a second.
 */
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Engine.UI;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Presentation;

public sealed class RiverOfBallTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-river-").FullName;
    private readonly Runtime _runtime;
    private RiverOfBall _river = null!;
    private NodePool _pool = null!;

    public RiverOfBallTests()
    {
        // Size then x for each ball, and the wait after each ball from below: the first two balls are sizes 1.0 and
        // 0.5, the next one 0.3 and then 0.8 s until the one after; later draws are all 0.8, whatever they are for.
        float[] draws = [1f, 0f, 0.5f, 100f, 0.3f, -50f, 0.8f, .. Enumerable.Repeat(0.8f, 1200)];
        var log = new MemoryLog();
        _runtime = new Runtime(new FileKeyValueStore(_folder, log), new ScriptedRandom([], []), log, new ScriptedRandom([], draws));
        _runtime.Scenes.Register("River", runtime =>
        {
            _pool = runtime.CreateNode("pool").Add<NodePool>();
            _pool.Register("ball", parent => SceneKit.Image(parent, "ball", null, Engine.Graphics.Rgba.White, default, new(160f, 160f)).Node);
            var canvas = SceneKit.Canvas(runtime);
            _river = canvas.CreateChild("river").Add<RiverOfBall>();
            // Must be the name registered with the pool above, since the balls are made by that
            // factory.
            _river.templateBall = "ball";
            _river.pool = _pool;
        });
        _runtime.LoadScene("River");
    }

    [Fact]
    public void Enabled_two_faint_balls_are_on_their_way_and_new_ones_rise_from_below_a_frame_after_each_wait()
    {
        _runtime.Step(Frame);

        var balls = Balls();
        // Compares only the first three balls, rounded because they may already have moved a
        // little; StartY is not rounded, so it has to be a whole number. The scales below are
        // compared as a whole list, which also fixes the count at three.
        Assert.Equal([-500f, 200f, RiverOfBall.StartY], balls.Select(b => b.LocalPosition.Y).Take(2).Append(balls[2].LocalPosition.Y).Select(y => MathF.Round(y)));
        Assert.All(balls, b => Assert.Equal(RiverOfBall.Alpha, b.Require<UiImage>().Color.A));
        Assert.Equal([1f, 0.5f, 0.3f], balls.Select(b => b.LocalScale.X));

        // The drawn wait of 0.8 s ends in the 48th frame after the third ball, and at the end of that frame the fourth comes.
        Step(47);
        Assert.Equal(3, Balls().Count);
        Step(1);
        Assert.Equal(4, Balls().Count);
        Assert.Equal(RiverOfBall.StartY, Balls()[^1].LocalPosition.Y);
    }

    [Theory]
    [InlineData(-500f, 1f)]
    [InlineData(RiverOfBall.FadeFromY, 1f)]
    [InlineData(735f, RiverOfBall.FaintShare)] // the score's middle
    [InlineData(RiverOfBall.EndY, RiverOfBall.FaintShare)]
    public void A_ball_is_faint_behind_the_score_and_keeps_its_opacity_below_it(float y, float share)
    {
        Assert.Equal(RiverOfBall.Alpha * share, RiverOfBall.AlphaAt(y), 4);
    }

    [Fact]
    public void A_rising_ball_fades_as_it_passes_up_behind_the_score()
    {
        _runtime.Step(Frame);
        // The second ball starts near 200 and the first near -500, so this one has the shorter way
        // to the score.
        var ball = Balls()[1];
        var image = ball.Require<UiImage>();
        while (ball.LocalPosition.Y < RiverOfBall.FadeToY)
        {
            Step(60);
        }

        Assert.Equal(RiverOfBall.AlphaAt(ball.LocalPosition.Y), image.Color.A, 4);
        Assert.True(image.Color.A <= RiverOfBall.Alpha * RiverOfBall.FaintShare + 1e-4f);
    }

    [Fact]
    public void The_largest_ball_reaches_the_top_after_46_and_a_half_seconds_and_goes_back_to_the_pool()
    {
        _runtime.Step(Frame);
        var largest = Balls()[0];

        // As a float, Frame is a little more than 1/60, so the cast cuts 2783.9998 down to 2783.
        // With the first step that makes 2784 frames, or 46.4 s; the 7 below lead to frame 2791,
        // just past 46.5 s.
        Step((int)(46.4 / Frame));
        Assert.True(_pool.IsLent(largest) && largest.LocalPosition.Y < RiverOfBall.EndY);
        Step(7);
        Assert.False(_pool.IsLent(largest));
        Assert.Equal(RiverOfBall.EndY, largest.LocalPosition.Y);
        Assert.False(largest.Active);
    }

    [Fact]
    public void A_new_enabling_ends_the_old_balls_for_good_and_starts_afresh()
    {
        _runtime.Step(Frame);
        Step(60);
        var old = Balls();

        _river.Node.Active = false;
        _river.Node.Active = true;
        // 3000 frames at one ball every 49 (48 of waiting and one more) bring about 61 balls; a
        // second sequence still running would bring about as many again.
        Step(60 * 50);

        Assert.All(old, ball => Assert.True(ball.IsDestroyed && !_pool.IsLent(ball)));
        Assert.All(old, ball => Assert.False(_runtime.Tweens.IsAnimating(ball)));
        Assert.DoesNotContain(Balls(), old.Contains);

        // One sequence only: balls keep coming every 0.8 s and a frame, not twice as often.
        Assert.InRange(Balls().Count, 55, 62);
    }

    /// <summary>
    /// A folder that is still in use is left behind rather than failing a test that has passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Copies the children in their order, so a list taken earlier still holds the old balls after
    /// the river has dropped them.
    /// </summary>
    private List<Node> Balls() => [.. _river.Node.Children];

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _runtime.Step(Frame);
        }
    }
}
