namespace Cleargrid.Engine.Randomness;

/// <summary>Passes every draw to an inner source and counts them, so a test can tell how much randomness a step used.</summary>
public sealed class CountingRandom(IRandomSource inner) : IRandomSource
{
    private readonly IRandomSource _inner = inner ?? throw new ArgumentNullException(nameof(inner));

    public int Draws => IntegerDraws + FloatDraws;

    public int IntegerDraws { get; private set; }

    public int FloatDraws { get; private set; }

    public int Range(int min, int max)
    {
        IntegerDraws++;
        return _inner.Range(min, max);
    }

    public float Range(float min, float max)
    {
        FloatDraws++;
        return _inner.Range(min, max);
    }
}
