/*
 * Measures sample buffers so that the audio tests can assert on pitch, loudness, smoothness and
 * likeness without comparing against stored sound. The methods are pure functions over their
 * input. Times are given in seconds and truncated to sample indices, with the end excluded, and
 * callers must keep the window inside the buffer. Seam applies the same step and second-difference
 * formulas as MaxStep and MaxCurvature, so its results can be compared directly with theirs.
 */
namespace Liyuan.Engine.Tests.Audio;

/// <summary>Measurements on sample buffers used by the audio tests.</summary>
internal static class SignalChecks
{
    public static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var count = 0;
        for (var i = 1; i < s.Length; i++)
        {
            // Zero counts as positive, so a passage such as -1, 0, 1 is one crossing, not two.
            if ((s[i - 1] < 0 && s[i] >= 0) || (s[i - 1] >= 0 && s[i] < 0))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Fundamental frequency estimated from zero crossings over a window.</summary>
    public static double FrequencyIn(float[] s, int sampleRate, double from, double to)
    {
        var start = (int)(from * sampleRate);
        var end = (int)(to * sampleRate);
        // A plain tone crosses zero twice per cycle: 704 crossings in 0.8 s give 704 / 2 / 0.8 =
        // 440 Hz. When the pitch glides, the result is the average over the window.
        return ZeroCrossings(s.AsSpan(start, end - start)) / 2.0 / (to - from);
    }

    public static float PeakIn(float[] s, int sampleRate, double from, double to)
    {
        var peak = 0f;
        for (var i = (int)(from * sampleRate); i < (int)(to * sampleRate); i++)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
        }

        return peak;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var v in s)
        {
            sum += v * (double)v;
        }

        // An empty span gives NaN, since this divides zero by zero.
        return Math.Sqrt(sum / s.Length);
    }

    public static float MaxStep(ReadOnlySpan<float> s)
    {
        var max = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        }

        return max;
    }

    public static float MaxCurvature(ReadOnlySpan<float> s)
    {
        var max = 0f;
        for (var i = 2; i < s.Length; i++)
        {
            // This second difference is zero on a straight ramp and grows where the slope bends,
            // so it finds kinks that a step check misses.
            max = Math.Max(max, Math.Abs(s[i] - (2 * s[i - 1]) + s[i - 2]));
        }

        return max;
    }

    /// <summary>Jump and curvature across the seam when the buffer is played in a loop.</summary>
    public static (float Step, float Curvature) Seam(float[] s)
    {
        var n = s.Length;
        var step = Math.Abs(s[0] - s[n - 1]);
        // Two triples straddle the seam: the last two samples with the first, and the last with
        // the first two. The buffer needs at least two samples.
        var curvature = Math.Max(Math.Abs(s[0] - (2 * s[n - 1]) + s[n - 2]), Math.Abs(s[1] - (2 * s[0]) + s[n - 1]));
        return (step, curvature);
    }

    /// <summary>
    /// Returns 1 for the same shape at any positive gain, -1 for an inverted one and near 0 for
    /// unrelated signals. Samples beyond the shorter buffer are ignored.
    /// </summary>
    public static double Correlation(float[] a, float[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            ab += a[i] * (double)b[i];
            aa += a[i] * (double)a[i];
            bb += b[i] * (double)b[i];
        }

        // A silent buffer has no energy to divide by, so it is reported as unrelated.
        return aa == 0 || bb == 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }
}
