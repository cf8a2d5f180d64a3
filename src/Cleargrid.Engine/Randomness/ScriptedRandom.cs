/*
 * Replays queued values through the two Range overloads, so a test decides each result in advance.
 * Integers and floats wait in separate first-in, first-out queues, filled by the constructor and
 * topped up by the Add methods. A draw that finds its queue empty, or whose value does not fit the
 * requested range, throws instead of substituting a number.
 */
namespace Cleargrid.Engine.Randomness;

/// <summary>
/// A test source that returns scripted results in order: integers for the integer range, floats for the float range.
/// Every call counts as a draw; an empty integer range returns its minimum without using a scripted value.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _integers;
    private readonly Queue<float> _floats;

    public ScriptedRandom(params int[] integers)
        : this(integers, [])
    {
    }

    public ScriptedRandom(IEnumerable<int> integers, IEnumerable<float> floats)
    {
        ArgumentNullException.ThrowIfNull(integers);
        ArgumentNullException.ThrowIfNull(floats);
        _integers = new Queue<int>(integers);
        _floats = new Queue<float>(floats);
    }

    public int Draws => IntegerDraws + FloatDraws;

    public int IntegerDraws { get; private set; }

    public int FloatDraws { get; private set; }

    public int RemainingIntegers => _integers.Count;

    public int RemainingFloats => _floats.Count;

    public void AddIntegers(params int[] values)
    {
        foreach (var value in values)
        {
            _integers.Enqueue(value);
        }
    }

    public void AddFloats(params float[] values)
    {
        foreach (var value in values)
        {
            _floats.Enqueue(value);
        }
    }

    public int Range(int min, int max)
    {
        // Counted before any check, so empty ranges and failing draws count too, and the error
        // messages give the failing draw's own number, starting at 1.
        IntegerDraws++;
        if (max <= min)
        {
            return min;
        }

        if (!_integers.TryDequeue(out var value))
        {
            throw new InvalidOperationException(
                $"ScriptedRandom has no scripted integer left for Range({min}, {max}) (integer draw {IntegerDraws})");
        }

        // The upper end is exclusive: for Range(0, 3) a scripted 2 passes and a 3 throws. The
        // value has already left the queue by then.
        if (value < min || value >= max)
        {
            throw new InvalidOperationException(
                $"scripted integer {value} lies outside Range({min}, {max}) (integer draw {IntegerDraws})");
        }

        return value;
    }

    public float Range(float min, float max)
    {
        FloatDraws++;
        if (!_floats.TryDequeue(out var value))
        {
            throw new InvalidOperationException(
                $"ScriptedRandom has no scripted float left for Range({min}, {max}) (float draw {FloatDraws})");
        }

        // Both ends are allowed and may come in either order: Range(1, -1) accepts -1 through 1.
        if (value < Math.Min(min, max) || value > Math.Max(min, max))
        {
            throw new InvalidOperationException(
                $"scripted float {value} lies outside Range({min}, {max}) (float draw {FloatDraws})");
        }

        return value;
    }
}
