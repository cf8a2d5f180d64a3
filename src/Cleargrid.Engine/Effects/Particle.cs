using System.Numerics;

namespace Cleargrid.Engine.Effects;

/// <summary>One particle of a burst, in its node's local units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Rotation;
    public float Spin;

    public readonly bool IsAlive => Age < Life;

    /// <summary>0 when born, 1 when gone.</summary>
    public readonly float Progress => Life <= 0f ? 1f : Math.Clamp(Age / Life, 0f, 1f);
}
