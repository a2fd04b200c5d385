namespace Quorvel.Engine.Audio;

/// <summary>Where the mixed sound goes: an audio device, or nowhere.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Takes interleaved stereo samples mixed for the frame that just ran.</summary>
    void Write(ReadOnlySpan<float> stereo);
}
