/*
 * Holds ready-made settings for three kinds of voice: SynthInstrument, FmInstrument and
 * PluckInstrument. Each patch is one object built at type initialization, so parts that name the
 * same patch share it and a changed number is heard in all of them. State that belongs to a single
 * note must therefore stay out of the instrument, as PluckInstrument does by keeping its delay
 * line and filters in locals. Settings left out of an initializer keep the default of their class.
 */
namespace Quorvel.Synth;

/// <summary>Instrument settings shared by several tracks.</summary>
internal static class Patches
{
    public static readonly SynthInstrument SubBass = new()
    {
        Wave1 = Wave.Sine, Wave2 = Wave.Triangle, Osc2Mix = 0.25f,
        Cutoff = 900f, KeyTrack = 0.3f,
        Amp = new(0.004f, 0.3f, 0.85f, 0.05f),
    };

    /// <summary>
    /// PulseWidth shapes only the square, since a saw ignores it; at 0.4 the square is high for 40%
    /// of the cycle, which adds even harmonics that a 0.5 width would cancel.
    /// </summary>
    public static readonly SynthInstrument FunkBass = new()
    {
        Wave1 = Wave.Saw, Wave2 = Wave.Square, Osc2Mix = 0.4f, PulseWidth = 0.4f,
        Cutoff = 380f, KeyTrack = 0.6f, Resonance = 0.35f, EnvOctaves = 2.4f,
        FilterEnv = new(0.002f, 0.12f, 0.15f, 0.1f),
        Amp = new(0.003f, 0.25f, 0.6f, 0.04f), SubLevel = 0.5f,
    };

    public static readonly SynthInstrument WarmPad = new()
    {
        Wave1 = Wave.Saw, Unison = 3, DetuneCents = 14f, StereoWidth = 0.6f,
        Cutoff = 1400f, KeyTrack = 0.3f, Resonance = 0.05f,
        Amp = new(0.25f, 0.5f, 0.85f, 0.4f), Level = 0.45f,
    };

    public static readonly SynthInstrument Brass = new()
    {
        Wave1 = Wave.Saw, Unison = 3, DetuneCents = 10f, StereoWidth = 0.4f,
        Cutoff = 700f, KeyTrack = 0.4f, EnvOctaves = 2.3f,
        FilterEnv = new(0.02f, 0.18f, 0.4f, 0.1f),
        Amp = new(0.012f, 0.2f, 0.8f, 0.08f), Level = 0.6f,
    };

    /// <summary>
    /// An Osc2Semis of 0.08 is a detune of 8 cents, not an interval: at 440 Hz the second wave lies
    /// about 2 Hz higher, giving a slow beat.
    /// </summary>
    public static readonly SynthInstrument SquareLead = new()
    {
        Wave1 = Wave.Square, Wave2 = Wave.Saw, Osc2Mix = 0.3f, Osc2Semis = 0.08f,
        Cutoff = 2600f, KeyTrack = 0.4f, Resonance = 0.15f, EnvOctaves = 0.8f,
        FilterEnv = new(0.005f, 0.2f, 0.3f, 0.1f),
        Amp = new(0.006f, 0.15f, 0.8f, 0.08f),
        VibratoCents = 18f, VibratoDelay = 0.2f, GlideTime = 0.04f, Level = 0.5f,
    };

    public static readonly SynthInstrument Accordion = new()
    {
        Wave1 = Wave.Square, PulseWidth = 0.4f, Unison = 2, DetuneCents = 16f, StereoWidth = 0.3f,
        Wave2 = Wave.Square, Osc2Semis = 12f, Osc2Mix = 0.3f,
        Cutoff = 2200f, KeyTrack = 0.3f, Resonance = 0.2f,
        Amp = new(0.02f, 0.1f, 0.9f, 0.06f), TremoloHz = 5.5f, TremoloDepth = 0.08f, Level = 0.45f,
    };

    public static readonly SynthInstrument Tuba = new()
    {
        Wave1 = Wave.Saw, Wave2 = Wave.Square, Osc2Mix = 0.3f,
        Cutoff = 260f, KeyTrack = 0.8f, EnvOctaves = 1.6f,
        FilterEnv = new(0.03f, 0.15f, 0.35f, 0.1f),
        Amp = new(0.025f, 0.12f, 0.75f, 0.06f), VibratoCents = 8f, SubLevel = 0.3f,
    };

    public static readonly SynthInstrument Fiddle = new()
    {
        Wave1 = Wave.Saw, Unison = 2, DetuneCents = 6f, StereoWidth = 0.1f,
        Cutoff = 2600f, KeyTrack = 0.4f, Resonance = 0.25f,
        Amp = new(0.035f, 0.1f, 0.85f, 0.07f),
        VibratoHz = 5.8f, VibratoCents = 20f, VibratoDelay = 0.12f, NoiseLevel = 0.02f, GlideTime = 0.04f,
        Level = 0.5f,
    };

    public static readonly SynthInstrument Erhu = new()
    {
        Wave1 = Wave.Saw, Cutoff = 1600f, KeyTrack = 0.5f, Resonance = 0.35f,
        Amp = new(0.05f, 0.1f, 0.9f, 0.1f),
        VibratoHz = 6f, VibratoCents = 35f, VibratoDelay = 0.1f, GlideTime = 0.08f, NoiseLevel = 0.015f,
        Level = 0.5f,
    };

