using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Randomness;

namespace Cleargrid.Art;

/// <summary>
/// The music as it plays: bars of four seconds that go on without end, each chord's tail ringing on into the next
/// bar. Phrases of four chords come from a handful of calm progressions, and every bar gets a voicing and a
/// bell line of its own from the score's seed, so an hour of play never hears the same bar twice in a row of
/// minutes. Read on the sound thread; nothing here touches the run.
/// </summary>
internal sealed class CalmScore : ISampleSource
{
    public const double BarSeconds = 4;

    /// <summary>How long a bar's pad and bells ring on into the bars after it.</summary>
    private const double TailSeconds = 2.5;

    private const double PadSeconds = BarSeconds + 1.8;

    /// <summary>Chords as pitch classes above C, roots first.</summary>
    private static readonly int[][] s_chords =
    [
        [0, 4, 7, 11], // C major seventh
        [2, 5, 9, 0], // D minor seventh
        [4, 7, 11, 2], // E minor seventh
        [5, 9, 0, 4], // F major seventh
        [7, 11, 2, 9], // G with its sixth
        [9, 0, 4, 7], // A minor seventh
    ];

    /// <summary>Phrases, as indices into <see cref="s_chords"/>: C, Dm, Em, F, G, Am.</summary>
    private static readonly int[][] s_progressions =
    [
        [0, 5, 3, 4], [5, 3, 0, 4], [3, 4, 2, 5], [0, 2, 3, 0],
        [1, 4, 0, 5], [3, 0, 4, 5], [0, 3, 5, 4], [5, 1, 4, 0],
    ];

    /// <summary>The bells' notes: C major pentatonic, pitch classes above C.</summary>
    private static readonly int[] s_bellScale = [0, 2, 4, 7, 9];

    /// <summary>Semitones from A4 to the C below it.</summary>
    private const int MiddleC = -9;

    private readonly int _rate;
    private readonly SeededRandom _random;
    private readonly float[] _mix;
    private readonly int _barSamples;
    private int _progression = -1;
    private int _barInPhrase = 4;
    private int _read;

    public CalmScore(int sampleRate, int seed)
    {
        _rate = sampleRate;
        _random = new SeededRandom((ulong)(uint)seed);
        _barSamples = (int)Math.Round(BarSeconds * sampleRate);
        _mix = new float[_barSamples + (int)Math.Round(TailSeconds * sampleRate)];
        _read = _barSamples;
    }

    /// <summary>
    /// The first <paramref name="bars"/> bars as a clip that loops on itself: what still rings at its end is added
    /// to its start, as the endless score carries a tail into the next bar.
    /// </summary>
    public static float[] Closed(int sampleRate, int seed, int bars)
    {
        var score = new CalmScore(sampleRate, seed);
        var samples = new float[bars * score._barSamples];
        score.Read(samples);
        var tail = score._mix.AsSpan(score._barSamples);
        for (var i = 0; i < tail.Length; i++)
        {
            samples[i] += tail[i];
        }

        return samples;
    }

    public void Read(Span<float> buffer)
    {
        while (!buffer.IsEmpty)
        {
            if (_read == _barSamples)
            {
                NextBar();
            }

            var run = Math.Min(buffer.Length, _barSamples - _read);
            _mix.AsSpan(_read, run).CopyTo(buffer);
            buffer = buffer[run..];
            _read += run;
        }
    }

    /// <summary>What the next bar plays, drawn from the seed; <see cref="Read"/> renders it.</summary>
    internal BarPlan PlanBar()
    {
        if (_barInPhrase == 4)
        {
            // A new phrase, never the one just heard.
            var next = _random.Range(0, s_progressions.Length - 1);
            _progression = next >= _progression && _progression >= 0 ? next + 1 : next;
            _barInPhrase = 0;
        }

        var chord = s_chords[s_progressions[_progression][_barInPhrase++]];

        // The pad climbs from a lowest note anywhere from A3 to E4, so the chord is heard in another inversion.
        var lowest = _random.Range(MiddleC - 3, MiddleC + 5);
        var pad = new int[chord.Length];
        var below = lowest - 1;
        for (var i = 0; i < chord.Length; i++)
        {
            var tone = chord[(i + _random.Range(0, 1)) % chord.Length];
            var pitch = MiddleC + tone;
            while (pitch <= below)
            {
                pitch += 12;
            }

            while (pitch - 12 > below)
            {
                pitch -= 12;
            }

            pad[i] = pitch;
            below = pitch;
        }

        var bass = MiddleC - 12 + chord[0] - (chord[0] > 4 ? 12 : 0);

        // Two to four bells on eighths of the bar, high and soft, from the pentatonic around C5.
        var bells = new List<(double At, int Note)>();
        var count = _random.Range(2, 5);
        var slot = _random.Range(0, 3);
        for (var n = 0; n < count && slot < 8; n++)
        {
            var degree = s_bellScale[_random.Range(0, s_bellScale.Length)];
            var octave = _random.Range(0, 4) == 0 ? 12 : 0;
            bells.Add((0.25 + (slot * 0.45) + _random.Range(0f, 0.08f), MiddleC + 12 + degree + octave));
            slot += _random.Range(1, 4);
        }

        return new BarPlan(bass, pad, [.. bells]);
    }

    private void NextBar()
    {
        // What rang on past the bar just played moves to the front; the rest starts empty.
        var tail = _mix.Length - _barSamples;
        Array.Copy(_mix, _barSamples, _mix, 0, tail);
        Array.Clear(_mix, tail, _mix.Length - tail);
        Render(PlanBar(), _mix, _rate);
        _read = 0;
    }

    /// <summary>Adds a bar to <paramref name="mix"/> from its start: a soft pad that swells in and fades, a bass and the bells.</summary>
    internal static void Render(BarPlan bar, float[] mix, int rate)
    {
        foreach (var note in bar.Pad)
        {
            var hz = Synth.Note(note);
            Synth.Triangle(mix, rate, 0, PadSeconds, hz, hz, 0.034f, 0.9, 1.6, vibratoHz: 0.3, vibratoDepth: 0.002);
        }

        var bass = Synth.Note(bar.Bass);
        Synth.Sine(mix, rate, 0, PadSeconds, bass, bass, 0.07f, 0.6, 1.8);
        foreach (var (at, note) in bar.Bells)
        {
            Synth.Bell(mix, rate, at, 1.6, Synth.Note(note), 0.026f, 4);
        }
    }

    /// <summary>One bar: the bass note, the pad's notes from the bottom, and the bells with their onsets in seconds (semitones from A4).</summary>
    internal sealed record BarPlan(int Bass, int[] Pad, (double At, int Note)[] Bells)
    {
        public bool SameAs(BarPlan other) => Bass == other.Bass && Pad.SequenceEqual(other.Pad) && Bells.SequenceEqual(other.Bells);
    }
}
