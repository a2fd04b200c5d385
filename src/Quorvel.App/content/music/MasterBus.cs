using System.Runtime.CompilerServices;

namespace Quorvel.App.Content.Music;

/// <summary>Final stage of every track: DC removal, loudness normalisation to a common integrated
/// loudness and a look-ahead peak limiter. Everything runs circularly over the loop, so the
/// processing is the same at the seam as anywhere else.</summary>
internal static class MasterBus
{
    /// <summary>Common integrated loudness of all tracks, so switching tracks never jumps in level.</summary>
    public const double TargetLufs = -16.0;

    /// <summary>Peak ceiling, -1.3 dBFS: the half-sample estimate can still miss a little of the
    /// true peak, and -1 dBFS must hold for that too.</summary>
    public const float Ceiling = 0.86f;

    private const int LookAhead = 96;
    private const float ReleaseSeconds = 0.08f;

    /// <summary>Half-sample interpolation taps (Hann-windowed sinc), for peaks between samples.</summary>
    private static readonly float[] HalfTaps = MakeHalfTaps(4);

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

        var power = new float[n];
        Loudness.KWeightedPower(output, power, loop: true);
        double before = Loudness.IntegratedLufs(power, ReadOnlySpan<float>.Empty, loop: true);
        float gain = before > -70.0 ? (float)Math.Pow(10, (TargetLufs - before) / 20) : 1f;
        float[] peaks = Peaks(left, right);
        var envelope = new float[n];
        var scratch = new Scratch(n);

        // Limiting takes a little loudness off peaky tracks; a few rounds bring them back on target.
        for (int round = 0; round < 6; round++)
        {
            Envelope(peaks, gain, envelope, scratch);
            double after = Loudness.IntegratedLufs(power, envelope, loop: true);
            if (after <= -70.0 || Math.Abs(after - TargetLufs) < 0.02)
            {
                break;
            }

            gain *= (float)Math.Pow(10, (TargetLufs - after) / 20);
        }

        for (int i = 0; i < n; i++)
        {
            float k = envelope[i];
            output[2 * i] = Math.Clamp(left[i] * k, -Ceiling, Ceiling);
            output[2 * i + 1] = Math.Clamp(right[i] * k, -Ceiling, Ceiling);
        }

