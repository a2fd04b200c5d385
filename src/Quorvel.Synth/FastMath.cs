using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Cheap sine and soft-clip curves for per-sample use; accurate to far below audibility.</summary>
internal static class FastMath
{
    /// <summary>sin(2π·phase) for phase in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin2Pi(float phase)
    {
        // Fold onto [-0.25, 0.25] turns, where a short odd polynomial is accurate to ~1e-6.
        float x = phase - MathF.Floor(phase);
        if (x > 0.75f)
        {
            x -= 1f;
        }
        else if (x > 0.25f)
        {
            x = 0.5f - x;
        }

        float w = 2f * MathF.PI * x;
        float w2 = w * w;
        return w * (1f - w2 / 6f * (1f - w2 / 20f * (1f - w2 / 42f * (1f - w2 / 72f))));
    }

    /// <summary>A smooth saturation shaped like tanh, reaching exactly ±1 at |x| = 3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Per-sample multiplier of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    public static float DecayCoefficient(float seconds) =>
        MathF.Exp(-1f / MathF.Max(1e-5f, seconds * SynthFormat.SampleRate));
}
