using Cleargrid.Engine.Randomness;

namespace Cleargrid.Tests.Game;

/// <summary>The run's random source for a test: seeded, until a test hands it a script to force the next draws.</summary>
public sealed class SwitchableRandom(ulong seed) : IRandomSource
{
    private readonly SeededRandom _seeded = new(seed);
    private IRandomSource? _forced;

    public int IntegerDraws { get; private set; }

    public int FloatDraws { get; private set; }

    public ScriptedRandom? Script => _forced as ScriptedRandom;

    /// <summary>From now on the integer draws come from <paramref name="integers"/> (and floats from <paramref name="floats"/>).</summary>
    public ScriptedRandom Force(IEnumerable<int> integers, IEnumerable<float>? floats = null)
    {
        var script = new ScriptedRandom(integers, floats ?? []);
        _forced = script;
        return script;
    }

    /// <summary>Back to the seeded source.</summary>
    public void Release() => _forced = null;

    public void ResetCounts()
    {
        IntegerDraws = 0;
        FloatDraws = 0;
    }

    public int Range(int min, int max)
    {
        IntegerDraws++;
        return (_forced ?? _seeded).Range(min, max);
    }

    public float Range(float min, float max)
    {
        FloatDraws++;

        // Scripts force integer draws; the board's grey-out delays stay seeded.
        return _forced is ScriptedRandom { RemainingFloats: > 0 } script ? script.Range(min, max) : _seeded.Range(min, max);
    }
}
