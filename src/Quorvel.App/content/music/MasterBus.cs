using System.Runtime.CompilerServices;

namespace Quorvel.App.Content.Music;

/// <summary>Final stage of every track: DC removal, loudness normalisation to a common integrated
/// loudness and a look-ahead peak limiter. Everything runs circularly over the loop, so the processing is the same
/// at the seam as anywhere else.</summary>
internal static class MasterBus
{
    /// <summary>Common integrated loudness of all tracks, so switching tracks never jumps in level.</summary>
    public const double TargetLufs = -16.0;

    /// <summary>Peak ceiling, just under -1 dBFS.</summary>
    public const float Ceiling = 0.87f;

    private const int LookAhead = 96;
    private const float ReleaseSeconds = 0.08f;

    public static float[] Finish(float[] left, float[] right)
    {
        RemoveDc(left);
        RemoveDc(right);
        int n = left.Length;
        var output = new float[2 * n];
        for (int i = 0; i < n; i++)
        {
            output[2 * i] = left[i];
            output[2 * i + 1] = right[i];
        }

        double before = Loudness.IntegratedLufs(output, loop: true);
        float gain = before > -70.0 ? (float)Math.Pow(10, (TargetLufs - before) / 20) : 1f;
        var peaks = new float[n];
        for (int i = 0; i < n; i++)
        {
            peaks[i] = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
        }

        var required = new float[n];

        // Limiting takes a little loudness off peaky tracks; a few rounds bring them back on target.
        for (int round = 0; round < 4; round++)
        {
            Limit(left, right, peaks, required, gain, output);
            double after = Loudness.IntegratedLufs(output, loop: true);
            if (after <= -70.0 || Math.Abs(after - TargetLufs) < 0.05)
            {
                break;
            }

            gain *= (float)Math.Pow(10, (TargetLufs - after) / 20);
        }

        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RemoveDc(float[] x)
    {
        // A 12 Hz high-pass forgets its past within a second; warm it up on the loop's end.
        var hp = new OnePole(12f);
        int n = x.Length;
        for (int j = -Math.Min(n, MusicLibrary.SampleRate * 2); j < n; j++)
        {
            float y = hp.High(x[j < 0 ? j + n : j]);
            if (j >= 0)
            {
                x[j] = y;
            }
        }
    }

    /// <summary>Gain that never lets a sample exceed the ceiling: the required reduction is spread
    /// by a sliding minimum over ±look-ahead, smoothed by a moving average (which keeps it below the
    /// requirement at every peak) and released slowly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Limit(float[] left, float[] right, float[] peaks, float[] required, float gain, float[] output)
    {
        int n = left.Length;
        for (int i = 0; i < n; i++)
        {
            float p = peaks[i] * gain;
            required[i] = p > Ceiling ? Ceiling / p : 1f;
        }

        bool any = false;
        foreach (float r in required)
        {
            any |= r < 1f;
        }

        if (!any)
        {
            for (int i = 0; i < n; i++)
            {
                output[2 * i] = left[i] * gain;
                output[2 * i + 1] = right[i] * gain;
            }

            return;
        }

        float[] floor = SlidingMinimum(required, LookAhead);
        float[] smooth = MovingAverage(floor, LookAhead / 2);
        float rise = 1f - MathF.Exp(-1f / (ReleaseSeconds * MusicLibrary.SampleRate));
        float g = 1f;
        for (int j = -Math.Min(n, MusicLibrary.SampleRate * 2); j < n; j++)
        {
            int i = j < 0 ? j + n : j;
            g = MathF.Min(smooth[i], g + (1f - g) * rise);
            if (j >= 0)
            {
                float k = g * gain;
                output[2 * i] = Math.Clamp(left[i] * k, -Ceiling, Ceiling);
                output[2 * i + 1] = Math.Clamp(right[i] * k, -Ceiling, Ceiling);
            }
        }
    }

    /// <summary>Minimum over the circular window [i - radius, i + radius] (van Herk / Gil-Werman:
    /// block-wise prefix and suffix minima, three comparisons per sample whatever the window).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] SlidingMinimum(float[] x, int radius)
    {
        int n = x.Length;
        int w = 2 * radius + 1;
        float[] ext = Unwrap(x, radius, w);
        int m = ext.Length;
        var prefix = new float[m];
        var suffix = new float[m];
        for (int i = 0; i < m; i++)
        {
            prefix[i] = i % w == 0 ? ext[i] : MathF.Min(prefix[i - 1], ext[i]);
        }

        for (int i = m - 1; i >= 0; i--)
        {
            suffix[i] = i == m - 1 || (i + 1) % w == 0 ? ext[i] : MathF.Min(suffix[i + 1], ext[i]);
        }

        var result = new float[n];
        for (int i = 0; i < n; i++)
        {
            result[i] = MathF.Min(suffix[i], prefix[i + w - 1]);
        }

        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MovingAverage(float[] x, int radius)
    {
        int n = x.Length;
        int w = 2 * radius + 1;
        float[] ext = Unwrap(x, radius, 0);
        var result = new float[n];
        double acc = 0;
        for (int k = 0; k < w; k++)
        {
            acc += ext[k];
        }

        float inv = 1f / w;
        for (int i = 0; i < n; i++)
        {
            result[i] = (float)(acc * inv);
            if (i + w < ext.Length)
            {
                acc += ext[i + w] - ext[i];
            }
        }

        return result;
    }

    /// <summary>The loop with <paramref name="radius"/> samples of wrap-around on each side (plus padding).</summary>
    private static float[] Unwrap(float[] x, int radius, int padding)
    {
        int n = x.Length;
        var ext = new float[n + 2 * radius + padding];
        for (int k = 0; k < ext.Length; k++)
        {
            int idx = (k - radius) % n;
            ext[k] = x[idx < 0 ? idx + n : idx];
        }

        return ext;
    }
}
