namespace Quorvel.Synth;

/// <summary>The one sample format everything the synthesizer renders comes in: interleaved stereo floats.</summary>
public static class SynthFormat
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    /// <summary>Samples per channel of <paramref name="beats"/> at <paramref name="bpm"/>.</summary>
    public static int FramesFor(double beats, double bpm) => (int)Math.Round(beats * 60.0 / bpm * SampleRate);
}
