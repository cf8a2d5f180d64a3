namespace Cleargrid.Engine.Audio;

/// <summary>
/// A sound made by code: mono samples in [-1, 1], synthesized the first time an audio output asks for them,
/// so headless runs never synthesize.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly Func<int, float[]> _synthesize;
    private readonly Func<int, ISampleSource>? _endless;
    private float[]? _samples;

    /// <param name="endless">
    /// How the clip sounds when it loops, given a seed for its variation: music that goes on differently each time
    /// round. Without it a loop repeats the samples exactly.
    /// </param>
    public AudioClip(string name, double seconds, Func<int, float[]> synthesize, int sampleRate = DefaultSampleRate, Func<int, ISampleSource>? endless = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Seconds = seconds;
        SampleRate = sampleRate;
        _synthesize = synthesize ?? throw new ArgumentNullException(nameof(synthesize));
        _endless = endless;
    }

    public string Name { get; }

    public double Seconds { get; }

    public int SampleRate { get; }

    /// <summary>The samples, made on first use; the synthesizer is given the sample rate.</summary>
    public ReadOnlySpan<float> Samples => _samples ??= _synthesize(SampleRate);

    /// <summary>How far, in semitones either way, each play of the clip may be pitched off; 0 for a clip that never varies.</summary>
    public float PitchSpread { get; init; }

    /// <summary>How far, in dB either way, each play of the clip may be louder or softer.</summary>
    public float GainSpread { get; init; }

    /// <summary>The clip as an endless sound, sample-accurate at every loop point; <paramref name="seed"/> picks its variation.</summary>
    public ISampleSource OpenLoop(int seed) => _endless?.Invoke(seed) ?? new ClipLoop(this);

    public override string ToString() => Name;
}
