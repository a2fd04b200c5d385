using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Exponential decay from <c>start</c> computed by repeated multiplication instead of exp().</summary>
internal struct Decay
{
    private float _value;
    private readonly float _coef;

    public Decay(float seconds, float start = 1f)
    {
        _value = start;
        _coef = FastMath.DecayCoefficient(seconds);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float v = _value;
        _value *= _coef;
        // Flush to zero: denormals are slow and inaudible.
        if (_value < 1e-20f)
        {
            _value = 0f;
        }

        return v;
    }
}
