using Quorvel.Engine.Audio;
using Quorvel.Platform.Video;

namespace Quorvel.App.Recording;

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
    private readonly long _madeAt;
    private bool _disposed;

    public ReplayAudioInput(Mp4Recorder recorder, ReplayClock clock, AudioListener listener)
    {
        _recorder = recorder;
        _clock = clock;
        _listener = listener;
        _channels = recorder.Settings.Channels;
        _madeAt = clock.TimestampNanos;
        listener.SamplesMixed += OnSamples;
    }

    /// <summary>
    /// When set, the sound waits for the picture: blocks mixed before it says the first frame went to the recorder
    /// are left out, so the file starts on its first drawn frame. Otherwise a slow first frame (a scene's first
    /// draw, a driver compiling its shaders) would start the video on a stretch of black while the music runs.
    /// </summary>
    public Func<bool>? PictureStarted { get; set; }

    /// <summary>Longest the sound waits for the picture before it starts alone.</summary>
    public const long PictureWaitNanos = 1_000_000_000;

    /// <summary>Sample frames handed to the recorder.</summary>
    public long SamplesCommitted { get; private set; }

    /// <summary>The loudest sample handed over, to tell a silent recording from a quiet one.</summary>
    public float Peak { get; private set; }

    /// <summary>
    /// Clock time the recording stops at: the sound handed over fades out over the <see cref="FadeNanos"/>
    /// before it, so the video ends softly instead of cutting the music off at full volume. Null: no fade.
    /// </summary>
    public long? FadeEndNanos { get; set; }

    public const long FadeNanos = 500_000_000;

    private float[] _faded = [];

    private void OnSamples(ReadOnlySpan<float> block)
    {
        if (_disposed || block.IsEmpty || !_recorder.IsRecording || block.Length % _channels != 0) return;
        long stamp = _clock.TimestampNanos;
        if (_clock.OriginNanos is null && PictureStarted is { } started && !started() && stamp - _madeAt < PictureWaitNanos) return;
        _clock.MarkCommitted(stamp);
        if (FadeEndNanos is { } end && stamp + (long)(block.Length / _channels) * 1_000_000_000L / _recorder.Settings.SampleRate > end - FadeNanos)
            block = Fade(block, stamp, end);
        _recorder.CommitSamples(block, stamp);
        SamplesCommitted += block.Length / _channels;
        foreach (var s in block)
        {
            float a = Math.Abs(s);
            if (a > Peak) Peak = a;
        }
    }

    /// <summary>The fade's gain at clock time <paramref name="at"/> for a recording that stops at <paramref name="end"/>.</summary>
    public static float FadeGain(long at, long end)
    {
        float gain = (float)Math.Clamp((end - at) / (double)FadeNanos, 0, 1);
        // An eased curve: a straight ramp sounds as if it drops away at the end.
        return gain * gain;
    }

    /// <summary>The block with each sample frame scaled by what is left of the fade at its time.</summary>
    private ReadOnlySpan<float> Fade(ReadOnlySpan<float> block, long stamp, long end)
    {
        if (_faded.Length < block.Length) _faded = new float[block.Length];
        double rate = _recorder.Settings.SampleRate;
        for (int i = 0, frame = 0; i < block.Length; frame++)
        {
            long at = stamp + (long)(frame * 1e9 / rate);
            float gain = FadeGain(at, end);
            for (int c = 0; c < _channels; c++, i++) _faded[i] = block[i] * gain;
        }
        return _faded.AsSpan(0, block.Length);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _listener.SamplesMixed -= OnSamples;
    }
}
