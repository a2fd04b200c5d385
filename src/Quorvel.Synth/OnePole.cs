/*
 * Steps a stored output part of the way toward each input; Low and High both advance it, so call
 * just one per sample.
 */
using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>One-pole low-pass; high-pass is the input minus it.</summary>
internal struct OnePole
{
    private float _a;
    private float _y;

    public OnePole(float cutoffHz)
    {
        _a = Coefficient(cutoffHz);
        _y = 0f;
    }

    /// <summary>
    /// The clamped cutoff keeps the result between 0 and 1, so a step can't overshoot the input.
    /// </summary>
    public static float Coefficient(float cutoffHz) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, 20000f) / SynthFormat.SampleRate);

    public void SetCutoff(float cutoffHz) => _a = Coefficient(cutoffHz);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public float Low(float x)
    {
        _y += _a * (x - _y);
        return _y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public float High(float x) => x - Low(x);
}
