namespace Quorvel.Engine.Audio;

/// <summary>
/// Sound held in memory, interleaved by channel: either float samples or 16-bit PCM, which takes
/// half the memory (long music loops) and is played as it stands, without a float copy.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Full scale of 16-bit samples: a float sample x is stored as round(x × 32767).</summary>
    public const float Pcm16Scale = 32767f;

    private readonly float[]? _samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, channels, sampleRate)
    {
        _samples = samples;
        SampleCount = samples.Length;
    }

    public AudioClip(string name, short[] pcm16, int channels, int sampleRate)
        : this(name, channels, sampleRate)
    {
        Pcm16 = pcm16;
        SampleCount = pcm16.Length;
    }

    private AudioClip(string name, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The float samples; a 16-bit clip has none (see <see cref="Pcm16"/>).</summary>
    public float[] Samples => _samples ?? throw new InvalidOperationException($"Clip '{Name}' holds 16-bit samples; read Pcm16.");

    /// <summary>The 16-bit samples, or null for a float clip.</summary>
    public short[]? Pcm16 { get; }

    public bool IsPcm16 => Pcm16 is not null;

    /// <summary>Samples over all channels.</summary>
    public int SampleCount { get; }

    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => SampleCount / Channels;
    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>The sample at <paramref name="index"/> (interleaved) as a float in [-1, 1].</summary>
    public float Sample(int index) => Pcm16 is { } pcm ? pcm[index] / Pcm16Scale : _samples![index];

    /// <summary>The 16-bit sample nearest to <paramref name="x"/>, clamped to full scale.</summary>
    public static short ToPcm16(float x) => (short)MathF.Round(Math.Clamp(x, -1f, 1f) * Pcm16Scale);
}
