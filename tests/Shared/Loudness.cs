namespace Cleargrid.Testing;

/// <summary>
/// K-weighted loudness of mono sound, as broadcast meters read it: a high shelf for the head's effect and a
/// high-pass that ignores rumble, then the mean square over a window, in LUFS.
/// </summary>
public static class Loudness
{
    /// <summary>The momentary window: 400 ms.</summary>
    public const double WindowSeconds = 0.4;

    /// <summary>
    /// The loudest momentary loudness, the 400 ms window stepped every 10 ms; a sound shorter than the window is
    /// measured with the silence after it, as a meter hears one sound on its own.
    /// </summary>
    public static double MaxMomentary(ReadOnlySpan<float> samples, int sampleRate)
    {
        var weighted = KWeighted(samples, sampleRate, (int)(WindowSeconds * sampleRate));
        var window = (int)(WindowSeconds * sampleRate);
        var step = sampleRate / 100;
        var sum = 0.0;
        for (var i = 0; i < window; i++)
        {
            sum += weighted[i] * weighted[i];
        }

        var loudest = sum;
        for (var start = step; start + window <= weighted.Length; start += step)
        {
            // A fresh sum each step: a running one would drift by rounding over long stretches.
            sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += weighted[i] * weighted[i];
            }

            loudest = Math.Max(loudest, sum);
        }

        return ToLufs(loudest / window);
    }

    /// <summary>The loudness of the whole stretch as one window.</summary>
    public static double Overall(ReadOnlySpan<float> samples, int sampleRate)
    {
        var weighted = KWeighted(samples, sampleRate, 0);
        var sum = 0.0;
        foreach (var s in weighted)
        {
            sum += s * s;
        }

        return ToLufs(sum / weighted.Length);
    }

    private static double ToLufs(double meanSquare) => -0.691 + (10 * Math.Log10(Math.Max(meanSquare, 1e-20)));

    /// <summary>The two filters, their coefficients made for <paramref name="sampleRate"/>; padded with silence to at least <paramref name="atLeast"/> samples.</summary>
    private static double[] KWeighted(ReadOnlySpan<float> samples, int sampleRate, int atLeast)
    {
        var output = new double[Math.Max(samples.Length, atLeast)];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = samples[i];
        }

        // The head's shelf: about +4 dB above 1.7 kHz.
        var k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        const double q = 0.7071752369554196;
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + (k / q) + (k * k);
        Biquad(output, (vh + (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);

        // The high-pass near 38 Hz.
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        const double q2 = 0.5003270373238773;
        a0 = 1 + (k / q2) + (k * k);
        Biquad(output, 1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q2) + (k * k)) / a0);
        return output;
    }

    private static void Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = (b0 * x[i]) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = y;
            x[i] = y;
        }
    }
}
