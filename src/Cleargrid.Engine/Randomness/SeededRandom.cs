using System.Numerics;
using System.Security.Cryptography;

namespace Cleargrid.Engine.Randomness;

/// <summary>
/// The deterministic run source: xoshiro128** seeded through SplitMix64, written out here so that one seed gives
/// the same run on every runtime version.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    /// <summary>Float draws pick one of 2^24 + 1 evenly spaced steps, so both ends are exactly reachable.</summary>
    internal const uint FloatSteps = 1u << 24;

    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public SeededRandom(ulong seed)
    {
        Seed = seed;
        var mix = seed;
        var low = SplitMix64(ref mix);
        var high = SplitMix64(ref mix);
        _s0 = (uint)low;
        _s1 = (uint)(low >> 32);
        _s2 = (uint)high;
        _s3 = (uint)(high >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            // The all-zero state is the generator's one fixed point.
            _s0 = 1;
        }
    }

    /// <summary>The seed this source started from; pass it to <c>--seed</c> to replay the run.</summary>
    public ulong Seed { get; }

    /// <summary>A source on a seed taken from the system's entropy; read <see cref="Seed"/> to log it.</summary>
    public static SeededRandom FromEntropy()
    {
        Span<byte> bytes = stackalloc byte[sizeof(ulong)];
        RandomNumberGenerator.Fill(bytes);
        return new SeededRandom(BitConverter.ToUInt64(bytes));
    }

    /// <summary>The generator's next raw 32-bit output.</summary>
    public uint NextUInt32()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        // The span of any two ints fits an unsigned 32-bit value.
        var span = unchecked((uint)(max - min));
        return unchecked(min + (int)Below(span));
    }

    public float Range(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
        {
            throw new ArgumentOutOfRangeException(nameof(min), $"Range({min}, {max}) needs finite ends");
        }

        return min == max ? min : FromStep(Below(FloatSteps + 1), min, max);
    }

    /// <summary>Maps step 0 to <paramref name="min"/> and step <see cref="FloatSteps"/> to <paramref name="max"/>, exactly.</summary>
    internal static float FromStep(uint step, float min, float max)
    {
        if (step == 0)
        {
            return min;
        }

        if (step >= FloatSteps)
        {
            return max;
        }

        // Double arithmetic keeps a range as wide as the float type itself from overflowing.
        var value = (float)(min + (((double)max - min) * step / FloatSteps));
        return Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>A uniform value in [0, bound), without modulo bias (multiply-shift with rejection).</summary>
    private uint Below(uint bound)
    {
        var product = (ulong)NextUInt32() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt32() * bound;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    private static ulong SplitMix64(ref ulong state)
    {
        unchecked
        {
            state += 0x9E3779B97F4A7C15UL;
            var z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
