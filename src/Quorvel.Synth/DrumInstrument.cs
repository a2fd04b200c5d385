/*
 * Renders one drum hit per note into a mono buffer. VoiceLength sizes the voice from a per-kind
 * length, and RenderMono turns the request into a Context, then picks a synthesis routine and its
 * constants by Kind. Several kinds share a routine and differ only in those constants. Each
 * routine sets up its oscillators, filters and Decay envelopes as locals, then writes every sample
 * of the span in one loop. The instrument itself holds only settings, and the noise comes from a
 * generator seeded by the note.
 */
using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Synthesized percussion: pitched sines with falling pitch for skins, filtered noise for
/// snares, shakers and claps, detuned square banks for the metal (hats, bells, cymbals) and
/// inharmonic partials for the gong. The note's pitch relative to middle C retunes the drum.</summary>
internal sealed class DrumInstrument : Instrument
{
    // Non-harmonic square-wave bank used for hats and jingles (classic drum-machine ratios).
    private static readonly float[] MetalHz = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];
    /// <summary>
    /// Parallel to GongAmps: entry j of both describes partial j, and Gong sizes its buffers from
    /// this array's length, so the two must stay equally long. The ratios multiply the gong's base
    /// frequency.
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
    /// DecayScale stretches the length along with the envelopes, so a longer decay is not cut
    /// short: a kick at scale 2 gets 2.8 s. The fade-out is added afterwards and so is not
    /// stretched.
    /// </summary>
    public override int VoiceLength(in VoiceRequest note) =>
        Seconds(BaseLength(Kind) * DecayScale) + FadeOutSamples;

    /// <summary>
    /// Seconds at DecayScale 1, chosen well beyond the decay time that RenderMono passes for the
    /// same kind: the kick lasts 1.4 s for a body decay of 0.24 s. Raising a decay there may need a
    /// longer entry here. A kind without an entry gets 1 s.
    /// </summary>
    private static float BaseLength(DrumKind kind) => kind switch
    {
        DrumKind.Kick => 1.4f,
        DrumKind.Snare => 0.8f,
        DrumKind.Clap => 0.7f,
        DrumKind.ClosedHat => 0.3f,
        DrumKind.OpenHat => 1.6f,
        DrumKind.Crash => 5.6f,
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
        DrumKind.Taiko => 4f,
        DrumKind.Snap => 0.25f,
        DrumKind.CajonBass => 0.7f,
        DrumKind.CajonSlap => 0.55f,
        _ => 1f,
    };

    /// <summary>
    /// The switch has no default, so a kind without a case leaves the buffer as it was handed in. A
    /// new kind needs a case here and usually a length in BaseLength.
    /// </summary>
    protected override void RenderMono(in VoiceRequest note, Span<float> mono)
    {
        var ctx = new Context(note, Tune, DecayScale);
        switch (Kind)
        {
            case DrumKind.Kick:
                Skin(mono, ref ctx, 48f, 2.3f, 0.03f, 0.24f, 0.25f, 3000f, 0.003f, 1.6f);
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
            // Shaker and Snap share Noise: the shaker's 12 ms attack swells like moving grains,
            // while the snap's 0.5 ms attack is practically a click.
            case DrumKind.Shaker:
                Noise(mono, ref ctx, FilterMode.HighPass, 6000f, 0.2f, 0.012f, 0.05f, 0.7f);
                break;
            case DrumKind.Tambourine:
                Tambourine(mono, ref ctx);
                break;
            case DrumKind.Rim:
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
    /// Per-note values shared by the routines. It is passed by ref so that random draws advance
    /// this one generator; the order of draws therefore shapes the result for a given seed.
    /// </summary>
    private struct Context
    {
        public float Ratio;
        /// <summary>
        /// A plain multiplier for envelope times, not an envelope, despite sharing its name with
        /// the Decay struct.
        /// </summary>
        public float Decay;
        public float Gain;
        public Rng Rng;

        public Context(in VoiceRequest note, float tune, float decayScale)
        {
            // Equal temperament around note 60: note 72 with no tuning gives 2^(12/12) = 2, an
            // octave up, and note 48 gives 0.5. Routines scale most filter cutoffs by it too, so
            // the timbre moves with the pitch.
            Ratio = MathF.Pow(2f, (note.Midi - 60f + tune) / 12f);
            Decay = decayScale;
            // Velocity is clamped to 0..1 first, and the power of 1.3 makes soft hits quieter than
            // a linear scale would: 0.5 gives about 0.41, while 0 and 1 stay put.
            Gain = MathF.Pow(Math.Clamp(note.Velocity, 0f, 1f), 1.3f);
            Rng = new Rng(note.Seed);
        }
    }

    private static float Fs => SynthFormat.SampleRate;

    /// <summary>
    /// Steps a phase counted in cycles, not radians, and returns the value after the step. It wraps
    /// by a single subtraction, so the phase stays in 0..1 only while hz is not negative and does
    /// not exceed the sample rate.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Advance(ref float phase, float hz)
    {
        phase += hz / Fs;
        if (phase >= 1f)
        {
            phase -= 1f;
        }

        return phase;
    }

    /// <summary>A membrane: sine with a fast downward pitch sweep, plus a filtered noise strike.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Skin(Span<float> o, ref Context c, float hz, float sweep, float sweepTime,
        float decay, float strike, float strikeHz, float strikeTime, float drive)
    {
        var lp = new OnePole(strikeHz);
        // The sweep is a fraction added to the base frequency: a kick with 48 Hz and sweep 2.3
        // starts at 48 * 3.3 = 158 Hz and settles to 48 Hz. DecayScale stretches only the body,
        // leaving sweep and strike times alone.
        var sweepEnv = new Decay(sweepTime, sweep);
        var body = new Decay(decay * c.Decay);
        var hit = new Decay(strikeTime, strike * 3f);
        float phase = 0f;
        // Divides out the clipper's own gain, so a signal of 1 comes out at 0.9 * Gain whatever
        // the drive. More drive then changes the saturation rather than that reference level.
        float norm = 0.9f * c.Gain / FastMath.SoftClip(drive);
        float f0 = hz * c.Ratio;
        for (int i = 0; i < o.Length; i++)
        {
            float s = FastMath.Sin2Pi(Advance(ref phase, f0 * (1f + sweepEnv.Next()))) * body.Next();
            s += lp.Low(c.Rng.NextSigned()) * hit.Next();
            o[i] = FastMath.SoftClip(drive * s) * norm;
        }
    }

    /// <summary>A short pitched knock (rim, tamborim, dhol treble) with a noisy edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tone(Span<float> o, ref Context c, float hz, float sweep, float decay,
        float noiseHz, float noiseTime, float noiseLevel)
    {
        var bp = default(Svf);
        bp.Set(noiseHz * c.Ratio, 0.4f);
        // The pitch drop has a fixed 8 ms time; only its depth varies. The rim passes 0, which
        // keeps the envelope at zero and the pitch flat, while the tamborim's 0.4 starts it at 868
        // Hz and lets it fall to 620 Hz.
        var sweepEnv = new Decay(0.008f, sweep);
        var body = new Decay(decay * c.Decay, 0.8f);
        var edge = new Decay(noiseTime, noiseLevel * 2f);
        float phase = 0f;
        float f0 = hz * c.Ratio;
        for (int i = 0; i < o.Length; i++)
        {
            float s = FastMath.Sin2Pi(Advance(ref phase, f0 * (1f + sweepEnv.Next()))) * body.Next();
            s += bp.Process(c.Rng.NextSigned(), FilterMode.BandPass) * edge.Next();
            o[i] = s * c.Gain;
        }
    }

    /// <summary>
    /// Two sines at 185 and 330 Hz form the skin, and band-limited noise forms the wires. The wires
    /// start at twice the tone's level and decay more slowly, 0.15 s against 0.08 s, so the hit
    /// ends in noise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Snare(Span<float> o, ref Context c)
    {
        var hp = default(Svf);
        hp.Set(1200f * c.Ratio, 0.1f);
        var lp = new OnePole(9000f);
        var drop = new Decay(0.01f, 0.3f);
        var tone = new Decay(0.08f * c.Decay, 0.45f);
        var wires = new Decay(0.15f * c.Decay, 0.9f);
        float p1 = 0f;
        float p2 = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            // One drop value drives both partials, so they fall together and keep their interval:
            // from 1.3 times their pitch down to 1.
            float d = 1f + drop.Next();
            float s = (FastMath.Sin2Pi(Advance(ref p1, 185f * c.Ratio * d)) + 0.6f * FastMath.Sin2Pi(Advance(ref p2, 330f * c.Ratio * d))) * tone.Next();
            s += lp.Low(hp.Process(c.Rng.NextSigned(), FilterMode.HighPass)) * wires.Next();
            o[i] = s * c.Gain;
        }
    }

    /// <summary>Hand claps: a few quick noise bursts (several hands) and a short room tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Clap(Span<float> o, ref Context c, float hz, int bursts, float tail)
    {
        var bp = default(Svf);
        bp.Set(hz * c.Ratio, 0.45f);
        int spacing = (int)(0.011f * Fs);
        var burst = new Decay(0.004f);
        var room = new Decay(tail * c.Decay, 0.6f);
        // The tail begins one spacing after the last burst. With 3 bursts they fall at about 0, 11
        // and 22 ms and the tail at 33 ms; with 1 burst the tail comes at 11 ms.
        int tailStart = bursts * spacing;
        for (int i = 0; i < o.Length; i++)
        {
            // Restarting the envelope makes each new clap; the second test stops the restarts once
            // the tail has begun.
            if (i % spacing == 0 && i < tailStart)
            {
                burst = new Decay(0.004f);
            }

            float env = burst.Next();
            if (i >= tailStart)
            {
                // The room envelope is first stepped here, so it enters at its full 0.6 however
                // many bursts came before. Taking the larger value instead of the sum avoids a
                // bump where the two overlap.
                env = MathF.Max(env, room.Next());
            }

            o[i] = bp.Process(c.Rng.NextSigned(), FilterMode.BandPass) * env * 2.2f * c.Gain;
        }
    }

    /// <summary>
    /// Filtered noise with a linear rise followed by an exponential fall. The attack time is not
    /// scaled by DecayScale, only the fall is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Noise(Span<float> o, ref Context c, FilterMode mode, float hz, float resonance,
        float attack, float decay, float level)
    {
        var f = default(Svf);
        f.Set(hz * c.Ratio, resonance);
        int attackSamples = Math.Max(1, (int)(attack * Fs));
        var env = new Decay(decay * c.Decay, level * c.Gain);
        for (int i = 0; i < o.Length; i++)
        {
            // The decay is not stepped during the attack, so it takes over at exactly level *
            // Gain, the value the ramp was heading for. The product is a float before the
            // division, so the ramp is not truncated to whole numbers.
            float e = i < attackSamples ? level * c.Gain * i / attackSamples : env.Next();
            o[i] = f.Process(c.Rng.NextSigned(), mode) * e;
        }
    }

    /// <summary>Hats and cymbals: six detuned squares plus noise, high-passed twice.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Metal(Span<float> o, ref Context c, float highPass, float decay, float noiseMix, float spread)
    {
        Span<float> phases = stackalloc float[MetalHz.Length];
        Span<float> incs = stackalloc float[MetalHz.Length];
        for (int k = 0; k < phases.Length; k++)
        {
            // Random starting phases keep the six squares from all switching together at the first
            // sample, and make hits with different seeds differ slightly.
            phases[k] = c.Rng.NextFloat();
            // Increments are in cycles per sample. For a hat with spread 1 at middle C the bank
            // runs from 205.3 * 1.7 = 349 Hz to 800 * 1.7 = 1360 Hz; the high-pass then leaves
            // mainly the upper harmonics.
            incs[k] = MetalHz[k] * spread * c.Ratio * 1.7f / Fs;
        }

        var hp1 = default(Svf);
        var hp2 = default(Svf);
        hp1.Set(highPass * c.Ratio, 0.2f);
        hp2.Set(highPass * c.Ratio, 0.2f);
        var env = new Decay(decay * c.Decay, 0.9f * c.Gain);
        int attack = (int)(0.001f * Fs);
        for (int i = 0; i < o.Length; i++)
        {
            float sum = SquareBank(phases, incs);

            // The bank sums to between -6 and 6, so dividing by 6 brings it to the noise's scale
            // before the crossfade. The divisor must follow the number of entries in MetalHz.
            float x = sum / 6f * (1f - noiseMix) + c.Rng.NextSigned() * noiseMix;
            // The 1 ms ramp removes the click of a sudden start. Unlike in Noise, the decay
            // already runs underneath it.
            float e = env.Next() * (i < attack ? i / (float)attack : 1f);
            o[i] = hp2.Process(hp1.Process(x, FilterMode.HighPass), FilterMode.HighPass) * e;
        }
    }

    /// <summary>Advances the bank of square waves one sample and gives their sum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SquareBank(Span<float> phases, ReadOnlySpan<float> incs)
    {
        float sum = 0f;
        for (int k = 0; k < phases.Length; k++)
        {
            float p = phases[k] + incs[k];
            // A single wrap is enough only while the increment is at most 1, that is, while the
            // square's frequency does not exceed the sample rate.
            p = p >= 1f ? p - 1f : p;
            phases[k] = p;
            sum += p < 0.5f ? 1f : -1f;
        }
        return sum;
    }

    /// <summary>
    /// The same square bank as Metal but tuned 4.3 times up, about 883 to 3440 Hz, and mixed with a
    /// larger share of noise. The envelope is modulated at a fixed 38 Hz between half and full
    /// level, which retuning does not change.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tambourine(Span<float> o, ref Context c)
    {
        Span<float> phases = stackalloc float[MetalHz.Length];
        Span<float> incs = stackalloc float[MetalHz.Length];
        for (int k = 0; k < phases.Length; k++)
        {
            phases[k] = c.Rng.NextFloat();
            incs[k] = MetalHz[k] * 4.3f * c.Ratio / Fs;
        }

        var hp = default(Svf);
        hp.Set(6500f * c.Ratio, 0.3f);
        var env = new Decay(0.12f * c.Decay, c.Gain);
        float rattle = 0f;
        int attack = (int)(0.002f * Fs);
        for (int i = 0; i < o.Length; i++)
        {
            float sum = SquareBank(phases, incs);

            // Jingles keep rattling a moment after the hit.
            float e = env.Next() * (0.75f + 0.25f * FastMath.Sin2Pi(Advance(ref rattle, 38f)));
            float x = 0.35f * sum / 6f + 0.65f * c.Rng.NextSigned();
            o[i] = hp.Process(x, FilterMode.HighPass) * e * (i < attack ? i / (float)attack : 1f);
        }
    }

    /// <summary>
    /// Two squares at 560 and 845 Hz through one band-pass. The envelopes start at 0.6 and 0.4,
    /// summing to 1: the fast one gives the knock and the slow one the ring, and only the ring
    /// follows DecayScale.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Cowbell(Span<float> o, ref Context c)
    {
        var bp = default(Svf);
        bp.Set(2000f * c.Ratio, 0.3f);
        var fast = new Decay(0.02f, 0.6f);
        var slow = new Decay(0.22f * c.Decay, 0.4f);
        float p1 = 0f;
        float p2 = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float x = (Advance(ref p1, 560f * c.Ratio) < 0.5f ? 1f : -1f) + (Advance(ref p2, 845f * c.Ratio) < 0.5f ? 1f : -1f);
            o[i] = bp.Process(x, FilterMode.BandPass) * (fast.Next() + slow.Next()) * 0.6f * c.Gain;
        }
    }

    /// <summary>A struck bell as FM with an inharmonic modulator.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bell(Span<float> o, ref Context c, float hz, float modRatio, float index, float decay)
    {
        float pc = 0f;
        float pm = 0f;
        float f = hz * c.Ratio;
        // Sin2Pi takes cycles, so the modulation index in radians is divided by 2 pi: 2.2 becomes
        // about 0.35 cycles. As it decays, the clangy strike mellows into a nearly pure sine.
        var idx = new Decay(0.06f, index / (2f * MathF.PI));
        var env = new Decay(decay * c.Decay, 0.7f * c.Gain);
        int attack = (int)(0.0008f * Fs);
        for (int i = 0; i < o.Length; i++)
        {
            float mod = idx.Next() * FastMath.Sin2Pi(Advance(ref pm, f * modRatio));
            // The modulation is added to the phase only for the lookup, so the carrier's own phase
            // keeps its steady pitch. The sum can leave 0..1 on either side.
            float s = FastMath.Sin2Pi(Advance(ref pc, f) + mod);
            o[i] = s * env.Next() * (i < attack ? i / (float)attack : 1f);
        }
    }

    /// <summary>
    /// Eight pairs of partials, with pair j at indexes 2j and 2j + 1 of phase and inc; the other
    /// spans hold one entry per pair. A low-passed noise thud supplies the strike.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Gong(Span<float> o, ref Context c)
    {
        int k = GongRatios.Length;
        Span<float> phase = stackalloc float[k * 2];
        Span<float> inc = stackalloc float[k * 2];
        Span<float> amp = stackalloc float[k];
        Span<float> coef = stackalloc float[k];
        Span<float> bloom = stackalloc float[k];
        Span<float> bloomCoef = stackalloc float[k];
        float baseHz = 95f * c.Ratio;
        for (int j = 0; j < k; j++)
        {
            float f = baseHz * GongRatios[j];
            // Pairs of slightly detuned partials beat against each other: the shimmer of a gong.
            inc[2 * j] = f / Fs;
            // The detuning range widens with j: up to 0.4 % for the lowest pair, at most 0.38 Hz
            // at 95 Hz, and up to 3.2 % for the highest. The upper pairs can therefore beat much
            // faster.
            inc[2 * j + 1] = f * (1f + 0.004f * (j + 1) * c.Rng.NextSigned()) / Fs;
            amp[j] = GongAmps[j] * 0.16f;
            // Higher partials die sooner: the time falls from 2.4 s at j = 0 to 2.4 / 3.45, about
            // 0.7 s, at j = 7.
            coef[j] = FastMath.DecayCoefficient(2.4f * c.Decay / (1f + 0.35f * j));
            // The level is scaled by 1 - bloom, so a partial enters at 40 % and swells to its full
            // share as bloom fades. Upper partials take longer, from 0.05 s up to 0.33 s, so the
            // gong brightens after the strike.
            bloom[j] = 0.6f;
            bloomCoef[j] = FastMath.DecayCoefficient(0.05f + 0.04f * j);
        }

        var lp = new OnePole(400f);
        var thud = new Decay(0.04f, 2f);
        int attack = (int)(0.006f * Fs);
        for (int i = 0; i < o.Length; i++)
        {
            float sum = 0f;
            for (int j = 0; j < k; j++)
            {
                // Advance divides by the sample rate, so the stored cycles per sample are turned
                // back into Hz here.
                float a = Advance(ref phase[2 * j], inc[2 * j] * Fs);
                float b = Advance(ref phase[2 * j + 1], inc[2 * j + 1] * Fs);
                sum += amp[j] * (1f - bloom[j]) * (FastMath.Sin2Pi(a) + FastMath.Sin2Pi(b));
                amp[j] *= coef[j];
                bloom[j] *= bloomCoef[j];
            }

            float s = sum + lp.Low(c.Rng.NextSigned()) * thud.Next();
            o[i] = s * (i < attack ? i / (float)attack : 1f) * c.Gain;
        }
    }

    /// <summary>
    /// Two sines, the second at 2.76 times the pitch with 40 % of the decay time, so the hit starts
    /// hard and ends on the lower tone. The levels 0.7 and 0.28 add up to just under Gain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Woodblock(Span<float> o, ref Context c, float hz, float decay)
    {
        float p1 = 0f;
        float p2 = 0f;
        float f = hz * c.Ratio;
        var e1 = new Decay(decay * c.Decay, 0.7f * c.Gain);
        var e2 = new Decay(decay * 0.4f * c.Decay, 0.28f * c.Gain);
        int attack = Math.Max(1, (int)(0.0005f * Fs));
        for (int i = 0; i < o.Length; i++)
        {
            float s = FastMath.Sin2Pi(Advance(ref p1, f)) * e1.Next() + FastMath.Sin2Pi(Advance(ref p2, f * 2.76f)) * e2.Next();
            o[i] = s * (i < attack ? i / (float)attack : 1f);
        }
    }

    /// <summary>A boot on a wooden floor: low thump, the boards' knock and a scuff.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Stomp(Span<float> o, ref Context c)
    {
        var wood = default(Svf);
        wood.Set(420f * c.Ratio, 0.5f);
        var scuff = default(Svf);
        // The scuff keeps its cutoff at 2500 Hz whatever the note, while the thump and the knock
        // are retuned.
        scuff.Set(2500f, 0.1f);
        var drop = new Decay(0.015f, 1.2f);
        var thump = new Decay(0.1f * c.Decay);
        var knock = new Decay(0.05f * c.Decay, 2.5f);
        var sc = new Decay(0.01f, 0.5f);
        float phase = 0f;
        float f0 = 65f * c.Ratio;
        float norm = 0.9f * c.Gain / FastMath.SoftClip(1.4f);
        for (int i = 0; i < o.Length; i++)
        {
            // One draw feeds both filters, so knock and scuff are two bands of the same noise.
            // Drawing twice would change the sound for a given seed.
            float n = c.Rng.NextSigned();
            float s = FastMath.Sin2Pi(Advance(ref phase, f0 * (1f + drop.Next()))) * thump.Next()
                + wood.Process(n, FilterMode.BandPass) * knock.Next()
                + scuff.Process(n, FilterMode.HighPass) * sc.Next();
            o[i] = FastMath.SoftClip(1.4f * s) * norm;
        }
    }

    /// <summary>
    /// A short 320 Hz tone under louder band-passed noise. DecayScale lengthens only the noise, so
    /// a stretched slap gains rattle and not pitch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CajonSlap(Span<float> o, ref Context c)
    {
        var bp = default(Svf);
        bp.Set(2500f * c.Ratio, 0.3f);
        var tone = new Decay(0.03f, 0.6f);
        var wires = new Decay(0.08f * c.Decay, 1.6f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float s = FastMath.Sin2Pi(Advance(ref phase, 320f * c.Ratio)) * tone.Next()
                + bp.Process(c.Rng.NextSigned(), FilterMode.BandPass) * wires.Next();
            o[i] = s * c.Gain;
        }
    }
}
