/*
 * Break effects are taken from a pool, stepped until their particles stop and then checked for
 * having gone back. The constructor registers one template per block colour and keeps the names,
 * which the tests pass to Pool.Take. The last two tests build small nodes with
 * RecycleParticleOnStop by hand, to cover an effect not told its pool and one that no pool lent
 * out.
 */
using Cleargrid.Art;
using Cleargrid.Engine.Effects;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Presentation;

public sealed class BreakEffectsTests : IDisposable
{
    private readonly PresentationFixture _game = new();

    public BreakEffectsTests() => Names = BreakEffects.Register(_game.Pool, _game.Art);

    /// <summary>
    /// In the order of Palette.Blocks: name i belongs to colour i, and the tests index both alike.
    /// </summary>
    private IReadOnlyList<string> Names { get; }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_block_colour_has_a_burst_of_its_own_colour()
    {
        Assert.Equal(Palette.Blocks.Count, Names.Count);
        for (var i = 0; i < Names.Count; i++)
        {
            Assert.Equal($"break-{i}", Names[i]);
            var burst = _game.Pool.Take(Names[i], _game.Canvas).Require<ParticleBurst>();

            Assert.Equal(Palette.Blocks[i], burst.Color);
            // No frame has been stepped, so taking an effect must itself start the burst.
            Assert.True(burst.IsPlaying);

            // Shards the size of a fraction of a 120-unit cell.
            Assert.InRange(burst.Size.Y, 10f, 120f);
        }
    }

    [Fact]
    public void A_break_effect_goes_back_to_its_pool_when_its_burst_ends()
    {
        var effect = _game.Pool.Take(Names[2], _game.Canvas);
        var burst = effect.Require<ParticleBurst>();
        Assert.True(_game.Pool.IsLent(effect));

        _game.StepUntil(() => !burst.IsPlaying, limit: 120);

        Assert.False(_game.Pool.IsLent(effect));
        Assert.False(effect.Active);
        // Going back also moves the node from the canvas to the pool's own node, so it no longer
        // depends on the parent it was lent to.
        Assert.Same(_game.Pool.Node, effect.Parent);

        var again = _game.Pool.Take(Names[2], _game.Canvas);

        // The returned node is reused, so its burst and those of its children must start afresh
        // although they had already ended.
        Assert.Same(effect, again);
        Assert.True(burst.IsPlaying);
        Assert.All(again.Children, child => Assert.True(child.Require<ParticleBurst>().IsPlaying));
        // A second round shows that the return works again after reuse.
        _game.StepUntil(() => !_game.Pool.IsLent(again), limit: 120);
    }

    [Fact]
    public void A_whole_cleared_row_of_effects_comes_back()
    {
        // The names repeat when there are fewer than 16 colours, so the pool must hand out several
        // copies of one template. ToList matters: a lazy sequence would take new effects each time
        // it was read.
        var effects = Enumerable.Range(0, 16).Select(i => _game.Pool.Take(Names[i % Names.Count], _game.Canvas)).ToList();
        Assert.Equal(16, _game.Pool.LentCount);

        _game.StepUntil(() => _game.Pool.LentCount == 0, limit: 120);

        Assert.All(effects, e => Assert.False(e.Active));
        Assert.Equal(16, effects.Distinct().Count());
    }

    [Fact]
    public void Without_its_pool_set_an_effect_goes_back_to_the_scene_pool()
    {
        _game.Pool.Register("plain", parent =>
        {
            var node = parent.CreateChild("plain");
            node.Add<ParticleBurst>().Lifetime = new(0.1f, 0.2f);
            // Nothing tells this component its pool, so it has to find the scene's pool by itself.
            // The lifetime of 0.1 to 0.2 keeps the wait short.
            node.Add<RecycleParticleOnStop>();
            return node;
        });
        var effect = _game.Pool.Take("plain", _game.Canvas);

        _game.StepUntil(() => !_game.Pool.IsLent(effect), limit: 60);

        Assert.False(effect.Active);
    }

    [Fact]
    public void An_effect_that_no_pool_lent_out_is_hidden_when_it_stops()
    {
        var node = _game.Canvas.CreateChild("placed");
        var burst = node.Add<ParticleBurst>();
        burst.Lifetime = new(0.1f, 0.2f);
        node.Add<RecycleParticleOnStop>();

        _game.StepUntil(() => !burst.IsPlaying, limit: 60);

        Assert.False(node.Active);
        // The log must name the node, so that an effect placed without a pool can be traced.
        Assert.Contains(_game.Log.Lines, line => line.Contains("'placed'", StringComparison.Ordinal));
    }
}
