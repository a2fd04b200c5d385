/*
 * Turns a phase, counted in cycles from 0 up to 1, into waveform samples. Sample computes one
 * value, while Fill writes a whole span and hands back the advanced phase, which the caller passes
 * in again to continue without a click. Both smooth the jumps of saw and square through PolyBlep,
 * which needs the increment to know how close a jump is.
 */
using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Band-limited waveforms: PolyBLEP corrections round off the steps of saw and square
/// so high notes don't alias into inharmonic whistles.</summary>
internal static class Oscillator
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(Wave wave, float phase, float inc, float pulseWidth)
    {
        switch (wave)
        {
            case Wave.Sine:
                return FastMath.Sin2Pi(phase);
            case Wave.Triangle:
                // Runs from 1 at phase 0 down to -1 at 0.5 and back; it has no jump, so it needs
                // no PolyBlep.
                return 4f * MathF.Abs(phase - 0.5f) - 1f;
            case Wave.Saw:
                return 2f * phase - 1f - PolyBlep(phase, inc);
            case Wave.Square:
                {
                    float s = phase < pulseWidth ? 1f : -1f;
                    // Shifts the phase so the falling edge sits at 0: with pulseWidth 0.4, phase
                    // 0.4 gives 1, which wraps to 0.
                    float shifted = phase + 1f - pulseWidth;
                    if (shifted >= 1f)
                    {
                        shifted -= 1f;
                    }

                    return s + PolyBlep(phase, inc) - PolyBlep(shifted, inc);
                }

            default:
                return 0f;
        }
    }

    /// <summary>Fills <paramref name="output"/> with one oscillator at a fixed increment and returns
    /// the phase after it; the wave switch sits outside the sample loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fill(Wave wave, float phase, float inc, float pulseWidth, Span<float> output)
    {
        switch (wave)
        {
            case Wave.Saw:
                for (int i = 0; i < output.Length; i++)
                {
                    output[i] = 2f * phase - 1f - PolyBlep(phase, inc);
                    phase += inc;
                    // One subtraction is enough only while inc stays below 1.
                    if (phase >= 1f)
                    {
                        phase -= 1f;
                    }
                }

                break;
            case Wave.Sine:
                for (int i = 0; i < output.Length; i++)
                {
                    output[i] = FastMath.Sin2Pi(phase);
                    phase += inc;
                    if (phase >= 1f)
                    {
                        phase -= 1f;
                    }
                }

                break;
            default:
                for (int i = 0; i < output.Length; i++)
                {
                    output[i] = Sample(wave, phase, inc, pulseWidth);
                    phase += inc;
                    if (phase >= 1f)
                    {
                        phase -= 1f;
                    }
                }

                break;
        }

        return phase;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(float t, float dt)
    {
        // Just after a jump the result climbs from -1 to 0, and just before it from 0 to 1. A saw
        // at phase 0 thus gives -1 + 1 = 0, the middle of its jump.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }
}
