/*
 * Checks tweens through the values they leave on nodes and images, and through their callbacks.
 * Each test starts an animation on a target, advances the engine by a number of fixed steps and
 * compares the result with one worked out by hand. Sixty steps make one second, so step counts
 * convert directly into a share of the duration. xUnit builds a new instance for each test, which
 * gives each its own engine and target node, and Dispose ends that engine.
 */
using System.Numerics;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Engine.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly Node _node;

    public TweenTests() => _node = _engine.Runtime.CreateNode("target");

    [Fact]
    public void The_default_ease_is_out_quadratic()
    {
        var tween = _node.MoveLocalXTo(10f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);

        _engine.Step(15);
        var t = 0.25f;
        // Fifteen steps are a quarter of the second: 10 × 0.25 × 1.75 = 4.375, where a linear ease
        // would give 2.5.
        Assert.Equal(10f * t * (2f - t), _node.LocalPosition.X, 3);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_the_callback_at_once()
    {
        var done = 0;
        var tween = _node.ScaleTo(new Vector3(0.7f, 0.7f, 1f), 1f).OnDone(() => done++);
        _engine.Step(3);

        tween.Kill(complete: true);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1f), _node.LocalScale);
        Assert.Equal(1, done);

        // Steps well past the one-second duration, so a tween still playing would run the callback
        // a second time. Asking a finished tween to complete again is an error, unlike the
        // repeated plain Kill in the next test.
        _engine.Step(100);
        Assert.Equal(1, done);
        Assert.Throws<InvalidOperationException>(() => tween.Kill(complete: true));
    }

    [Fact]
    public void Kill_without_completion_leaves_the_value_where_it_is()
    {
        var done = false;
        var tween = _node.MoveLocalYTo(6f, 1f).WithEase(Ease.Linear).OnDone(() => done = true);
        _engine.Step(30);
        tween.Kill();
        tween.Kill();
        // The kill came halfway, at 3 of 6. These steps would carry a live tween to its end and
        // run the callback.
        _engine.Step(60);
        Assert.Equal(3f, _node.LocalPosition.Y, 3);
        Assert.False(done);
    }

    [Fact]
    public void A_rotation_with_ten_reverse_loops_ends_where_it_started()
    {
        _node.LocalRotation = 15f;
        var done = false;
        _node.RotateTo(90f, 0.2f).WithLoops(10, LoopMode.Reverse).OnDone(() => done = true);
        // Ten loops of 0.2 s take 120 steps. After 60, five loops are over and the rotation is at
        // the far end; an even number of loops brings it back to 15.
        _engine.Step(60);
        Assert.NotEqual(15f, _node.LocalRotation);
        _engine.Step(60);
        Assert.True(done);
        Assert.Equal(15f, _node.LocalRotation);
    }

    [Fact]
    public void Restart_loops_begin_again_from_the_start_value()
    {
        _node.MoveLocalXTo(1f, 0.5f).WithEase(Ease.Linear).WithLoops(3);
        // 45 steps are 0.75 s, halfway through the second loop. A loop that went on from the last
        // end value would read 1.5 here.
        _engine.Step(45);
        Assert.Equal(0.5f, _node.LocalPosition.X, 3);
        _engine.Step(60);
        Assert.Equal(1f, _node.LocalPosition.X);
    }

    [Fact]
    public void Zero_duration_with_zero_delay_applies_when_created()
    {
        var image = _node.Add<UiImage>();
        var done = false;
        image.FadeTo(0.25f, 0f).OnDone(() => done = true);
        Assert.Equal(0.25f, image.Alpha);

        // What is set after it stands: finishing runs the callbacks without applying the value again.
        image.Alpha = 0.5f;
        _engine.Step();
        Assert.True(done);
        Assert.Equal(0.5f, image.Alpha);
    }

    [Fact]
    public void A_zero_length_animation_given_a_delay_or_loops_waits_and_plays_like_any_other()
    {
        _node.LocalScale = Vector3.One;
        _node.ScaleTo(0f, 0f).WithDelay(0.5);
        // A zero-length tween applies its value at creation, so the start value has to be in place
        // again once WithDelay returns.
        Assert.Equal(Vector3.One, _node.LocalScale);
        // The delay takes 30 steps; one more lets the change show.
        _engine.Step(31);
        Assert.Equal(Vector3.Zero, _node.LocalScale);

        var image = _node.Add<UiImage>();
        // Two reverse loops go to 0 and back to 1, so the image ends at its starting alpha.
        image.FadeTo(0f, 0f).WithLoops(2, LoopMode.Reverse);
        Assert.Equal(1f, image.Alpha);
        _engine.Step();
        Assert.Equal(1f, image.Alpha);
    }

    [Fact]
    public void Killing_a_target_with_completion_leaves_animations_its_callbacks_start()
    {
        var chained = 0;
        _node.MoveLocalXTo(1f, 1f).OnDone(() => _node.MoveLocalXTo(10f, 1f).OnDone(() => chained++));
        // Completing the first tween runs its callback during KillAll, and that starts another
        // tween on the same node. KillAll must leave the newcomer alone: X stays at 1 instead of
        // jumping to 10, and the inner callback has not run.
        _engine.Runtime.Tweens.KillAll(_node, complete: true);
        Assert.Equal(1f, _node.LocalPosition.X);
        Assert.Equal(0, chained);
        Assert.True(_engine.Runtime.Tweens.IsAnimating(_node));
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_has_passed()
    {
        _node.LocalPosition = new Vector3(2f, 0f, 0f);
        _node.MoveLocalXTo(4f, 0.5f).WithDelay(0.5).WithEase(Ease.Linear);
        // Moves the node after the tween was created, to show that the start value is read when
        // the delay ends. Halfway from 3 to 4 is 3.5; a start of 2 taken at creation would give 3.
        _node.LocalPosition = new Vector3(3f, 0f, 0f);
        _engine.Step(30);
        Assert.Equal(3f, _node.LocalPosition.X);
        _engine.Step(15);
        Assert.Equal(3.5f, _node.LocalPosition.X, 3);
    }

    [Fact]
    public void An_integer_animation_reports_each_value_through_its_update_callback()
    {
        var seen = new List<int>();
        _engine.Runtime.Tweens.Integer(0, 5, 5f / 60f, seen.Add).WithEase(Ease.Linear);
        _engine.Step(8);
        // One unit passes per step. The start value 0 is not reported, and the three steps after
        // the end add no repeats.
        Assert.Equal([1, 2, 3, 4, 5], seen);
    }

    [Fact]
    public void Every_animation_of_one_target_is_killed_together()
    {
        var image = _node.Add<UiImage>();
        _node.MoveLocalXTo(1f, 1f);
        _node.ScaleTo(2f, 1f);
        image.FadeTo(0f, 1f);

        // The image sits on the same node but is a target of its own, so its fade is neither
        // counted nor killed.
        Assert.Equal(2, _engine.Runtime.Tweens.KillAll(_node, complete: true));
        Assert.Equal(1f, _node.LocalPosition.X);
        Assert.Equal(new Vector3(2f), _node.LocalScale);
        Assert.True(_engine.Runtime.Tweens.IsAnimating(image));
    }

    [Fact]
    public void A_material_value_animates_only_the_image_that_owns_the_copy()
    {
        var shared = new Material("block");
        var first = _engine.Runtime.CreateNode("a").Add<UiImage>();
        var second = _engine.Runtime.CreateNode("b").Add<UiImage>();
        first.Material = shared;
        second.Material = shared;
        // Swaps the shared material for a copy on this image only; without it the animation would
        // have no copy of its own to write to.
        first.OwnMaterial();

        first.MaterialTo("_GrayscaleAmount", 1f, 0.5f);
        _engine.Step(30);
        Assert.Equal(1f, first.Material!.GetFloat("_GrayscaleAmount"));
        Assert.Equal(0f, shared.GetFloat("_GrayscaleAmount"));

        // Given a shared material again, the image copies it again rather than writing into it.
        first.Material = shared;
        first.OwnMaterial().SetFloat("_GrayscaleAmount", 0.5f);
        Assert.Equal(0f, shared.GetFloat("_GrayscaleAmount"));
    }

    [Fact]
    public void Animations_of_a_destroyed_node_stop_quietly()
    {
        var done = false;
        _node.MoveLocalXTo(1f, 0.5f).OnDone(() => done = true);
        _node.Destroy();
        _engine.Step(60);
        Assert.False(done);
        // The tween must leave the playing list too, beyond keeping its callback from running.
        Assert.Equal(0, _engine.Runtime.Tweens.PlayingCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_duration_is_refused_with_a_message(float duration)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _node.ScaleTo(1f, duration));
        Assert.Contains("duration", error.Message);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InExpo)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Four decimals absorb float rounding but still catch a real offset: the usual exponential
        // formula gives 2^-10, about 0.001, at zero and would fail. Values between the ends are
        // not checked, since eases such as OutBack overshoot there.
        Assert.Equal(0f, Easing.Apply(ease, 0f), 4);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 4);
    }

    public void Dispose() => _engine.Dispose();
}
