using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>State-variable filter in the trapezoidal (zero-delay feedback) form: stable under fast
/// cutoff sweeps, which the filter envelopes rely on.</summary>
internal struct Svf
{
    private float _ic1;
    private float _ic2;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;

    /// <param name="cutoffHz">Corner frequency, clamped to a safe range below Nyquist.</param>
    /// <param name="resonance">0 (no peak) to just under 1 (ringing).</param>
    public void Set(float cutoffHz, float resonance)
    {
        float fs = SynthFormat.SampleRate;
        float fc = Math.Clamp(cutoffHz, 16f, 0.45f * fs);
        float g = MathF.Tan(MathF.PI * fc / fs);
        _k = 2f - 2f * Math.Clamp(resonance, 0f, 0.97f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public float Process(float x, FilterMode mode)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => x - _k * v1 - v2,
        };
    }
}
