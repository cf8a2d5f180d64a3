namespace Cleargrid.Art;

/// <summary>
/// A tiny additive synthesizer for the game's clips: sine, triangle and filtered-noise voices, each with a short
/// attack, an exponential decay, a soft release to silence at its end and an optional pitch glide, summed
/// into one mono buffer.
/// </summary>
internal static class Synth
{
    /// <summary>No clip may come closer to full scale than this.</summary>
    public const float Headroom = 0.72f;

    private const double ReleaseSeconds = 0.006;

    public static float[] Buffer(int sampleRate, double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
    }

    /// <summary>A sine voice gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>; <paramref name="decay"/> is e-folds over its length.</summary>
    public static void Sine(float[] buffer, int sampleRate, double start, double length, double fromHz, double toHz, float gain, double attack = 0.004, double decay = 4, double vibratoHz = 0, double vibratoDepth = 0) =>
        Voice(buffer, sampleRate, start, length, fromHz, toHz, gain, attack, decay, vibratoHz, vibratoDepth, Math.Sin);

    /// <summary>A triangle voice: mellow, with a little more body than a sine.</summary>
    public static void Triangle(float[] buffer, int sampleRate, double start, double length, double fromHz, double toHz, float gain, double attack = 0.004, double decay = 4, double vibratoHz = 0, double vibratoDepth = 0) =>
        Voice(buffer, sampleRate, start, length, fromHz, toHz, gain, attack, decay, vibratoHz, vibratoDepth, TriangleWave);

    /// <summary>A bell: a sine and two quieter overtones that die away faster, as struck metal does.</summary>
    public static void Bell(float[] buffer, int sampleRate, double start, double length, double hz, float gain, double decay = 5)
    {
        Sine(buffer, sampleRate, start, length, hz, hz, gain, 0.003, decay);
        Sine(buffer, sampleRate, start, length * 0.7, hz * 2, hz * 2, gain * 0.32f, 0.002, decay * 1.3);
        Sine(buffer, sampleRate, start, length * 0.45, hz * 3.01, hz * 3.01, gain * 0.12f, 0.002, decay * 1.6);
    }

    /// <summary>
    /// Noise through a one-pole low-pass at <paramref name="cutoffHz"/> (or what it removes, with
    /// <paramref name="highPass"/>); seeded, so a clip is the same on every run.
    /// </summary>
    public static void Noise(float[] buffer, int sampleRate, double start, double length, float gain, double cutoffHz, bool highPass = false, double attack = 0.002, double decay = 5, uint seed = 1)
    {
        var first = (int)Math.Round(start * sampleRate);
        var count = (int)Math.Round(length * sampleRate);
        var k = 1 - Math.Exp(-2 * Math.PI * cutoffHz / sampleRate);
        var low = 0.0;
        var state = seed == 0 ? 1u : seed;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = (state / (double)uint.MaxValue * 2) - 1;
            low += k * (white - low);
            var sample = highPass ? white - low : low;
            buffer[first + i] += (float)(sample * gain * Envelope(i / (double)sampleRate, length, attack, decay));
        }
    }

    /// <summary>
    /// Scales the clip down if it came too close to full scale, then by <paramref name="level"/>, its place in the
    /// mix; and makes it start and end at silence.
    /// </summary>
    public static float[] Finish(float[] buffer, int sampleRate, float level = 1f)
    {
        var peak = 0f;
        foreach (var sample in buffer)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        var scale = (peak > Headroom ? Headroom / peak : 1f) * level;
        var edge = Math.Min(buffer.Length / 2, (int)(sampleRate * 0.002));
        for (var i = 0; i < buffer.Length; i++)
        {
            var taper = 1f;
            if (i < edge)
            {
                taper = i / (float)edge;
            }
            else if (i >= buffer.Length - edge)
            {
                taper = (buffer.Length - 1 - i) / (float)edge;
            }

            buffer[i] *= scale * taper;
        }

        return buffer;
    }

    /// <summary>Equal-tempered pitch, semitones from A4 (440 Hz).</summary>
    public static double Note(int semitonesFromA4) => 440 * Math.Pow(2, semitonesFromA4 / 12.0);

    private static void Voice(float[] buffer, int sampleRate, double start, double length, double fromHz, double toHz, float gain, double attack, double decay, double vibratoHz, double vibratoDepth, Func<double, double> wave)
    {
        var first = (int)Math.Round(start * sampleRate);
        var count = (int)Math.Round(length * sampleRate);
        var ratio = toHz / fromHz;
        var phase = 0.0;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = i / (double)sampleRate;
            var hz = ratio == 1 ? fromHz : fromHz * Math.Pow(ratio, t / length);
            if (vibratoDepth > 0)
            {
                // Vibrato fades in, as a held sung note's does.
                hz *= 1 + (vibratoDepth * Math.Min(1, t / (length * 0.5)) * Math.Sin(2 * Math.PI * vibratoHz * t));
            }

            buffer[first + i] += (float)(wave(phase) * gain * Envelope(t, length, attack, decay));
            phase += 2 * Math.PI * hz / sampleRate;
        }
    }

    private static double Envelope(double t, double length, double attack, double decay)
    {
        var rise = attack > 0 && t < attack ? t / attack : 1;
        var fall = Math.Exp(-decay * Math.Max(0, t - attack) / length);
        var release = Math.Clamp((length - t) / ReleaseSeconds, 0, 1);
        return rise * fall * release;
    }

    private static double TriangleWave(double phase)
    {
        // A quarter cycle ahead, so the wave starts at zero like a sine.
        var cycle = ((phase / (2 * Math.PI)) + 0.25) % 1;
        return cycle < 0.5 ? (4 * cycle) - 1 : 3 - (4 * cycle);
    }
}
