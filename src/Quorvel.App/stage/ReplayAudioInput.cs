using Quorvel.Engine.Audio;
using Quorvel.Platform.Video;

namespace Quorvel.App.Stage;

/// <summary>
/// Feeds what a listener hears to a recorder. Each mixed block is stamped with the clock's time when
/// it is mixed, that is when it starts to play, the moment the frame it belongs to is shown; the
/// recorder places the samples by count from there.
/// </summary>
public sealed class ReplayAudioInput : IDisposable
{
    private readonly Mp4Recorder _recorder;
    private readonly ReplayClock _clock;
    private readonly AudioListener _listener;
    private readonly int _channels;
    private bool _disposed;

    public ReplayAudioInput(Mp4Recorder recorder, ReplayClock clock, AudioListener listener)
    {
        _recorder = recorder;
        _clock = clock;
        _listener = listener;
        _channels = recorder.Settings.Channels;
        listener.SamplesMixed += OnSamples;
    }

    /// <summary>Sample frames handed to the recorder.</summary>
    public long SamplesCommitted { get; private set; }

    /// <summary>The loudest sample handed over, to tell a silent recording from a quiet one.</summary>
    public float Peak { get; private set; }

    private void OnSamples(ReadOnlySpan<float> block)
    {
        if (_disposed || block.IsEmpty || !_recorder.IsRecording || block.Length % _channels != 0) return;
        long stamp = _clock.TimestampNanos;
        _clock.MarkCommitted(stamp);
        _recorder.CommitSamples(block, stamp);
        SamplesCommitted += block.Length / _channels;
        foreach (var s in block)
        {
            float a = Math.Abs(s);
            if (a > Peak) Peak = a;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _listener.SamplesMixed -= OnSamples;
    }
}