        return output;
    }

    /// <summary>Per frame, the larger of both channels' samples and of the interpolated value half a
    /// sample later: the peak a converter or encoder will see, not only the stored one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Peaks(float[] left, float[] right)
    {
        int n = left.Length;
        int taps = HalfTaps.Length;
        int half = taps / 2;
        var peaks = new float[n];
        ReadOnlySpan<float> h = HalfTaps;
        for (int i = 0; i < n; i++)
        {
            float l = 0f;
            float r = 0f;
            int first = i - half + 1;
            if (first >= 0 && first + taps <= n)
            {
                var wl = left.AsSpan(first, taps);
                var wr = right.AsSpan(first, taps);
                for (int t = 0; t < taps; t++)
                {
                    l += h[t] * wl[t];
                    r += h[t] * wr[t];
                }
            }
            else
            {
                for (int t = 0; t < taps; t++)
                {
                    int j = ((first + t) % n + n) % n;
                    l += h[t] * left[j];
                    r += h[t] * right[j];
                }
            }

            peaks[i] = MathF.Max(MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])), MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }

        return peaks;
    }

    private static float[] MakeHalfTaps(int perSide)
    {
        var taps = new float[2 * perSide];
        double sum = 0;
        for (int t = 0; t < taps.Length; t++)
        {
            double x = t - perSide + 0.5;
            double sinc = Math.Sin(Math.PI * x) / (Math.PI * x);
            double window = 0.5 + 0.5 * Math.Cos(Math.PI * x / (perSide + 0.5));
            taps[t] = (float)(sinc * window);
            sum += taps[t];
        }

        for (int t = 0; t < taps.Length; t++)
        {
            taps[t] = (float)(taps[t] / sum);
        }

        return taps;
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

    /// <summary>Gain per frame that never lets a peak exceed the ceiling: the required reduction is
    /// spread by a sliding minimum over ±look-ahead, smoothed by a moving average (which keeps it
    /// below the requirement at every peak) and released slowly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Envelope(float[] peaks, float gain, float[] envelope, Scratch scratch)
    {
        int n = peaks.Length;
        float[] required = scratch.Required;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            float p = peaks[i] * gain;
            float r = p > Ceiling ? Ceiling / p : 1f;
            required[i] = r;
            any |= r < 1f;
        }

        if (!any)
        {
            Array.Fill(envelope, gain);
            return;
        }

        SlidingMinimum(required, LookAhead, scratch, scratch.Floor);
        MovingAverage(scratch.Floor, LookAhead / 2, scratch, required);
        float rise = 1f - MathF.Exp(-1f / (ReleaseSeconds * MusicLibrary.SampleRate));
        float g = 1f;
        for (int j = -Math.Min(n, MusicLibrary.SampleRate * 2); j < n; j++)
        {
            int i = j < 0 ? j + n : j;
            g = MathF.Min(required[i], g + (1f - g) * rise);
            if (j >= 0)
            {
                envelope[i] = g * gain;
            }
        }
    }

    /// <summary>Minimum over the circular window [i - radius, i + radius] (van Herk / Gil-Werman:
    /// block-wise prefix and suffix minima, three comparisons per sample whatever the window).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SlidingMinimum(float[] x, int radius, Scratch scratch, float[] result)
    {
        int n = x.Length;
        int w = 2 * radius + 1;
        int m = Unwrap(x, radius, w, scratch.Extended);
        float[] ext = scratch.Extended;
        float[] prefix = scratch.Prefix;
        float[] suffix = scratch.Suffix;
        for (int i = 0; i < m; i++)
        {
            prefix[i] = i % w == 0 ? ext[i] : MathF.Min(prefix[i - 1], ext[i]);
        }

        for (int i = m - 1; i >= 0; i--)
        {
            suffix[i] = i == m - 1 || (i + 1) % w == 0 ? ext[i] : MathF.Min(suffix[i + 1], ext[i]);
        }

        for (int i = 0; i < n; i++)
        {
            result[i] = MathF.Min(suffix[i], prefix[i + w - 1]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MovingAverage(float[] x, int radius, Scratch scratch, float[] result)
    {
        int n = x.Length;
        int w = 2 * radius + 1;
        int m = Unwrap(x, radius, 0, scratch.Extended);
        float[] ext = scratch.Extended;
        double acc = 0;
        for (int k = 0; k < w; k++)
        {
            acc += ext[k];
        }

        float inv = 1f / w;
        for (int i = 0; i < n; i++)
        {
            result[i] = (float)(acc * inv);
            if (i + w < m)
            {
                acc += ext[i + w] - ext[i];
            }
        }
    }

    /// <summary>Copies the loop with <paramref name="radius"/> frames of wrap-around on each side
    /// (plus padding) into <paramref name="ext"/>; returns the length used.</summary>
    private static int Unwrap(float[] x, int radius, int padding, float[] ext)
    {
        int n = x.Length;
        int m = n + 2 * radius + padding;
        for (int k = 0; k < m; k++)
        {
            int idx = (k - radius) % n;
            ext[k] = x[idx < 0 ? idx + n : idx];
        }

        return m;
    }

    /// <summary>Work arrays of one finish, reused by every limiting round.</summary>
    private sealed class Scratch
    {
        public Scratch(int n)
        {
            int m = n + 4 * LookAhead + 2;
            Required = new float[n];
            Floor = new float[n];
            Extended = new float[m];
            Prefix = new float[m];
            Suffix = new float[m];
        }

        public float[] Required { get; }
        public float[] Floor { get; }
        public float[] Extended { get; }
        public float[] Prefix { get; }
        public float[] Suffix { get; }
    }
}
