namespace Quorvel.Synth.Tests;

/// <summary>Measurements on interleaved stereo at 48 kHz, written independently of the renderer's
/// own code so that a fault there cannot hide itself.</summary>
internal static class Signal
{
    public const int Rate = 48000;

    /// <summary>Peak of the signal reconstructed at four times the rate (16-tap windowed sinc per
    /// phase), the way a converter or an encoder sees it; looping, so the seam counts too.</summary>
    public static double TruePeak(float[] x)
    {
        int n = x.Length / 2;
        const int side = 8;
        double peak = 0;
        var taps = new double[3, 2 * side];
        for (int p = 1; p <= 3; p++)
        {
            double frac = p / 4.0;
            for (int t = 0; t < 2 * side; t++)
            {
                double d = t - side + 1 - frac;
                double sinc = Math.Abs(d) < 1e-12 ? 1 : Math.Sin(Math.PI * d) / (Math.PI * d);
                taps[p - 1, t] = sinc * (0.5 + 0.5 * Math.Cos(Math.PI * d / (side + 1)));
            }
        }

        // Chunks in parallel: the 4x reconstruction is the costly part of the level tests.
        var partial = new double[16];
        Parallel.For(0, partial.Length, chunk =>
        {
            double local = 0;
            for (int i = (int)((long)n * chunk / partial.Length); i < (int)((long)n * (chunk + 1) / partial.Length); i++)
            {
                for (int c = 0; c < 2; c++)
                {
                    local = Math.Max(local, Math.Abs(x[2 * i + c]));
                    for (int p = 0; p < 3; p++)
                    {
                        double v = 0;
                        for (int t = 0; t < 2 * side; t++)
                        {
                            int j = i + t - side + 1;
                            j = j < 0 ? j + n : j >= n ? j - n : j;
                            v += taps[p, t] * x[2 * j + c];
                        }

                        local = Math.Max(local, Math.Abs(v));
                    }
                }
            }

            partial[chunk] = local;
        });
        peak = partial.Max();
        return peak;
    }

    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    public static double Rms(float[] x)
    {
        double sum = 0;
        foreach (float s in x)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / x.Length);
    }

    /// <summary>Largest change between neighbouring frames of either channel, frame i against i-1
    /// (frame 0 against the last frame: the loop seam).</summary>
    public static float[] Steps(float[] x)
    {
        int n = x.Length / 2;
        var steps = new float[n];
        for (int i = 0; i < n; i++)
        {
            int p = i == 0 ? n - 1 : i - 1;
            steps[i] = Math.Max(Math.Abs(x[2 * i] - x[2 * p]), Math.Abs(x[2 * i + 1] - x[2 * p + 1]));
        }

        return steps;
    }

    /// <summary>Second difference around each frame (curvature): a click is a spike in it.</summary>
    public static float[] Curvature(float[] x)
    {
        int n = x.Length / 2;
        var d2 = new float[n];
        for (int i = 0; i < n; i++)
        {
            int a = i == 0 ? n - 1 : i - 1;
            int b = i == n - 1 ? 0 : i + 1;
            d2[i] = Math.Max(
                Math.Abs(x[2 * b] - 2 * x[2 * i] + x[2 * a]),
                Math.Abs(x[2 * b + 1] - 2 * x[2 * i + 1] + x[2 * a + 1]));
        }

        return d2;
    }

    public static float Percentile(float[] values, double p)
    {
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>Share of the values larger than <paramref name="value"/>.</summary>
    public static double ShareAbove(float[] values, float value)
    {
        int count = 0;
        foreach (float v in values)
        {
            count += v > value ? 1 : 0;
        }

        return count / (double)values.Length;
    }

    /// <summary>RMS in dBFS of <paramref name="frames"/> frames from <paramref name="from"/>.</summary>
    public static double Level(float[] x, int from, int frames)
    {
        double sum = 0;
        for (int i = from; i < from + frames; i++)
        {
            sum += (double)x[2 * i] * x[2 * i] + (double)x[2 * i + 1] * x[2 * i + 1];
        }

        return 10 * Math.Log10(sum / (2.0 * frames) + 1e-30);
    }

    /// <summary>RMS in dBFS of windows of <paramref name="seconds"/>, one every <paramref name="hopSeconds"/>.</summary>
    public static double[] WindowLevels(float[] x, double seconds, double hopSeconds)
    {
        int n = x.Length / 2;
        int w = (int)(seconds * Rate);
        int hop = (int)(hopSeconds * Rate);
        var levels = new List<double>();
        for (int start = 0; start + w <= n; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + w; i++)
            {
                sum += (double)x[2 * i] * x[2 * i] + (double)x[2 * i + 1] * x[2 * i + 1];
            }

            levels.Add(10 * Math.Log10(sum / (2.0 * w) + 1e-30));
        }

        return levels.ToArray();
    }

    /// <summary>Onset strength every 10 ms: the rise of the log energy from one 10 ms frame to the next.</summary>
    public static double[] OnsetFlux(float[] x)
    {
        const int hop = Rate / 100;
        int frames = x.Length / 2 / hop;
        var energy = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            double e = 0;
            for (int i = f * hop; i < (f + 1) * hop; i++)
            {
                e += (double)x[2 * i] * x[2 * i] + (double)x[2 * i + 1] * x[2 * i + 1];
            }

            energy[f] = Math.Log(e + 1e-9);
        }

        var flux = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            flux[f] = Math.Max(0, energy[f] - energy[f == 0 ? frames - 1 : f - 1]);
        }

        return flux;
    }

    /// <summary>Circular autocorrelation of the onset flux at a lag in (fractional) 10 ms frames.</summary>
    public static double Autocorrelation(double[] flux, double lagFrames)
    {
        int m = flux.Length;
        double sum = 0;
        for (int f = 0; f < m; f++)
        {
            double g = f + lagFrames;
            int gi = (int)Math.Floor(g);
            double frac = g - gi;
            sum += flux[f] * (flux[gi % m] * (1 - frac) + flux[(gi + 1) % m] * frac);
        }

        return sum;
    }

    /// <summary>Mean onset strength within ±20 ms of the points phase + k·period (in 10 ms frames).</summary>
    public static double GridStrength(double[] flux, double periodFrames, double phaseFrames, int count)
    {
        int m = flux.Length;
        double sum = 0;
        for (int k = 0; k < count; k++)
        {
            int centre = (int)Math.Round(k * periodFrames + phaseFrames);
            for (int d = -2; d <= 2; d++)
            {
                sum += flux[((centre + d) % m + m) % m];
            }
        }

        return sum / count;
    }
}
