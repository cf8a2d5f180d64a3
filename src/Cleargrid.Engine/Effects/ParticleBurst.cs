using System.Numerics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Randomness;

namespace Cleargrid.Engine.Effects;

/// <summary>
/// A burst of particles from its node: they fly out, fall, shrink and fade. When the last one is gone the
/// burst stops and tells the <see cref="IEffectStopHandler"/> behaviours on its node. Its randomness is its own,
/// so effects never change the game's random sequence.
/// </summary>
public sealed class ParticleBurst : Behavior
{
    private Particle[] _particles = [];
    private int _count;
    private SeededRandom? _random;

    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>How many particles one play emits.</summary>
    public int Count { get; set; } = 14;

    /// <summary>Launch speed range, in local units per second.</summary>
    public Vector2 Speed { get; set; } = new(250f, 700f);

    /// <summary>Acceleration added every second, in local units (negative y falls).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -1800f);

    public Vector2 Lifetime { get; set; } = new(0.45f, 0.8f);

    /// <summary>Start size range, in local units.</summary>
    public Vector2 Size { get; set; } = new(22f, 46f);

    /// <summary>Launch directions are biased upward by this much of a unit vector.</summary>
    public float Lift { get; set; } = 0.6f;

    /// <summary>Starts the burst when the node becomes active, as pooled effects are.</summary>
    public bool PlayOnActivate { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        _random ??= new SeededRandom(unchecked((ulong)Sequence * 0x9E3779B97F4A7C15UL));
        if (_particles.Length < Count)
        {
            _particles = new Particle[Count];
        }

        _count = Count;
        for (var i = 0; i < _count; i++)
        {
            var angle = _random.Range(0f, MathF.Tau);
            var direction = Vector2.Normalize(new Vector2(MathF.Cos(angle), MathF.Sin(angle) + Lift));
            _particles[i] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = direction * _random.Range(Speed.X, Speed.Y),
                Life = _random.Range(Lifetime.X, Lifetime.Y),
                Size = _random.Range(Size.X, Size.Y),
                Rotation = _random.Range(0f, 360f),
                Spin = _random.Range(-540f, 540f),
            };
        }

        IsPlaying = _count > 0;
    }

    protected internal override void OnActivated()
    {
        if (PlayOnActivate)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying)
        {
            return;
        }

        var dt = DeltaTime;
        var alive = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var particle = ref _particles[i];
            if (!particle.IsAlive)
            {
                continue;
            }

            particle.Age += dt;
            particle.Velocity += Gravity * dt;
            particle.Position += particle.Velocity * dt;
            particle.Rotation += particle.Spin * dt;
            if (particle.IsAlive)
            {
                alive++;
            }
        }

        if (alive == 0)
        {
            IsPlaying = false;
            var behaviors = Node.Behaviors;
            for (var i = behaviors.Count - 1; i >= 0; i--)
            {
                (behaviors[i] as IEffectStopHandler)?.OnEffectStopped();
            }
        }
    }
}
