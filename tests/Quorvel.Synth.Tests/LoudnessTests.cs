/*
 * Feeds the Loudness meter with generated sines whose loudness is known, as a whole signal and as
 * a loop. Sine builds the interleaved stereo input; the last test compares the two ways to measure
 * a signal under a changing gain.
 */
namespace Quorvel.Synth.Tests;

/// <summary>The loudness meter against the reference cases of the K-weighted, gated measurement
/// (the figures ffmpeg's ebur128 filter also gives).</summary>
public sealed class LoudnessTests
{
    private const int Rate = SynthFormat.SampleRate;

    /// <summary>Segments of a 997 Hz sine: (seconds, amplitude left, amplitude right), then the expected LUFS.</summary>
    public static TheoryData<string, (double Seconds, double Left, double Right)[], double> Cases => new()
    {
        { "full-scale sine in one channel", [(10, 1, 0)], -3.01 },
        { "-20 dBFS sine in both channels", [(10, 0.1, 0.1)], -20.0 },
        { "-20 dBFS with 10 s of silence: absolute gate drops the silence", [(10, 0.1, 0.1), (10, 0, 0)], -20.0 },
        { "-20 and -40 dBFS halves: relative gate drops the quiet half", [(10, 0.1, 0.1), (10, 0.01, 0.01)], -20.0 },
        { "-20 and -26 dBFS halves: both within the gate, powers average", [(10, 0.1, 0.1), (10, 0.05, 0.05)], -22.04 },
    };

    /// <summary>
    /// The last case can be worked by hand: amplitudes 0.1 and 0.05 have powers 0.01 and 0.0025,
    /// whose mean 0.00625 is -22.04 dB.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Integrated_loudness_matches_the_reference(string name, (double Seconds, double Left, double Right)[] segments, double expected)
    {
        var x = Sine(segments);
        Assert.True(Math.Abs(Loudness.IntegratedLufs(x, loop: false) - expected) < 0.1, name);
        // Looped, three more blocks straddle a change of level (the one at the seam): a little lower.
        Assert.True(Math.Abs(Loudness.IntegratedLufs(x, loop: true) - expected) < 0.2, name + " (looped)");
    }

    [Fact]
    public void Silence_reads_as_the_absolute_gate()
    {
        Assert.Equal(-70.0, Loudness.IntegratedLufs(new float[2 * Rate * 5], loop: true));
        // A hundred frames are too short for a single 400 ms block, yet the answer must still be
        // the gate's value.
        Assert.Equal(-70.0, Loudness.IntegratedLufs(new float[2 * 100], loop: false));
    }

    [Fact]
    public void A_gain_per_frame_measures_like_the_scaled_signal()
    {
        var x = Sine([(6, 0.2, 0.1)]);
        int n = x.Length / 2;
        var gain = new float[n];
        var scaled = new float[x.Length];
        for (int i = 0; i < n; i++)
        {
            // The gain swings between 0.1 and 0.9 with a period of two seconds, so six seconds
            // hold three full turns and the loop closes without a jump.
            gain[i] = 0.5f + 0.4f * MathF.Sin(2 * MathF.PI * i / (2f * Rate));
            scaled[2 * i] = x[2 * i] * gain[i];
            scaled[2 * i + 1] = x[2 * i + 1] * gain[i];
        }

        var power = new float[n];
        // Here the weighting filter runs before the gain, in the scaled signal after it. The
        // results are therefore close but not identical, and are compared to one decimal.
        Loudness.KWeightedPower(x, power, loop: true);
        Assert.Equal(Loudness.IntegratedLufs(scaled, loop: true), Loudness.IntegratedLufs(power, gain, loop: true), 1);
    }

    private static float[] Sine((double Seconds, double Left, double Right)[] segments)
    {
        int total = segments.Sum(s => (int)(s.Seconds * Rate));
        var x = new float[2 * total];
        int at = 0;
        foreach (var (seconds, left, right) in segments)
        {
            int frames = (int)(seconds * Rate);
            for (int i = 0; i < frames; i++, at++)
            {
                // The phase follows the running frame number, so the sine continues unbroken where
                // the level changes.
                double s = Math.Sin(2 * Math.PI * 997 * at / Rate);
                x[2 * at] = (float)(left * s);
                x[2 * at + 1] = (float)(right * s);
            }
        }

        return x;
    }
}
