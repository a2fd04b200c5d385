/*
 * Turns an Adsr and a gate length into one gain per Next call; call it once per output sample, in
 * order, because each call advances the stored level and counter.
 */
using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Runs an <see cref="Adsr"/> sample by sample. Starts at exactly zero and ramps linearly,
/// so no note begins with a step; decay and release are exponential.</summary>
internal struct EnvelopeGenerator
{
    private readonly float _attackStep;
    private readonly float _decayCoef;
    private readonly float _sustain;
    private readonly float _releaseCoef;
    private readonly int _gate;
    private int _t;
    private float _level;
    private bool _attacking;

    public EnvelopeGenerator(Adsr adsr, int gateSamples)
    {
        float fs = SynthFormat.SampleRate;
        // The minimum of one sample avoids dividing by zero: a zero attack gives step 1, so the
        // output goes 0, then 1.
        _attackStep = 1f / MathF.Max(1f, adsr.Attack * fs);
        _decayCoef = MathF.Exp(-1f / MathF.Max(1f, adsr.Decay * fs));
        _releaseCoef = MathF.Exp(-1f / MathF.Max(1f, adsr.Release * fs));
        _sustain = adsr.Sustain;
        _gate = gateSamples;
        _t = 0;
        _level = 0f;
        _attacking = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public float Next()
    {
        float value = _level;
        if (_t < _gate)
        {
            if (_attacking)
            {
                _level += _attackStep;
                if (_level >= 1f)
                {
                    _level = 1f;
                    _attacking = false;
                }
            }
            else
            {
                // Only the distance to sustain shrinks, so the level approaches it without
                // crossing.
                _level = _sustain + (_level - _sustain) * _decayCoef;
            }
        }
        else
        {
            // Release scales whatever level was reached, so a gate ending mid-attack causes no
            // jump.
            _level *= _releaseCoef;
        }

        _t++;
        return value;
    }
}
