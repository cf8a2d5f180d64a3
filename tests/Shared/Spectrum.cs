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
}
