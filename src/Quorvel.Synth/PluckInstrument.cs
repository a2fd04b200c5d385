using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Karplus-Strong plucked string: a noise burst circulating in a tuned delay line whose
/// loop filter takes the highs out a little on every pass. Guitar, banjo, cavaquinho, tumbi,
/// guzheng and balalaika are all this voice with different brightness, decay and body.</summary>
internal sealed class PluckInstrument : Instrument
{
    /// <summary>0 (dull, thumb) to 1 (bright, pick or nail).</summary>
    public float Brightness { get; init; } = 0.6f;

    /// <summary>Time for a note at middle C to fall by 60 dB while held; lower notes ring longer.</summary>
    public float Decay { get; init; } = 2.5f;

    /// <summary>Time to fall silent once the gate closes (the fretting hand lets go).</summary>
    public float Release { get; init; } = 0.08f;

    /// <summary>Where along the string it is plucked, 0 to 0.5; cuts the matching harmonics.</summary>
    public float PickPosition { get; init; } = 0.18f;

    /// <summary>Loop filter weight: 0.5 is the classic average (warm), smaller keeps more overtones.</summary>
    public float Damping { get; init; } = 0.5f;

    /// <summary>Low-pass on the output that stands in for the body.</summary>
    public float BodyCutoff { get; init; } = 6000f;

    /// <summary>A resonant band mixed in for drum-headed or bright-bodied instruments (banjo).</summary>
    public float TwangHz { get; init; }
    public float TwangLevel { get; init; }

    public float GlideTime { get; init; } = 0.06f;
    public float VibratoCents { get; init; }
    public float VibratoHz { get; init; } = 5f;
    public float VibratoDelay { get; init; } = 0.25f;
    public float Transpose { get; init; }

    public override int VoiceLength(in VoiceRequest note)
    {
        float hz = Pitch.ToHz(note.Midi + Transpose);
        float held = note.GateSamples / (float)SynthFormat.SampleRate;
        float ring = MathF.Min(held, DecayAt(hz) * 1.1f);
        return Seconds(ring + Release * 4f) + FadeOutSamples;
    }

    private float DecayAt(float hz) => Decay * MathF.Pow(261.6f / hz, 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    protected override void RenderMono(in VoiceRequest note, Span<float> mono)
    {
        float fs = SynthFormat.SampleRate;
        float hz = Pitch.ToHz(note.Midi + Transpose);
        float lowestHz = hz * MathF.Pow(2f, -MathF.Max(0f, -note.GlideSemis) / 12f - 0.05f);
        int size = 1;
        while (size < fs / lowestHz + 8)
        {
            size <<= 1;
        }

        int mask = size - 1;
        float[] line = new float[size];
        var rng = new Rng(note.Seed);

        // Excitation: one period of filtered noise, combed at the pick position, without DC.
        float period = fs / hz;
        int burst = Math.Max(2, (int)period);
        float bright = Math.Clamp(Brightness, 0f, 1f) * (note.UpStroke ? 0.8f : 1f);
        var shape = new OnePole(400f + bright * bright * 12000f);
        float[] excite = new float[burst];
        float mean = 0f;
        for (int i = 0; i < burst; i++)
        {
            excite[i] = shape.Low(rng.NextSigned());
            mean += excite[i];
        }

        mean /= burst;
        int pick = Math.Clamp((int)(PickPosition * burst), 0, burst - 1);
        float peak = 1e-6f;
        for (int i = burst - 1; i >= 0; i--)
        {
            float combed = excite[i] - mean - (i >= pick && pick > 0 ? excite[i - pick] - mean : 0f);
            excite[i] = combed;
            peak = MathF.Max(peak, MathF.Abs(combed));
        }

        float vel = Math.Clamp(note.Velocity, 0f, 1f);
        float gain = MathF.Pow(vel, 1.3f) / peak * 0.5f;
        float s = Math.Clamp(Damping, 0.05f, 0.5f);
        float heldLoss = MathF.Pow(10f, -3f / (hz * DecayAt(hz)));
        float mutedLoss = MathF.Pow(10f, -3f / (hz * MathF.Max(0.01f, Release)));
        var body = new OnePole(BodyCutoff * (0.6f + 0.4f * vel));
        var twang = default(Svf);
        twang.Set(TwangHz > 0f ? TwangHz : 1000f, 0.85f);
        var dcBlock = new OnePole(20f);

        int w = 0;
        float prev = 0f;
        float loss = heldLoss;
        float delay = period - s;
        for (int i = 0; i < mono.Length; i++)
        {
            if ((i & 15) == 0)
            {
                float t = i / fs;
                float semis = 0f;
                if (note.GlideSemis != 0f)
                {
                    semis += note.GlideSemis * MathF.Exp(-t / MathF.Max(0.001f, GlideTime));
                }

                if (VibratoCents > 0f && t > VibratoDelay)
                {
                    semis += MathF.Min(1f, (t - VibratoDelay) / 0.3f) * VibratoCents / 100f
                        * MathF.Sin(2f * MathF.PI * VibratoHz * t);
                }

                delay = Math.Clamp(fs / (hz * MathF.Pow(2f, semis / 12f)) - s, 2f, size - 4);
                loss = i < note.GateSamples ? heldLoss : mutedLoss;
            }

            float readPos = w - delay;
            int i0 = (int)MathF.Floor(readPos);
            float frac = readPos - i0;
            float a = line[i0 & mask];
            float b = line[(i0 + 1) & mask];
            float cur = a + (b - a) * frac;
            float filtered = loss * ((1f - s) * cur + s * prev);
            prev = cur;
            float input = i < burst ? excite[i] * gain : 0f;
            float y = input + filtered;
            line[w & mask] = y;
            w++;

            float o = body.Low(y);
            if (TwangLevel > 0f)
            {
                o += TwangLevel * twang.Process(y, FilterMode.BandPass);
            }

            mono[i] = dcBlock.High(o);
        }
    }
}
