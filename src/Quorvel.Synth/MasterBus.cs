using System.Runtime.CompilerServices;
using Quorvel.Engine.Audio;

namespace Quorvel.Synth;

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

    /// <summary>Peaks are found in this many stretches at once.</summary>
    private const int PeakChunks = 8;

    public static float[] Finish(float[] left, float[] right) => Finish(left, right, left.Length);

    /// <summary>The finished track, interleaved, from the first <paramref name="n"/> frames of
    /// <paramref name="left"/> and <paramref name="right"/>, which are used as work space.</summary>
    public static float[] Finish(float[] left, float[] right, int n)
    {
        float[]? output = null;
        Master(left, right, n, envelope =>
        {
            // Every element is written here.
            output = GC.AllocateUninitializedArray<float>(2 * n);
            for (int i = 0; i < n; i++)
            {
                float k = envelope[i];
                output[2 * i] = Math.Clamp(left[i] * k, -Ceiling, Ceiling);
                output[2 * i + 1] = Math.Clamp(right[i] * k, -Ceiling, Ceiling);
            }
        });
        return output!;
    }

    /// <summary>As <see cref="Finish(float[], float[], int)"/>, each sample rounded to 16 bits: half
    /// the memory, and no float copy of the track is ever made.</summary>
    public static short[] FinishPcm16(float[] left, float[] right, int n)
    {
        short[]? output = null;
        Master(left, right, n, envelope =>
        {
            output = GC.AllocateUninitializedArray<short>(2 * n);
            for (int i = 0; i < n; i++)
            {
                float k = envelope[i];
                output[2 * i] = AudioClip.ToPcm16(Math.Clamp(left[i] * k, -Ceiling, Ceiling));
                output[2 * i + 1] = AudioClip.ToPcm16(Math.Clamp(right[i] * k, -Ceiling, Ceiling));
            }
        });
        return output!;
    }

    /// <summary>Removes DC from both channels in place and works out the gain per frame (loudness
    /// and limiter), which <paramref name="write"/> applies while the envelope is at hand.</summary>
    private static void Master(float[] left, float[] right, int n, Action<float[]> write)
    {
        RenderWorkers.For(2, c => RemoveDc((c == 0 ? left : right).AsSpan(0, n)));

        float[] power = WorkBuffers.Rent(n);
        float[] peaks = WorkBuffers.Rent(n);
        float[] envelope = WorkBuffers.Rent(n);
        float[] floor = WorkBuffers.Rent(n);
        try
        {
            Loudness.KWeightedPower(left.AsSpan(0, n), right.AsSpan(0, n), power.AsSpan(0, n), loop: true);
            double before = Loudness.IntegratedLufs(power.AsSpan(0, n), ReadOnlySpan<float>.Empty, loop: true);
            float gain = before > -70.0 ? (float)Math.Pow(10, (TargetLufs - before) / 20) : 1f;
            RenderWorkers.For(PeakChunks, k => Peaks(left.AsSpan(0, n), right.AsSpan(0, n), peaks, n * k / PeakChunks, n * (k + 1) / PeakChunks));
            int[] queue = new int[2 * LookAhead + 2];

            // Limiting takes a little loudness off peaky tracks; a few rounds bring them back on target.
            for (int round = 0; round < 6; round++)
            {
                Envelope(peaks.AsSpan(0, n), gain, envelope.AsSpan(0, n), floor.AsSpan(0, n), queue);
                double after = Loudness.IntegratedLufs(power.AsSpan(0, n), envelope.AsSpan(0, n), loop: true);
                if (after <= -70.0 || Math.Abs(after - TargetLufs) < 0.02)
                {
                    break;
                }

                gain *= (float)Math.Pow(10, (TargetLufs - after) / 20);
            }

            write(envelope);
        }
        finally
        {
            WorkBuffers.Return(power);
            WorkBuffers.Return(peaks);
            WorkBuffers.Return(envelope);
            WorkBuffers.Return(floor);
        }
    }

    /// <summary>Per frame, the larger of both channels' samples and of the interpolated value half a
    /// sample later: the peak a converter or encoder will see, not only the stored one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Peaks(ReadOnlySpan<float> left, ReadOnlySpan<float> right, float[] peaks, int from, int to)
    {
        int n = left.Length;
        int taps = HalfTaps.Length;
        int half = taps / 2;
        ReadOnlySpan<float> h = HalfTaps;
        for (int i = from; i < to; i++)
        {
            float l = 0f;
            float r = 0f;
            int first = i - half + 1;
            if (first >= 0 && first + taps <= n)
            {
                var wl = left.Slice(first, taps);
                var wr = right.Slice(first, taps);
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
    private static void RemoveDc(Span<float> x)
    {
        // A 12 Hz high-pass forgets its past within a second; warm it up on the loop's end.
        var hp = new OnePole(12f);
        int n = x.Length;
        for (int j = -Math.Min(n, SynthFormat.SampleRate * 2); j < n; j++)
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
    private static void Envelope(ReadOnlySpan<float> peaks, float gain, Span<float> envelope, Span<float> floor, int[] queue)
    {
        int n = peaks.Length;

        // The requirement, its smoothing and the envelope share one array: the release pass reads
        // each frame (the warm-up reads the loop's end) before it overwrites it.
        Span<float> required = envelope;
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
            envelope.Fill(gain);
            return;
        }

        SlidingMinimum(required, LookAhead, queue, floor);
        MovingAverage(floor, LookAhead / 2, required);
        float rise = 1f - MathF.Exp(-1f / (ReleaseSeconds * SynthFormat.SampleRate));
        float g = 1f;
        for (int j = -Math.Min(n, SynthFormat.SampleRate * 2); j < n; j++)
        {
            int i = j < 0 ? j + n : j;
            g = MathF.Min(required[i], g + (1f - g) * rise);
            if (j >= 0)
            {
                envelope[i] = g * gain;
            }
        }
    }

    /// <summary>Minimum over the circular window [i - radius, i + radius]: a monotonic queue of
    /// candidates, amortised one push and one pop per sample whatever the window.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SlidingMinimum(ReadOnlySpan<float> x, int radius, int[] queue, Span<float> result)
    {
        int n = x.Length;
        int size = queue.Length;
        int head = 0;
        int count = 0;
        for (int j = -radius; j < n + radius; j++)
        {
            float v = x[Wrap(j, n)];
            while (count > 0 && x[Wrap(queue[(head + count - 1) % size], n)] >= v)
            {
                count--;
            }

            queue[(head + count) % size] = j;
            count++;
            int centre = j - radius;
            if (queue[head] < centre - radius)
            {
                head = (head + 1) % size;
                count--;
            }

            if (centre >= 0)
            {
                result[centre] = x[Wrap(queue[head], n)];
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MovingAverage(ReadOnlySpan<float> x, int radius, Span<float> result)
    {
        int n = x.Length;
        int w = 2 * radius + 1;
        double acc = 0;
        for (int k = -radius; k <= radius; k++)
        {
            acc += x[Wrap(k, n)];
        }

        float inv = 1f / w;
        for (int i = 0; i < n; i++)
        {
            result[i] = (float)(acc * inv);
            acc += x[Wrap(i + radius + 1, n)] - x[Wrap(i - radius, n)];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Wrap(int i, int n) => i < 0 ? i + n : i >= n ? i - n : i;
}
