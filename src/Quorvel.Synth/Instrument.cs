namespace Quorvel.Synth;

/// <summary>A sound source that renders one note at a time into a stereo scratch buffer. Instruments
/// are immutable, so one instance may render on several threads at once.</summary>
internal abstract class Instrument
{
    /// <summary>Shortest fade applied at both ends of every voice, whatever its own envelope does:
    /// a voice can never start or stop with a step.</summary>
    public const int FadeInSamples = 24;
    public const int FadeOutSamples = 240;

    /// <summary>Output gain of the instrument before the part's gain.</summary>
    public float Level { get; init; } = 1f;

    /// <summary>Samples the voice needs in total for a note held <paramref name="gateSamples"/> long.</summary>
    public abstract int VoiceLength(in VoiceRequest note);

    /// <summary>Adds the voice into <paramref name="left"/> and <paramref name="right"/>
    /// (both <see cref="VoiceLength"/> long and zeroed by the caller).</summary>
    public virtual void Render(in VoiceRequest note, Span<float> left, Span<float> right)
    {
        RenderMono(note, left);
        ApplyFades(left);
        float angle = (Math.Clamp(note.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float gl = MathF.Cos(angle) * Level * MathF.Sqrt(2f);
        float gr = MathF.Sin(angle) * Level * MathF.Sqrt(2f);
        for (int i = 0; i < left.Length; i++)
        {
            float s = left[i];
            left[i] = s * gl;
            right[i] = s * gr;
        }
    }

    /// <summary>Mono instruments write the voice into <paramref name="mono"/>.</summary>
    protected virtual void RenderMono(in VoiceRequest note, Span<float> mono)
    {
    }

    protected static int Seconds(float seconds) => (int)MathF.Ceiling(seconds * SynthFormat.SampleRate);

    public static void ApplyFades(Span<float> buffer)
    {
        int fadeIn = Math.Min(FadeInSamples, buffer.Length / 2);
        for (int i = 0; i < fadeIn; i++)
        {
            buffer[i] *= (float)i / fadeIn;
        }

        int fadeOut = Math.Min(FadeOutSamples, buffer.Length / 2);
        for (int i = 0; i < fadeOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / fadeOut;
        }
    }
}
