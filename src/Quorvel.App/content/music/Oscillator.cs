/*
 * Turns a phase in cycles, from 0 up to 1, into one waveform sample; the caller keeps and advances
 * the phase, since nothing is stored here.
 */
namespace Quorvel.App.Content.Music;

/// <summary>Band-limited waveforms: PolyBLEP corrections round off the steps of saw and square
/// so high notes don't alias into inharmonic whistles.</summary>
internal static class Oscillator
{
    public static float Sample(Wave wave, float phase, float inc, float pulseWidth)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Wave.Triangle:
                return 4f * MathF.Abs(phase - 0.5f) - 1f;
            case Wave.Saw:
                return 2f * phase - 1f - PolyBlep(phase, inc);
            case Wave.Square:
                {
                    float s = phase < pulseWidth ? 1f : -1f;
                    // Shifts the falling edge to phase 0, where PolyBlep expects a jump: at width
                    // 0.25, phase 0.25 gives 1, wrapped to 0.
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

    /// <summary>
    /// Nonzero only within dt of the wrap: rises from 0 towards 1 before it and from -1 to 0 after
    /// it, so both sides of a saw's jump meet at 0.
    /// </summary>
    private static float PolyBlep(float t, float dt)
    {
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
