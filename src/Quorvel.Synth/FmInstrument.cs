using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Two-operator FM: a sine carrier whose phase is pushed by a sine modulator with a
/// decaying index. Bright at the strike and mellow after it: electric piano, marimba, bells.</summary>
internal sealed class FmInstrument : Instrument
{
    public float CarrierRatio { get; init; } = 1f;
    public float ModRatio { get; init; } = 1f;
    public float Index { get; init; } = 2f;
    public float IndexSustain { get; init; } = 0.2f;
    public float IndexDecay { get; init; } = 0.3f;
    public Adsr Amp { get; init; } = new(0.002f, 0.8f, 0f, 0.2f);

    /// <summary>Short noise knock at the start (mallet or hammer).</summary>
    public float Knock { get; init; }

    public float Transpose { get; init; }

    public override int VoiceLength(in VoiceRequest note)
    {
        // Percussive patches (no sustain) are done once the decay has run its course.
        float held = note.GateSamples / (float)SynthFormat.SampleRate;
        float ring = Amp.Sustain <= 0f ? MathF.Min(held, Amp.Decay * 6f) : held;
        return Seconds(ring + Amp.TailSeconds) + FadeOutSamples;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    protected override void RenderMono(in VoiceRequest note, Span<float> mono)
    {
        float fs = SynthFormat.SampleRate;
        float hz = Pitch.ToHz(note.Midi + Transpose);
        float vel = Math.Clamp(note.Velocity, 0f, 1f);
        float gain = MathF.Pow(vel, 1.3f) * 0.6f;
        float index = Index * (0.5f + 0.5f * vel);
        float indexCoef = MathF.Exp(-1f / (IndexDecay * fs));
        float decaying = 1f - IndexSustain;
        float incC = hz * CarrierRatio / fs;
        float incM = hz * ModRatio / fs;
        float pc = 0f;
        float pm = 0f;
        var amp = new EnvelopeGenerator(Amp, note.GateSamples);
        var rng = new Rng(note.Seed);
        var knockFilter = default(Svf);
        knockFilter.Set(hz * 4f, 0.3f);
        int knockLength = (int)(0.012f * fs);
        for (int i = 0; i < mono.Length; i++)
        {
            float iEnv = IndexSustain + decaying;
            decaying *= indexCoef;
            float mod = index * iEnv * FastMath.Sin2Pi(pm) / (2f * MathF.PI);
            float s = FastMath.Sin2Pi(pc + mod);
            pc += incC;
            pm += incM;
            if (pc >= 1f)
            {
                pc -= 1f;
            }

            if (pm >= 1f)
            {
                pm -= 1f;
            }

            if (Knock > 0f && i < knockLength)
            {
                float k = 1f - i / (float)knockLength;
                s += Knock * k * k * knockFilter.Process(rng.NextSigned(), FilterMode.BandPass);
            }

            mono[i] = s * amp.Next() * gain;
        }
    }
}
