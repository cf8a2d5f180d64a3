using Cleargrid.Engine.Randomness;

namespace Cleargrid.Lab.Play;

/// <summary>The engine's one random source, started afresh from each game's seed, so one engine plays many games.</summary>
internal sealed class GameRandom : IRandomSource
{
    private SeededRandom _source = new(0);

    public void Restart(ulong seed) => _source = new SeededRandom(seed);

    public int Range(int min, int max) => _source.Range(min, max);

    public float Range(float min, float max) => _source.Range(min, max);
}
