/*
 * Measures a buffer's linear peak and RMS, and converts linear levels to decibels.
 */
using System.Runtime.CompilerServices;

namespace Quorvel.App.Content.Music;

/// <summary>Sample peak and RMS over all channels, as sox reports them.</summary>
internal static class Loudness
{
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

        // An empty span yields (0, 0) instead of dividing by zero.
        return (peak, samples.IsEmpty ? 0f : (float)Math.Sqrt(sum / samples.Length));
    }

    /// <summary>
    /// The 1e-12 floor turns silence into -240 dB, not minus infinity.
    /// </summary>
    public static double ToDb(double linear) => 20.0 * Math.Log10(Math.Max(linear, 1e-12));
}
