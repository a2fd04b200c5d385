namespace Quorvel.Synth.Tests;

/// <summary>The master bus on small loops where its faults would show: a peak right at the seam,
/// a quiet loop that must be brought up, a signal that must come out unchanged in shape.</summary>
public sealed class MasterBusTests
{
    private const int Rate = SynthFormat.SampleRate;

    /// <summary>A drum hit on the very first frame: the limiter's look-ahead has to reach round the
    /// loop and start turning down at its end, or the peak passes (or is chopped with a click).</summary>
    [Fact]
    public void A_peak_on_the_first_frame_is_limited_smoothly_across_the_seam()
    {
        int n = 2 * Rate;
        var (left, right) = Tone(n, 0.05f);
        for (int i = 0; i < 2000; i++)
        {
            float hit = 4f * MathF.Exp(-i / 300f) * MathF.Sin(2 * MathF.PI * 60 * i / Rate);
            left[i] += hit;
            right[i] += hit;
        }

        var output = MasterBus.Finish(left, right);
        Assert.True(output.Max(Math.Abs) <= MasterBus.Ceiling + 1e-6f, $"sample peak {output.Max(Math.Abs)}");
        double truePeak = Signal.TruePeak(output);
        Assert.True(truePeak <= Math.Pow(10, -1 / 20.0), $"true peak {Signal.Db(truePeak):F2} dBFS");

        // Turned down on both sides of the seam by the same smooth gain: the step from the last frame
        // to the first is no larger than elsewhere.
        var steps = Signal.Steps(output);
        Assert.True(steps[0] <= Signal.Percentile(steps, 0.999) * 1.01f, $"seam step {steps[0]:F4}");
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.05f)]
    [InlineData(0.9f)]
    public void Any_level_comes_out_at_the_common_loudness(float amplitude)
    {
        var (left, right) = Tone(6 * Rate, amplitude);
        var output = MasterBus.Finish(left, right);
        Assert.Equal(MasterBus.TargetLufs, Loudness.IntegratedLufs(output, loop: true), 1);
        Assert.True(output.Max(Math.Abs) <= MasterBus.Ceiling + 1e-6f);
    }

    /// <summary>Where nothing needs limiting the bus is one gain: no pumping.</summary>
    [Fact]
    public void A_steady_loop_without_peaks_keeps_a_steady_level()
    {
        var (left, right) = Tone(3 * Rate, 0.01f);
        var levels = Signal.WindowLevels(MasterBus.Finish(left, right), 0.1, 0.1);
        Assert.True(levels.Max() - levels.Min() < 0.1, $"levels {levels.Min():F2} to {levels.Max():F2} dBFS");
    }

    [Fact]
    public void Silence_stays_silent()
    {
        var output = MasterBus.Finish(new float[Rate], new float[Rate]);
        Assert.All(output, s => Assert.Equal(0f, s));
    }

    /// <summary>A chord of whole-period sines over the loop (so it joins itself), a little wider on the right.</summary>
    private static (float[] Left, float[] Right) Tone(int n, float amplitude)
    {
        var left = new float[n];
        var right = new float[n];
        double seconds = n / (double)Rate;
        foreach (double hz in new[] { 220.0, 277.0, 330.0 })
        {
            double f = Math.Round(hz * seconds) / seconds;
            for (int i = 0; i < n; i++)
            {
                double s = Math.Sin(2 * Math.PI * f * i / Rate);
                left[i] += (float)(amplitude * s / 3);
                right[i] += (float)(amplitude * 1.1 * s / 3);
            }
        }

        return (left, right);
    }
}
