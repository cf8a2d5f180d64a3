namespace Cleargrid.Engine.Audio;

/// <summary>
/// A sound made by code: mono samples in [-1, 1], synthesized the first time an audio output asks for them,
/// so headless runs never synthesize.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly Func<int, float[]> _synthesize;
    private float[]? _samples;

    public AudioClip(string name, double seconds, Func<int, float[]> synthesize, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Seconds = seconds;
        SampleRate = sampleRate;
        _synthesize = synthesize ?? throw new ArgumentNullException(nameof(synthesize));
    }

    public string Name { get; }

    public double Seconds { get; }

    public int SampleRate { get; }

    /// <summary>The samples, made on first use; the synthesizer is given the sample rate.</summary>
    public ReadOnlySpan<float> Samples => _samples ??= _synthesize(SampleRate);

    public override string ToString() => Name;
}
