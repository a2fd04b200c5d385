using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Level measurements of interleaved stereo: sample peak and RMS as sox reports them, and
/// integrated loudness in LUFS (K-weighted, gated, as ffmpeg's ebur128 filter reports it).</summary>
internal static class Loudness
{
    private const double BlockSeconds = 0.4;
    private const double HopSeconds = 0.1;
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (float Peak, float Rms) Measure(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        double sum = 0;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += (double)s * s;
        }

        return (peak, samples.IsEmpty ? 0f : (float)Math.Sqrt(sum / samples.Length));
    }

    public static double ToDb(double linear) => 20.0 * Math.Log10(Math.Max(linear, 1e-12));

    /// <summary>Integrated loudness of interleaved stereo at <see cref="SynthFormat.SampleRate"/>.
    /// With <paramref name="loop"/> the signal is measured as it sounds when repeated: the filters
    /// are warmed up on its end and the blocks run on across the seam. Silence gives -70.</summary>
    public static double IntegratedLufs(ReadOnlySpan<float> interleaved, bool loop)
    {
        int n = interleaved.Length / 2;
        var power = new float[n];
        KWeightedPower(interleaved, power, loop);
        return IntegratedLufs(power, ReadOnlySpan<float>.Empty, loop);
    }

    /// <summary>Per-frame K-weighted power (left² + right²) of interleaved stereo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void KWeightedPower(ReadOnlySpan<float> interleaved, Span<float> power, bool loop)
    {
        int n = interleaved.Length / 2;
        var left = new KWeighting();
        var right = new KWeighting();
        int warmUp = loop ? Math.Min(n, SynthFormat.SampleRate) : 0;
        for (int j = -warmUp; j < n; j++)
        {
            int i = j < 0 ? j + n : j;
            double l = left.Process(interleaved[2 * i]);
            double r = right.Process(interleaved[2 * i + 1]);
            if (j >= 0)
            {
                power[i] = (float)(l * l + r * r);
            }
        }
    }

    /// <summary>Per-frame K-weighted power of a stereo pair held as two channels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void KWeightedPower(ReadOnlySpan<float> left, ReadOnlySpan<float> right, Span<float> power, bool loop)
    {
        int n = left.Length;
        var kl = new KWeighting();
        var kr = new KWeighting();
        int warmUp = loop ? Math.Min(n, SynthFormat.SampleRate) : 0;
        for (int j = -warmUp; j < n; j++)
        {
            int i = j < 0 ? j + n : j;
            double l = kl.Process(left[i]);
            double r = kr.Process(right[i]);
            if (j >= 0)
            {
                power[i] = (float)(l * l + r * r);
            }
        }
    }

    /// <summary>Integrated loudness from per-frame K-weighted power, each frame scaled by the square
    /// of <paramref name="gain"/> when one is given. A slowly moving gain commutes with the
    /// K-weighting, so this measures a limited signal without filtering it again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double IntegratedLufs(ReadOnlySpan<float> power, ReadOnlySpan<float> gain, bool loop)
    {
        int n = power.Length;
        int hop = (int)(HopSeconds * SynthFormat.SampleRate);
        int hopsPerBlock = (int)Math.Round(BlockSeconds / HopSeconds);
        int hops = n / hop;
        if (hops == 0)
        {
            return AbsoluteGate;
        }

        // Sums per 100 ms hop; a 400 ms block is four hops. A loop's last partial hop is folded
        // into the one before so every frame counts.
        var hopPower = new double[hops];
        for (int h = 0; h < hops; h++)
        {
            int from = h * hop;
            int to = h == hops - 1 && loop ? n : from + hop;
            double sum = 0;
            if (gain.IsEmpty)
            {
                for (int i = from; i < to; i++)
                {
                    sum += power[i];
                }
            }
            else
            {
                for (int i = from; i < to; i++)
                {
                    sum += power[i] * gain[i] * gain[i];
                }
            }

            hopPower[h] = sum;
        }

        int blocks = loop ? hops : hops - hopsPerBlock + 1;
        if (blocks <= 0)
        {
            return AbsoluteGate;
        }

        var blockPower = new double[blocks];
        double frames = hopsPerBlock * (double)hop;
        for (int k = 0; k < blocks; k++)
        {
            double sum = 0;
            for (int h = 0; h < hopsPerBlock; h++)
            {
                sum += hopPower[(k + h) % hops];
            }

            blockPower[k] = sum / frames;
        }

        double absoluteMean = GatedMean(blockPower, ToPower(AbsoluteGate));
        if (absoluteMean <= 0)
        {
            return AbsoluteGate;
        }

        double relativeMean = GatedMean(blockPower, Math.Max(ToPower(AbsoluteGate), absoluteMean * Math.Pow(10, RelativeGate / 10)));
        return ToLufs(relativeMean > 0 ? relativeMean : absoluteMean);
    }

    private static double GatedMean(double[] blockPower, double threshold)
    {
        double sum = 0;
        int count = 0;
        foreach (double p in blockPower)
        {
            if (p > threshold)
            {
                sum += p;
                count++;
            }
        }

        return count == 0 ? 0 : sum / count;
    }

    private static double ToLufs(double power) => -0.691 + 10 * Math.Log10(power);

    private static double ToPower(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>The two K-weighting biquads (head shelf and high-pass) at 48 kHz.</summary>
    private struct KWeighting
    {
        private double _s1;
        private double _s2;
        private double _h1;
        private double _h2;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double Process(double x)
        {
            // Transposed direct form II.
            double y = 1.53512485958697 * x + _s1;
            _s1 = -2.69169618940638 * x + 1.69065929318241 * y + _s2;
            _s2 = 1.19839281085285 * x - 0.73248077421585 * y;
            double z = y + _h1;
            _h1 = -2.0 * y + 1.99004745483398 * z + _h2;
            _h2 = y - 0.99007225036621 * z;
            return z;
        }
    }
}