    public static readonly SynthInstrument Flute = new()
    {
        Wave1 = Wave.Sine, Wave2 = Wave.Triangle, Osc2Semis = 12f, Osc2Mix = 0.2f, NoiseLevel = 0.05f,
        Cutoff = 5000f, KeyTrack = 0.2f,
        Amp = new(0.03f, 0.1f, 0.85f, 0.08f),
        VibratoHz = 5f, VibratoCents = 15f, VibratoDelay = 0.2f, GlideTime = 0.05f,
        Level = 0.7f,
    };

    public static readonly SynthInstrument Harmonium = new()
    {
        Wave1 = Wave.Square, PulseWidth = 0.3f, Wave2 = Wave.Saw, Osc2Mix = 0.4f, Unison = 2, DetuneCents = 8f,
        StereoWidth = 0.3f, Cutoff = 1800f, KeyTrack = 0.3f,
        Amp = new(0.04f, 0.1f, 0.9f, 0.1f), Level = 0.4f,
    };

    /// <summary>
    /// Two sines 12 semitones apart give partials at one and two times the pitch, with no jumps to
    /// smooth.
    /// </summary>
    public static readonly SynthInstrument Organ = new()
    {
        Wave1 = Wave.Sine, Wave2 = Wave.Sine, Osc2Semis = 12f, Osc2Mix = 0.45f, SubLevel = 0.3f,
        Cutoff = 6000f, KeyTrack = 0f,
        Amp = new(0.005f, 0.1f, 0.95f, 0.05f), TremoloHz = 6f, TremoloDepth = 0.1f, Level = 0.5f,
    };

    public static readonly SynthInstrument Supersaw = new()
    {
        Wave1 = Wave.Saw, Unison = 5, DetuneCents = 22f, StereoWidth = 0.8f,
        Cutoff = 3500f, KeyTrack = 0.2f, EnvOctaves = 0.6f,
        FilterEnv = new(0.005f, 0.3f, 0.2f, 0.2f),
        Amp = new(0.005f, 0.3f, 0.8f, 0.15f), Level = 0.45f,
    };

    public static readonly FmInstrument EPiano = new()
    {
        ModRatio = 1f, Index = 1.6f, IndexSustain = 0.15f, IndexDecay = 0.5f,
        Amp = new(0.002f, 1.2f, 0.3f, 0.25f), Level = 0.8f,
    };

    public static readonly FmInstrument Marimba = new()
    {
        ModRatio = 4f, Index = 2.2f, IndexSustain = 0f, IndexDecay = 0.03f,
        Amp = new(0.001f, 0.35f, 0f, 0.1f), Knock = 0.3f, Level = 0.9f,
    };

    /// <summary>
    /// The fractional ratio puts the first FM sidebands at 2.5 and 4.5 times the pitch, off the
    /// harmonic series; Marimba's ratio of 4 puts them at 3 and 5.
    /// </summary>
    public static readonly FmInstrument Bell = new()
    {
        ModRatio = 3.5f, Index = 2.5f, IndexSustain = 0.05f, IndexDecay = 0.15f,
        Amp = new(0.001f, 0.8f, 0f, 0.3f), Level = 0.6f,
    };

    /// <summary>
    /// Brightness 0.45 filters the noise burst at 400 + 0.45² × 12000 = 2830 Hz, or about 1955 Hz
    /// on an upstroke. Damping 0.5 is the upper limit RenderMono accepts and weighs both loop
    /// samples equally.
    /// </summary>
    public static readonly PluckInstrument NylonGuitar = new()
    {
        Brightness = 0.45f, Decay = 2.8f, Release = 0.1f, PickPosition = 0.2f, Damping = 0.5f, BodyCutoff = 4500f,
    };

    public static readonly PluckInstrument SteelGuitar = new()
    {
        Brightness = 0.65f, Decay = 3f, Release = 0.1f, PickPosition = 0.15f, Damping = 0.4f, BodyCutoff = 7000f,
    };

    /// <summary>
    /// The short Decay mutes the string even while the key is held: at middle C, VoiceLength caps
    /// the ring at 0.25 × 1.1 = 0.275 s however long the gate is, then adds four times Release,
    /// 0.12 s, and the fade-out.
    /// </summary>
    public static readonly PluckInstrument MutedGuitar = new()
    {
        Brightness = 0.7f, Decay = 0.25f, Release = 0.03f, PickPosition = 0.15f, Damping = 0.45f, BodyCutoff = 5000f,
    };

    /// <summary>
    /// TwangHz works only together with TwangLevel, because RenderMono skips the band-pass when the
    /// level is 0.
    /// </summary>
    public static readonly PluckInstrument Banjo = new()
    {
        Brightness = 0.85f, Decay = 1f, Release = 0.08f, PickPosition = 0.1f, Damping = 0.3f, BodyCutoff = 9000f,
        TwangHz = 1100f, TwangLevel = 0.35f,
    };

    /// <summary>
    /// Decay is given for middle C and grows as pitch falls: two octaves lower, 1.8 s becomes 3.6
    /// s. BodyCutoff is reached only at full velocity; at 0.5 it is 1500 × 0.8 = 1200 Hz.
    /// </summary>
    public static readonly PluckInstrument UprightBass = new()
    {
        Brightness = 0.25f, Decay = 1.8f, Release = 0.08f, PickPosition = 0.25f, Damping = 0.5f, BodyCutoff = 1500f,
        Level = 1.4f,
    };
}
