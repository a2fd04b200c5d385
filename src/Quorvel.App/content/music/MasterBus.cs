namespace Quorvel.App.Content.Music;

/// <summary>Final stage of every track: DC removal, loudness normalisation to a common RMS and a
/// look-ahead peak limiter. Everything runs circularly over the loop, so the processing is the same
/// at the seam as anywhere else.</summary>
internal static class MasterBus
{
    /// <summary>Common RMS of all tracks (about -16 dBFS).</summary>
    public const float TargetRms = 0.16f;

    /// <summary>Peak ceiling, just under -1 dBFS.</summary>
    public const float Ceiling = 0.87f;

    private const int LookAhead = 96;
    private const float ReleaseSeconds = 0.08f;

    public static float[] Finish(float[] left, float[] right)
    {
        RemoveDc(left);
        RemoveDc(right);
        int n = left.Length;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            sum += (double)left[i] * left[i] + (double)right[i] * right[i];
        }

        float rms = (float)Math.Sqrt(sum / (2.0 * n));
        float gain = rms > 0f ? TargetRms / rms : 1f;
        var output = new float[2 * n];

        // Limiting takes a little loudness off peaky tracks; a couple of rounds bring them back on target.
        for (int round = 0; round < 4; round++)
        {
            Limit(left, right, gain, output);
            float after = Loudness.Measure(output).Rms;
            if (after <= 0f || MathF.Abs(20f * MathF.Log10(after / TargetRms)) < 0.1f)
            {
                break;
            }

            gain *= TargetRms / after;
        }

        return output;
    }

    private static void RemoveDc(float[] x)
    {
        var hp = new OnePole(12f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < x.Length; i++)
            {
                float y = hp.High(x[i]);
                if (pass == 1)
                {
                    x[i] = y;
                }
            }
        }
    }

    /// <summary>Gain that never lets a sample exceed the ceiling: the required reduction is spread
    /// by a sliding minimum over ±look-ahead, smoothed by a moving average (which keeps it below the
    /// requirement at every peak) and released slowly.</summary>
    private static void Limit(float[] left, float[] right, float gain, float[] output)
    {
        int n = left.Length;
        var required = new float[n];
        for (int i = 0; i < n; i++)
        {
            float p = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])) * gain;
            required[i] = p > Ceiling ? Ceiling / p : 1f;
        }

        float[] floor = SlidingMinimum(required, LookAhead);
        float[] smooth = MovingAverage(floor, LookAhead / 2);
        float rise = 1f - MathF.Exp(-1f / (ReleaseSeconds * MusicLibrary.SampleRate));
        float g = 1f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                g = MathF.Min(smooth[i], g + (1f - g) * rise);
                if (pass == 1)
                {
                    float k = g * gain;
                    output[2 * i] = Math.Clamp(left[i] * k, -Ceiling, Ceiling);
                    output[2 * i + 1] = Math.Clamp(right[i] * k, -Ceiling, Ceiling);
                }
            }
        }
    }

    /// <summary>Minimum over the circular window [i - radius, i + radius] (monotonic deque).</summary>
    private static float[] SlidingMinimum(float[] x, int radius)
    {
        int n = x.Length;
        var result = new float[n];
        int window = 2 * radius + 1;
        var deque = new int[window + 1];
        int head = 0;
        int tail = 0;
        int cap = deque.Length;
        // Walk indices from -2r to n-1 in unwrapped form; the window ending at j is centred at j - r.
        for (int j = -2 * radius; j < n + radius; j++)
        {
            int idx = ((j % n) + n) % n;
            float v = x[idx];
            while (tail != head && x[((deque[(tail - 1 + cap) % cap] % n) + n) % n] >= v)
            {
                tail = (tail - 1 + cap) % cap;
            }

            deque[tail] = j;
            tail = (tail + 1) % cap;
            while (deque[head] < j - 2 * radius)
            {
                head = (head + 1) % cap;
            }

            int centre = j - radius;
            if (centre >= 0 && centre < n)
            {
                result[centre] = x[((deque[head] % n) + n) % n];
            }
        }

        return result;
    }

    private static float[] MovingAverage(float[] x, int radius)
    {
        int n = x.Length;
        var result = new float[n];
        double acc = 0;
        for (int k = -radius; k <= radius; k++)
        {
            acc += x[((k % n) + n) % n];
        }

        float inv = 1f / (2 * radius + 1);
        for (int i = 0; i < n; i++)
        {
            result[i] = (float)(acc * inv);
            acc += x[(i + radius + 1) % n] - x[((i - radius) % n + n) % n];
        }

        return result;
    }
}
