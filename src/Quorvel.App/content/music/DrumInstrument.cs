/*
 * Synthesizes one percussion note per call straight from formulas, with no stored samples.
 * VoiceLength decides how long the voice lasts, and RenderMono turns the request into a Context
 * and hands it with the buffer to the recipe for Kind. Several kinds share a recipe and differ
 * only in the numbers passed. Each recipe overwrites the whole span, taking time from the sample
 * index and keeping oscillator phases in cycles, from 0 to 1. The Context travels by ref, so
 * random draws continue one sequence seeded by the note, and changing the order of draws changes
 * the sound.
 */
namespace Quorvel.App.Content.Music;

/// <summary>Synthesized percussion: pitched sines with falling pitch for skins, filtered noise for
/// snares, shakers and claps, detuned square banks for the metal (hats, bells, cymbals) and
/// inharmonic partials for the gong. The note's pitch relative to middle C retunes the drum.</summary>
internal sealed class DrumInstrument : Instrument
{
    // Non-harmonic square-wave bank used for hats and jingles (classic drum-machine ratios).
    private static readonly float[] MetalHz = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];
    /// <summary>
    /// Index j pairs a partial's frequency ratio with its level in GongAmps. Gong takes its partial
    /// count from this array, so both must keep the same length.
    /// </summary>
    private static readonly float[] GongRatios = [1f, 1.52f, 2.08f, 2.79f, 3.41f, 4.27f, 5.33f, 6.12f];
    private static readonly float[] GongAmps = [1f, 0.7f, 0.55f, 0.5f, 0.35f, 0.3f, 0.2f, 0.12f];

    public DrumInstrument(DrumKind kind)
    {
        Kind = kind;
    }

    public DrumKind Kind { get; }

    /// <summary>Retuning in semitones on top of the note's pitch.</summary>
    public float Tune { get; init; }

    /// <summary>Stretches (or shortens) the drum's decay.</summary>
    public float DecayScale { get; init; } = 1f;

    /// <summary>
    /// DecayScale stretches the length together with the decay times, so a kick at scale 2 gets 2.4
    /// s plus the fade-out. Pitch and Tune have no influence here.
    /// </summary>
    public override int VoiceLength(in VoiceRequest note) =>
        Seconds(BaseLength(Kind) * DecayScale) + FadeOutSamples;

    /// <summary>
    /// Seconds at DecayScale 1, chosen against the decay constants in RenderMono: a kick decaying
    /// with 0.32 s has fallen to about 2% after 1.2 s. Lengthening a decay there calls for a longer
    /// value here, or the tail is cut while still audible. Kinds not listed get 1 s.
    /// </summary>
    private static float BaseLength(DrumKind kind) => kind switch
    {
        DrumKind.Kick => 1.2f,
        DrumKind.Snare => 0.8f,
        DrumKind.Clap => 0.7f,
        DrumKind.ClosedHat => 0.3f,
        DrumKind.OpenHat => 1.6f,
        DrumKind.Crash => 5f,
        DrumKind.Shaker => 0.35f,
        DrumKind.Tambourine => 0.7f,
        DrumKind.Rim => 0.15f,
        DrumKind.Cowbell => 1.2f,
        DrumKind.Agogo => 1.3f,
        DrumKind.Surdo => 2.6f,
        DrumKind.Tamborim => 0.35f,
        DrumKind.DholBass => 2f,
        DrumKind.DholTreble => 0.45f,
        DrumKind.Gong => 7f,
        DrumKind.Cymbal => 2.2f,
        DrumKind.Woodblock => 0.25f,
        DrumKind.Clave => 0.25f,
        DrumKind.Stomp => 0.7f,
        DrumKind.BootSlap => 0.45f,
        DrumKind.Tom => 1.4f,
        DrumKind.Taiko => 3.5f,
        DrumKind.Snap => 0.25f,
        DrumKind.CajonBass => 0.7f,
        DrumKind.CajonSlap => 0.55f,
        _ => 1f,
    };

    /// <summary>
    /// A kind without a case leaves the buffer as it was handed in, so a new DrumKind needs an
    /// entry here as well as in BaseLength.
    /// </summary>
    protected override void RenderMono(in VoiceRequest note, Span<float> mono)
    {
        var ctx = new Context(note, Tune, DecayScale);
        switch (Kind)
        {
            case DrumKind.Kick:
                // Starts at 48 × (1 + 2.3) = 158 Hz and drops towards 48 Hz with a 30 ms time
                // constant, while the body rings with 0.32 s.
                Skin(mono, ref ctx, 48f, 2.3f, 0.03f, 0.32f, 0.25f, 3000f, 0.003f, 1.6f);
                break;
            case DrumKind.Snare:
                Snare(mono, ref ctx);
                break;
            case DrumKind.Clap:
                Clap(mono, ref ctx, 1200f, 3, 0.12f);
                break;
            case DrumKind.ClosedHat:
                Metal(mono, ref ctx, 7000f, 0.04f, 0.35f, 1f);
                break;
            case DrumKind.OpenHat:
                Metal(mono, ref ctx, 7000f, 0.3f, 0.35f, 1f);
                break;
            case DrumKind.Crash:
                Metal(mono, ref ctx, 4500f, 1.1f, 0.8f, 1.4f);
                break;
            case DrumKind.Cymbal:
                Metal(mono, ref ctx, 3500f, 0.35f, 0.7f, 1.25f);
                break;
            case DrumKind.Shaker:
                Noise(mono, ref ctx, FilterMode.HighPass, 6000f, 0.2f, 0.012f, 0.05f, 0.7f);
                break;
            case DrumKind.Tambourine:
                Tambourine(mono, ref ctx);
                break;
            case DrumKind.Rim:
                // Sweep 0 holds the pitch constant, leaving a 12 ms knock at 1700 Hz.
                Tone(mono, ref ctx, 1700f, 0f, 0.012f, 3000f, 0.005f, 0.5f);
                break;
            case DrumKind.Cowbell:
                Cowbell(mono, ref ctx);
                break;
            case DrumKind.Agogo:
                Bell(mono, ref ctx, 880f, 1.41f, 2.2f, 0.22f);
                break;
            case DrumKind.Surdo:
                Skin(mono, ref ctx, 62f, 1.5f, 0.04f, 0.5f, 0.35f, 500f, 0.01f, 1.3f);
                break;
            case DrumKind.Tamborim:
                Tone(mono, ref ctx, 620f, 0.4f, 0.045f, 2800f, 0.02f, 0.6f);
                break;
            case DrumKind.DholBass:
                Skin(mono, ref ctx, 72f, 1.8f, 0.025f, 0.38f, 0.5f, 900f, 0.012f, 1.8f);
                break;
            case DrumKind.DholTreble:
                Tone(mono, ref ctx, 420f, 0.1f, 0.06f, 2400f, 0.025f, 0.8f);
                break;
            case DrumKind.Gong:
                Gong(mono, ref ctx);
                break;
            case DrumKind.Woodblock:
                Woodblock(mono, ref ctx, 1150f, 0.03f);
                break;
            case DrumKind.Clave:
                Woodblock(mono, ref ctx, 2500f, 0.035f);
                break;
            case DrumKind.Stomp:
                Stomp(mono, ref ctx);
                break;
            case DrumKind.BootSlap:
                // With a single burst, the tail takes over 11 ms after the hit.
                Clap(mono, ref ctx, 900f, 1, 0.05f);
                break;
            case DrumKind.Tom:
                Skin(mono, ref ctx, 110f, 0.6f, 0.03f, 0.25f, 0.2f, 1500f, 0.008f, 1.2f);
                break;
            case DrumKind.Taiko:
                Skin(mono, ref ctx, 58f, 0.7f, 0.03f, 0.7f, 0.6f, 1200f, 0.03f, 1.5f);
                break;
            case DrumKind.Snap:
                Noise(mono, ref ctx, FilterMode.BandPass, 2200f, 0.8f, 0.0005f, 0.015f, 1.6f);
                break;
            case DrumKind.CajonBass:
                Skin(mono, ref ctx, 80f, 0.8f, 0.01f, 0.12f, 0.4f, 250f, 0.02f, 1.3f);
                break;
            case DrumKind.CajonSlap:
                CajonSlap(mono, ref ctx);
                break;
        }
    }

    /// <summary>
    /// What the recipes need from a note, worked out once. It is a mutable struct, so pass it by
    /// ref rather than by value.
    /// </summary>
    private struct Context
    {
        public float Ratio;
        public float Decay;
        public float Gain;
        public Rng Rng;

        public Context(in VoiceRequest note, float tune, float decayScale)
        {
            // Equal-tempered ratio around middle C: note 60 with Tune 0 gives 1, note 72 gives 2,
            // and note 60 with Tune -12 gives 0.5.
            Ratio = MathF.Pow(2f, (note.Midi - 60f + tune) / 12f);
            Decay = decayScale;
            // The clamp keeps out-of-range velocities from producing NaN or a gain above 1. The
            // exponent makes soft hits quieter than linear: velocity 0.5 gives about 0.41.
            Gain = MathF.Pow(Math.Clamp(note.Velocity, 0f, 1f), 1.3f);
            Rng = new Rng(note.Seed);
        }
    }

    /// <summary>
    /// The float type matters: i / Fs in the recipes must yield fractional seconds, not an integer
    /// quotient.
    /// </summary>
    private static float Fs => MusicLibrary.SampleRate;

    /// <summary>A membrane: sine with a fast downward pitch sweep, plus a filtered noise strike.</summary>
    private static void Skin(Span<float> o, ref Context c, float hz, float sweep, float sweepTime,
        float decay, float strike, float strikeHz, float strikeTime, float drive)
    {
        var lp = new OnePole(strikeHz);
        float phase = 0f;
        // Undoes the level change of the tanh, so an input of 1 comes out as 1 whatever the drive.
        // For drive 1.6 that is 1 / 0.92, about 1.085.
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            float f = hz * c.Ratio * (1f + sweep * MathF.Exp(-t / sweepTime));
            // Phase is summed step by step because the frequency changes with every sample;
            // computing it as f × t would bend the pitch wrongly during the sweep.
            phase += f / Fs;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            float body = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / (decay * c.Decay));
            // The strike keeps its own fixed time, so DecayScale lengthens the ring of the skin
            // but not the attack noise.
            float hit = strike * lp.Low(c.Rng.NextSigned()) * MathF.Exp(-t / strikeTime) * 3f;
            o[i] = MathF.Tanh(drive * (body + hit)) * norm * c.Gain * 0.9f;
        }
    }

    /// <summary>A short pitched knock (rim, tamborim, dhol treble) with a noisy edge.</summary>
    private static void Tone(Span<float> o, ref Context c, float hz, float sweep, float decay,
        float noiseHz, float noiseTime, float noiseLevel)
    {
        var bp = default(Svf);
        // The noise band moves with the note's pitch, so the edge stays in proportion to the
        // knock.
        bp.Set(noiseHz * c.Ratio, 0.4f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            // The pitch drop has a fixed 8 ms constant. The tamborim, with sweep 0.4, starts at
            // 868 Hz and settles at 620 Hz.
            float f = hz * c.Ratio * (1f + sweep * MathF.Exp(-t / 0.008f));
            phase += f / Fs;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            float body = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / (decay * c.Decay));
            float edge = noiseLevel * bp.Process(c.Rng.NextSigned(), FilterMode.BandPass) * MathF.Exp(-t / noiseTime) * 2f;
            o[i] = (body * 0.8f + edge) * c.Gain;
        }
    }

    /// <summary>
    /// Two skin partials under band-limited noise. The tone fades with 0.08 s and the noise with
    /// 0.15 s, so the tail is mostly wires.
    /// </summary>
    private static void Snare(Span<float> o, ref Context c)
    {
        var hp = default(Svf);
        hp.Set(1200f * c.Ratio, 0.1f);
        var lp = new OnePole(9000f);
        float p1 = 0f;
        float p2 = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            // Both partials start 30% sharp, at about 240 and 429 Hz, and fall together, which
            // keeps their interval constant.
            float drop = 1f + 0.3f * MathF.Exp(-t / 0.01f);
            p1 += 185f * c.Ratio * drop / Fs;
            p2 += 330f * c.Ratio * drop / Fs;
            p1 -= MathF.Floor(p1);
            p2 -= MathF.Floor(p2);
            float tone = (MathF.Sin(2f * MathF.PI * p1) + 0.6f * MathF.Sin(2f * MathF.PI * p2))
                * MathF.Exp(-t / (0.08f * c.Decay));
            float wires = lp.Low(hp.Process(c.Rng.NextSigned(), FilterMode.HighPass)) * MathF.Exp(-t / (0.15f * c.Decay));
            o[i] = (0.45f * tone + 0.9f * wires) * c.Gain;
        }
    }

    /// <summary>Hand claps: a few quick noise bursts (several hands) and a short room tail.</summary>
    private static void Clap(Span<float> o, ref Context c, float hz, int bursts, float tail)
    {
        var bp = default(Svf);
        bp.Set(hz * c.Ratio, 0.45f);
        const float spacing = 0.011f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            float env = 0f;
            for (int b = 0; b < bursts; b++)
            {
                // Burst b starts b × 11 ms after the hit. Three bursts begin at 0, 11 and 22 ms,
                // and the tail follows at 33 ms.
                float tb = t - b * spacing;
                if (tb >= 0f)
                {
                    // Taking the maximum instead of adding keeps the envelope at or below 1 where
                    // bursts overlap.
                    env = MathF.Max(env, MathF.Exp(-tb / 0.004f));
                }
            }

            float tt = t - bursts * spacing;
            if (tt >= 0f)
            {
                env = MathF.Max(env, 0.6f * MathF.Exp(-tt / (tail * c.Decay)));
            }

            o[i] = bp.Process(c.Rng.NextSigned(), FilterMode.BandPass) * env * 2.2f * c.Gain;
        }
    }

    private static void Noise(Span<float> o, ref Context c, FilterMode mode, float hz, float resonance,
        float attack, float decay, float level)
    {
        var f = default(Svf);
        f.Set(hz * c.Ratio, resonance);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            // Linear rise to 1 over attack, then exponential fall counted from the end of the
            // rise. Attack must be above zero, since the first sample would otherwise compute 0 /
            // 0.
            float env = MathF.Min(1f, t / attack) * MathF.Exp(-MathF.Max(0f, t - attack) / (decay * c.Decay));
            o[i] = f.Process(c.Rng.NextSigned(), mode) * env * level * c.Gain;
        }
    }

    /// <summary>Hats and cymbals: six detuned squares plus noise, high-passed.</summary>
    private static void Metal(Span<float> o, ref Context c, float highPass, float decay, float noiseMix, float spread)
    {
        Span<float> phases = stackalloc float[MetalHz.Length];
        for (int k = 0; k < phases.Length; k++)
        {
            // Random start phases keep the squares from all switching together at the hit and vary
            // the timbre with the note's seed.
            phases[k] = c.Rng.NextFloat();
        }

        // Two filters in series cut the low end more steeply than one. Each carries its own state,
        // so they can't share an instance.
        var hp1 = default(Svf);
        var hp2 = default(Svf);
        hp1.Set(highPass * c.Ratio, 0.2f);
        hp2.Set(highPass * c.Ratio, 0.2f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            float sum = 0f;
            for (int k = 0; k < phases.Length; k++)
            {
                // The lowest oscillator runs at 205.3 × 1.7 = 349 Hz for hats, and at 489 Hz for
                // the crash with spread 1.4.
                phases[k] += MetalHz[k] * spread * c.Ratio * 1.7f / Fs;
                phases[k] -= MathF.Floor(phases[k]);
                sum += phases[k] < 0.5f ? 1f : -1f;
            }

            // Dividing by 6 brings the summed squares back to -1 to 1, so the divisor must follow
            // the length of MetalHz. NoiseMix then crossfades: 0 is pure squares, 1 pure noise.
            float x = sum / 6f * (1f - noiseMix) + c.Rng.NextSigned() * noiseMix;
            float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / (decay * c.Decay));
            o[i] = hp2.Process(hp1.Process(x, FilterMode.HighPass), FilterMode.HighPass) * env * 0.9f * c.Gain;
        }
    }

    private static void Tambourine(Span<float> o, ref Context c)
    {
        Span<float> phases = stackalloc float[MetalHz.Length];
        for (int k = 0; k < phases.Length; k++)
        {
            phases[k] = c.Rng.NextFloat();
        }

        var hp = default(Svf);
        hp.Set(6500f * c.Ratio, 0.3f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            float sum = 0f;
            for (int k = 0; k < phases.Length; k++)
            {
                // The factor 4.3 lifts the shared bank well above the hats' tuning; its lowest
                // square lands at 883 Hz.
                phases[k] += MetalHz[k] * 4.3f * c.Ratio / Fs;
                phases[k] -= MathF.Floor(phases[k]);
                sum += phases[k] < 0.5f ? 1f : -1f;
            }

            // Jingles keep rattling a moment after the hit.
            float env = MathF.Exp(-t / (0.12f * c.Decay)) * (0.75f + 0.25f * MathF.Cos(2f * MathF.PI * 38f * t));
            float x = 0.35f * sum / 6f + 0.65f * c.Rng.NextSigned();
            // The 2 ms ramp starts the sound from zero, avoiding a click.
            o[i] = hp.Process(x, FilterMode.HighPass) * env * MathF.Min(1f, t / 0.002f) * c.Gain;
        }
    }

    private static void Cowbell(Span<float> o, ref Context c)
    {
        var bp = default(Svf);
        bp.Set(2000f * c.Ratio, 0.3f);
        float p1 = 0f;
        float p2 = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            p1 += 560f * c.Ratio / Fs;
            p2 += 845f * c.Ratio / Fs;
            p1 -= MathF.Floor(p1);
            p2 -= MathF.Floor(p2);
            float x = (p1 < 0.5f ? 1f : -1f) + (p2 < 0.5f ? 1f : -1f);
            // A 20 ms knock carries 60% of the level and a 0.22 s ring the other 40%. Only the
            // ring follows DecayScale.
            float env = 0.6f * MathF.Exp(-t / 0.02f) + 0.4f * MathF.Exp(-t / (0.22f * c.Decay));
            o[i] = bp.Process(x, FilterMode.BandPass) * env * 0.6f * c.Gain;
        }
    }

    /// <summary>A struck bell as FM with an inharmonic modulator.</summary>
    private static void Bell(Span<float> o, ref Context c, float hz, float modRatio, float index, float decay)
    {
        float pc = 0f;
        float pm = 0f;
        float f = hz * c.Ratio;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            // The modulation depth dies away with 60 ms, so a bright, clangorous strike settles
            // into a nearly pure sine at the carrier's pitch.
            float mod = index * MathF.Exp(-t / 0.06f) * MathF.Sin(2f * MathF.PI * pm);
            float s = MathF.Sin(2f * MathF.PI * pc + mod);
            pc += f / Fs;
            pm += f * modRatio / Fs;
            pc -= MathF.Floor(pc);
            pm -= MathF.Floor(pm);
            o[i] = s * MathF.Exp(-t / (decay * c.Decay)) * MathF.Min(1f, t / 0.0008f) * 0.7f * c.Gain;
        }
    }

    private static void Gong(Span<float> o, ref Context c)
    {
        int k = GongRatios.Length;
        // Partial j owns two slots: 2j runs at the exact frequency, 2j + 1 at the detuned one.
        Span<float> phase = stackalloc float[k * 2];
        Span<float> detune = stackalloc float[k];
        for (int j = 0; j < k; j++)
        {
            // The random detuning widens with the partial, from at most 0.4% for the first to 3.2%
            // for the eighth, so higher pairs beat faster.
            detune[j] = 1f + 0.004f * (j + 1) * c.Rng.NextSigned();
        }

        var lp = new OnePole(400f);
        float baseHz = 95f * c.Ratio;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            float sum = 0f;
            for (int j = 0; j < k; j++)
            {
                float f = baseHz * GongRatios[j];
                // Pairs of slightly detuned partials beat against each other: the shimmer of a gong.
                phase[2 * j] += f / Fs;
                phase[2 * j + 1] += f * detune[j] / Fs;
                phase[2 * j] -= MathF.Floor(phase[2 * j]);
                phase[2 * j + 1] -= MathF.Floor(phase[2 * j + 1]);
                // Higher partials die sooner: 2.4 s for the first, about 0.7 s for the eighth.
                float tau = 2.4f * c.Decay / (1f + 0.35f * j);
                // Each partial starts at 40% and swells to full level, in about 50 ms for the
                // lowest and 330 ms for the highest, so the brightness arrives after the hit.
                float bloom = 1f - 0.6f * MathF.Exp(-t / (0.05f + 0.04f * j));
                sum += GongAmps[j] * bloom * MathF.Exp(-t / tau)
                    * (MathF.Sin(2f * MathF.PI * phase[2 * j]) + MathF.Sin(2f * MathF.PI * phase[2 * j + 1]));
            }

            float thud = lp.Low(c.Rng.NextSigned()) * MathF.Exp(-t / 0.04f) * 2f;
            o[i] = (sum * 0.16f + thud) * MathF.Min(1f, t / 0.006f) * c.Gain;
        }
    }

    private static void Woodblock(Span<float> o, ref Context c, float hz, float decay)
    {
        float p1 = 0f;
        float p2 = 0f;
        float f = hz * c.Ratio;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            p1 += f / Fs;
            p2 += f * 2.76f / Fs;
            p1 -= MathF.Floor(p1);
            p2 -= MathF.Floor(p2);
            // The upper partial, at 2.76 times the pitch, fades in 0.4 of the main one's time, so
            // it colours only the attack.
            float s = MathF.Sin(2f * MathF.PI * p1) * MathF.Exp(-t / (decay * c.Decay))
                + 0.4f * MathF.Sin(2f * MathF.PI * p2) * MathF.Exp(-t / (decay * 0.4f * c.Decay));
            o[i] = s * MathF.Min(1f, t / 0.0005f) * 0.7f * c.Gain;
        }
    }

    /// <summary>A boot on a wooden floor: low thump, the boards' knock and a scuff.</summary>
    private static void Stomp(Span<float> o, ref Context c)
    {
        var wood = default(Svf);
        wood.Set(420f * c.Ratio, 0.5f);
        var scuff = default(Svf);
        // This filter stays at 2500 Hz whatever the note, while the thump and knock are retuned.
        scuff.Set(2500f, 0.1f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            float f = 65f * c.Ratio * (1f + 1.2f * MathF.Exp(-t / 0.015f));
            phase += f / Fs;
            phase -= MathF.Floor(phase);
            // One draw feeds both filters, so knock and scuff are shaped from the same noise.
            float n = c.Rng.NextSigned();
            float thump = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / (0.1f * c.Decay));
            float knock = wood.Process(n, FilterMode.BandPass) * MathF.Exp(-t / (0.05f * c.Decay)) * 2.5f;
            float sc = scuff.Process(n, FilterMode.HighPass) * MathF.Exp(-t / 0.01f) * 0.5f;
            // The tanh rounds off the sum of three layers and holds the output within 0.9 × Gain.
            o[i] = MathF.Tanh(1.4f * (thump + knock + sc)) * 0.9f * c.Gain;
        }
    }

    private static void CajonSlap(Span<float> o, ref Context c)
    {
        var bp = default(Svf);
        bp.Set(2500f * c.Ratio, 0.3f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / Fs;
            phase += 320f * c.Ratio / Fs;
            phase -= MathF.Floor(phase);
            // The 320 Hz tone has a fixed 30 ms decay; DecayScale stretches only the noise part
            // below.
            float tone = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.03f);
            float wires = bp.Process(c.Rng.NextSigned(), FilterMode.BandPass) * MathF.Exp(-t / (0.08f * c.Decay)) * 1.6f;
            o[i] = (0.6f * tone + wires) * c.Gain;
        }
    }
}
