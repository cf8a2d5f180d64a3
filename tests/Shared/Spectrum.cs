namespace Cleargrid.Testing;

/// <summary>Reads the pitch of a stretch of sound, for tests that check a clip or a recording by ear's proxy.</summary>
public static class Spectrum
{
    /// <summary>
    /// The strongest frequency of <paramref name="samples"/> between <paramref name="lowHz"/> and
    /// <paramref name="highHz"/>, scanned in steps of 2 Hz over the Hann-windowed stretch.
    /// </summary>
    public static double StrongestHz(ReadOnlySpan<double> samples, int sampleRate, double lowHz, double highHz)
    {
        var windowed = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            windowed[i] = samples[i] * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (samples.Length - 1))));
        }

        var best = (Hz: 0.0, Power: -1.0);
        for (var hz = lowHz; hz <= highHz; hz += 2.0)
        {
            // Goertzel's recurrence: the power at one frequency.
            var coefficient = 2 * Math.Cos(2 * Math.PI * hz / sampleRate);
            double s1 = 0, s2 = 0;
            foreach (var sample in windowed)
            {
                var s0 = sample + (coefficient * s1) - s2;
                s2 = s1;
                s1 = s0;
            }

            var power = (s1 * s1) + (s2 * s2) - (coefficient * s1 * s2);
            if (power > best.Power)
            {
                best = (hz, power);
            }
        }

        return best.Hz;
    }

    /// <summary>
    /// The share of the energy of <paramref name="samples"/> below <paramref name="cutoffHz"/>: what passes two
    /// Butterworth low-pass stages there (24 dB an octave), over the whole.
    /// </summary>
    public static double ShareBelow(ReadOnlySpan<double> samples, int sampleRate, double cutoffHz)
    {
        var low = samples.ToArray();
        var w = 2 * Math.PI * cutoffHz / sampleRate;
        var alpha = Math.Sin(w) / Math.Sqrt(2);
        var a0 = 1 + alpha;
        var b0 = (1 - Math.Cos(w)) / 2 / a0;
        var b1 = (1 - Math.Cos(w)) / a0;
        var a1 = -2 * Math.Cos(w) / a0;
        var a2 = (1 - alpha) / a0;
        for (var stage = 0; stage < 2; stage++)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (var i = 0; i < low.Length; i++)
            {
                var y = (b0 * low[i]) + (b1 * x1) + (b0 * x2) - (a1 * y1) - (a2 * y2);
                x2 = x1;
                x1 = low[i];
                y2 = y1;
                y1 = y;
                low[i] = y;
            }
        }

        double all = 0, below = 0;
        for (var i = 0; i < low.Length; i++)
        {
            all += samples[i] * samples[i];
            below += low[i] * low[i];
        }

        return all > 0 ? below / all : 0;
    }
}
