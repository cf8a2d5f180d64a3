/*
 * Steps the engine by hand through the life of a ParticleBurst, from activation to the single stop
 * message its node receives. StopCounter sits on the same node as the burst and counts those
 * messages. A second test uses a run with a counting random source to show that effects leave the
 * game's own source alone.
 */
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Effects;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Randomness;

namespace Cleargrid.Engine.Tests.Effects;

public sealed class ParticleBurstTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    [Fact]
    public void A_burst_plays_when_activated_stops_after_its_longest_life_and_tells_its_node()
    {
        var node = _engine.Runtime.CreateNode("burst");
        // Switched off until the burst is set up, so that activation is what starts it.
        node.Active = false;
        var burst = node.Add<ParticleBurst>();
        burst.Lifetime = new(0.2f, 0.5f);
        var handler = node.Add<StopCounter>();

        node.Active = true;
        Assert.True(burst.IsPlaying);
        Assert.Equal(burst.Count, burst.Particles.Length);
        _engine.Step(20);
        // After 20 frames, a third of a second, the particle has either moved or already ended,
        // since lives range from 12 to 30 frames.
        Assert.True(burst.Particles[0].Position != default || !burst.Particles[0].IsAlive);

        // Now 32 frames have passed, about 0.53 seconds, just over the longest life of 0.5.
        _engine.Step(12);
        Assert.False(burst.IsPlaying);
        Assert.Equal(1, handler.Stops);
        // Further frames must not repeat the message.
        _engine.Step(10);
        Assert.Equal(1, handler.Stops);
    }

    [Fact]
    public void Effects_never_draw_from_the_games_random_source()
    {
        var counting = new CountingRandom(new SeededRandom(1));
        using var run = new TestRun((store, log) => new Runtime(store, counting, log));
        run.Runtime.CreateNode("burst").Add<ParticleBurst>();
        run.Step(60);

        Assert.Equal(0, counting.Draws);
    }

    public void Dispose() => _engine.Dispose();

    private sealed class StopCounter : Behavior, IEffectStopHandler
    {
        public int Stops { get; private set; }

        public void OnEffectStopped() => Stops++;
    }
}
