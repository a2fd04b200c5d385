/*
 * Renders one note of a subtractive synth voice into a left and a right buffer. Render first works
 * out what stays fixed for the note (detune, pan, start phases, gains), then goes through the
 * buffer in blocks of ControlRate samples: pitch and filter cutoff are set once per block, the
 * oscillators, sub and noise are summed into block buffers, and the filter, drive, envelopes and
 * tremolo run sample by sample. Phases, filter states and envelopes carry over from block to
 * block, so blocks must be rendered in order. VoiceLength gives the length that holds the gate,
 * the release tail and the closing fade.
 */
using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Subtractive synth voice: up to two band-limited oscillators (optionally a detuned unison
/// stack spread across the stereo field), sub-octave sine and noise, a state-variable filter with
/// its own envelope, amplitude ADSR, vibrato, glide and tremolo. Covers bass, pads, brass, reeds,
/// bowed and blown leads.</summary>
internal sealed class SynthInstrument : Instrument
{
    /// <summary>
    /// Samples per control block, not a rate in hertz: at 48000 Hz pitch and cutoff are updated
    /// 1500 times a second.
    /// </summary>
    private const int ControlRate = 32;

    public Wave Wave1 { get; init; } = Wave.Saw;
    public Wave Wave2 { get; init; } = Wave.None;
    public float Osc2Semis { get; init; }
    public float Osc2Mix { get; init; } = 0.5f;
    public float PulseWidth { get; init; } = 0.5f;
    public int Unison { get; init; } = 1;
    public float DetuneCents { get; init; }
    public float StereoWidth { get; init; }
    public float SubLevel { get; init; }
    public float NoiseLevel { get; init; }
    public float Transpose { get; init; }

    public FilterMode Filter { get; init; } = FilterMode.LowPass;
    public float Cutoff { get; init; } = 4000f;
    public float KeyTrack { get; init; } = 0.5f;
    public float Resonance { get; init; } = 0.1f;
    public float EnvOctaves { get; init; }
    public float VelocityOctaves { get; init; } = 1f;
    public Adsr FilterEnv { get; init; } = new(0.005f, 0.2f, 0f, 0.2f);
    public Adsr Amp { get; init; } = new(0.005f, 0.2f, 0.8f, 0.08f);

    public float VibratoHz { get; init; } = 5.5f;
    public float VibratoCents { get; init; }
    public float VibratoDelay { get; init; } = 0.15f;
    public float GlideTime { get; init; } = 0.05f;

    /// <summary>Every note starts this many semitones off and falls onto its pitch (log drum, 808).</summary>
    public float BendSemis { get; init; }
    public float TremoloHz { get; init; } = 5f;
    public float TremoloDepth { get; init; }
    public float Drive { get; init; }

    /// <summary>
    /// Amp alone decides the tail; a longer release in FilterEnv does not lengthen the voice.
    /// </summary>
    public override int VoiceLength(in VoiceRequest note) =>
        note.GateSamples + Seconds(Amp.TailSeconds) + FadeOutSamples;

    /// <summary>
    /// The span lengths decide how much is rendered, whatever the gate; right must be at least as
    /// long as left. The samples are overwritten, not mixed in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override void Render(in VoiceRequest note, Span<float> left, Span<float> right)
    {
        float fs = SynthFormat.SampleRate;
        int n = left.Length;
        int voices = Math.Clamp(Unison, 1, 8);
        var rng = new Rng(note.Seed);

        Span<float> phase1 = stackalloc float[voices];
        Span<float> phase2 = stackalloc float[voices];
        Span<float> ratio = stackalloc float[voices];
        Span<float> panL = stackalloc float[voices];
        Span<float> panR = stackalloc float[voices];
        for (int u = 0; u < voices; u++)
        {
            // Spreads the stack evenly from -1 to 1: three voices get -1, 0 and 1. A lone voice is
            // handled apart because voices - 1 would divide by zero.
            float spread = voices == 1 ? 0f : (u / (float)(voices - 1)) * 2f - 1f;
            ratio[u] = MathF.Pow(2f, spread * DetuneCents / 1200f);
            // Equal-power panning: -1 to 1 maps to an angle of 0 to π/2, so the squares of both
            // gains sum to 1 and the centre gives 0.7071 a side.
            float angle = (Math.Clamp(note.Pan + spread * StereoWidth, -1f, 1f) + 1f) * MathF.PI / 4f;
            panL[u] = MathF.Cos(angle);
            panR[u] = MathF.Sin(angle);
            // A single voice starts at phase 0 (a sine then starts at zero); stacks get random phases
            // so they don't all hit the same peak together.
            phase1[u] = voices == 1 ? 0f : rng.NextFloat();
            phase2[u] = voices == 1 ? 0f : rng.NextFloat();
        }

        // Voices with unrelated phases add in power, not amplitude, so dividing by the square root
        // keeps loudness about level: four voices are each halved.
        float stackNorm = 1f / MathF.Sqrt(voices);
        float baseHz = Pitch.ToHz(note.Midi + Transpose);
        float osc2Ratio = MathF.Pow(2f, Osc2Semis / 12f);
        float mix1 = Wave2 == Wave.None ? 1f : 1f - Osc2Mix;
        float mix2 = Wave2 == Wave.None ? 0f : Osc2Mix;
        float vel = Math.Clamp(note.Velocity, 0f, 1f);
        float velGain = MathF.Pow(vel, 1.4f) * Level;
        // Octaves the cutoff moves with pitch, counted from note 60: note 72 with KeyTrack 0.5
        // opens the filter by half an octave.
        float keyOct = (note.Midi + Transpose - 60f) / 12f * KeyTrack;
        // Velocity 0.8 leaves the cutoff as set; softer notes are darker and harder ones brighter.
        float velOct = (vel - 0.8f) * VelocityOctaves;
        // Scales the clipped signal so that an input of 1 still comes out at 1, however high Drive
        // is.
        float driveNorm = Drive > 0f ? 1f / FastMath.SoftClip(Drive) : 1f;

        var amp = new EnvelopeGenerator(Amp, note.GateSamples);
        var fenv = new EnvelopeGenerator(FilterEnv, note.GateSamples);
        var filterL = default(Svf);
        var filterR = default(Svf);
        float subPhase = 0f;
        float tremPhase = 0f;
        float tremInc = TremoloHz / fs;
        float fenvValue = 0f;
        // Allocated once outside the loop, since stack memory is only given back when the method
        // returns.
        Span<float> wave = stackalloc float[ControlRate];
        Span<float> blockL = stackalloc float[ControlRate];
        Span<float> blockR = stackalloc float[ControlRate];

        for (int b = 0; b < n; b += ControlRate)
        {
            // The last block is shorter when the length is no multiple of 32.
            int count = Math.Min(ControlRate, n - b);
            float t = b / fs;
            float semis = 0f;
            float glide = note.GlideSemis + BendSemis;
            if (glide != 0f)
            {
                // The offset decays exponentially with GlideTime as time constant: 12 semitones
                // are down to about 4.4 after one GlideTime. The floor of 1 ms keeps a zero
                // GlideTime from dividing by zero.
                semis += glide * MathF.Exp(-t / MathF.Max(0.001f, GlideTime));
            }

            if (VibratoCents > 0f && t > VibratoDelay)
            {
                // After the delay the vibrato fades in over a quarter of a second, so it does not
                // set in with a jump.
                float depth = MathF.Min(1f, (t - VibratoDelay) / 0.25f) * VibratoCents / 100f;
                semis += depth * FastMath.Sin2Pi(VibratoHz * t);
            }

            float hz = baseHz * MathF.Pow(2f, semis / 12f);
            // All cutoff shifts are added as octaves. fenvValue is the envelope at the last sample
            // of the previous block, and 0 for the first.
            float cutoff = Cutoff * MathF.Pow(2f, keyOct + velOct + EnvOctaves * fenvValue);
            filterL.Set(cutoff, Resonance);
            filterR.Set(cutoff, Resonance);

            var bl = blockL[..count];
            var br = blockR[..count];
            var wv = wave[..count];
            bl.Clear();
            br.Clear();
            for (int u = 0; u < voices; u++)
            {
                float inc1 = hz * ratio[u] / fs;
                // Fill returns the phase to go on from; storing it keeps the wave continuous
                // across block edges.
                phase1[u] = Oscillator.Fill(Wave1, phase1[u], inc1, PulseWidth, wv);
                float gl = mix1 * panL[u] * stackNorm;
                float gr = mix1 * panR[u] * stackNorm;
                for (int i = 0; i < count; i++)
                {
                    bl[i] += wv[i] * gl;
                    br[i] += wv[i] * gr;
                }

                if (mix2 > 0f)
                {
                    phase2[u] = Oscillator.Fill(Wave2, phase2[u], inc1 * osc2Ratio, PulseWidth, wv);
                    gl = mix2 * panL[u] * stackNorm;
                    gr = mix2 * panR[u] * stackNorm;
                    for (int i = 0; i < count; i++)
                    {
                        bl[i] += wv[i] * gl;
                        br[i] += wv[i] * gr;
                    }
                }
            }

            if (SubLevel > 0f)
            {
                // Half the frequency is one octave down. The sub stays centred whatever the note's
                // pan, with 0.7071 as the centre gain.
                subPhase = Oscillator.Fill(Wave.Sine, subPhase, hz * 0.5f / fs, 0.5f, wv);
                for (int i = 0; i < count; i++)
                {
                    bl[i] += wv[i] * SubLevel * 0.7071f;
                    br[i] += wv[i] * SubLevel * 0.7071f;
                }
            }

            if (NoiseLevel > 0f)
            {
                for (int i = 0; i < count; i++)
                {
                    float noise = NoiseLevel * 0.7071f * rng.NextSigned();
                    bl[i] += noise;
                    br[i] += noise;
                }
            }

            for (int i = 0; i < count; i++)
            {
                // Stepped for each sample although the cutoff reads it only once per block, so the
                // envelope keeps its true timing.
                fenvValue = fenv.Next();
                float l = filterL.Process(bl[i], Filter);
                float r = filterR.Process(br[i], Filter);
                if (Drive > 0f)
                {
                    l = FastMath.SoftClip(l * Drive) * driveNorm;
                    r = FastMath.SoftClip(r * Drive) * driveNorm;
                }

                float g = amp.Next() * velGain;
                if (TremoloDepth > 0f)
                {
                    // Only lowers the gain, between 1 and 1 - TremoloDepth: a depth of 0.4 swings
                    // between 1 and 0.6.
                    g *= 1f - TremoloDepth * 0.5f * (1f + FastMath.Sin2Pi(tremPhase));
                    tremPhase += tremInc;
                    if (tremPhase >= 1f)
                    {
                        tremPhase -= 1f;
                    }
                }

                left[b + i] = l * g;
                right[b + i] = r * g;
            }
        }

        ApplyFades(left);
        ApplyFades(right);
    }
}
