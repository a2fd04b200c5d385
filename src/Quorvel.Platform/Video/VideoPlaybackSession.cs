using System.Diagnostics.CodeAnalysis;

namespace Quorvel.Platform.Video;

/// <summary>
/// One video being played: the decoder opened in the background, the playing clock (position, pause,
/// the stop at the end), seeking, and the sound decoded ahead copied into the caller's sample buffer at
/// its place. A view draws it (see the in-app player); the session never touches scene state.
/// </summary>
/// <remarks>
/// Main thread only, except that opening runs in the background and its outcome arrives through the
/// post callback given to <see cref="Open"/>: <see cref="Opened"/> or <see cref="Failed"/>, raised at most
/// once, never after <see cref="Close"/>.
/// </remarks>
public sealed class VideoPlaybackSession
{
    private readonly int _sampleRate;
    private VideoDecoder? _decoder;
    private VideoFrame? _shownFrame;
    private double _shownTime = double.NaN;
    private long _audioCursor;
    private bool _closed;

    private VideoPlaybackSession(string path, int sampleRate)
    {
        Path = path;
        _sampleRate = sampleRate;
    }

    /// <summary>Raised on the main thread once the video is open and its length known.</summary>
    public event Action? Opened;

    /// <summary>Raised on the main thread when the video cannot be played.</summary>
    public event Action<Exception>? Failed;

    public string Path { get; }

    /// <summary>True once the decoder is open (and until <see cref="Close"/>).</summary>
    public bool IsOpen => _decoder is not null;

    public VideoInfo? Info => _decoder?.Info;

    public int FrameWidth => _decoder?.FrameWidth ?? 0;

    public int FrameHeight => _decoder?.FrameHeight ?? 0;

    /// <summary>Seconds into the video.</summary>
    public double Position { get; private set; }

    /// <summary>Length of the video (0 until it is open).</summary>
    public double Duration { get; private set; }

    public bool IsPaused { get; set; }

    /// <summary>
    /// Starts opening <paramref name="path"/>; <paramref name="post"/> runs the outcome on the main thread.
    /// Subscribe to <see cref="Opened"/> and <see cref="Failed"/> right after.
    /// </summary>
    public static VideoPlaybackSession Open(string path, VideoDecoderOptions options, Action<Action> post)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(post);
        var session = new VideoPlaybackSession(path, options.AudioSampleRate);
        _ = session.OpenAsync(options, post);
        return session;
    }

    private async Task OpenAsync(VideoDecoderOptions options, Action<Action> post)
    {
        VideoDecoder decoder;
        try
        {
            decoder = await VideoDecoder.OpenAsync(Path, options).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or ArgumentException
                                      or System.ComponentModel.Win32Exception)
        {
            post(() =>
            {
                if (!_closed) Failed?.Invoke(e);
            });
            return;
        }
        post(() =>
        {
            if (_closed)
            {
                _ = decoder.DisposeAsync().AsTask();
                return;
            }
            _decoder = decoder;
            Duration = decoder.Info.DurationSeconds;
            _audioCursor = 0;
            Opened?.Invoke();
        });
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/> unless paused; at the end it stops there, paused. True when it just reached the end.</summary>
    public bool Advance(double seconds)
    {
        if (_decoder is null || IsPaused) return false;
        Position += seconds;
        if (Duration > 0 && Position >= Duration)
        {
            Position = Duration;
            IsPaused = true;
            return true;
        }
        return false;
    }

    /// <summary>True at the end of the video (where play starts again from the beginning).</summary>
    public bool AtEnd => Duration > 0 && Position >= Duration - 1e-3;

    /// <summary>The frame for the clock's time when it differs from the one handed out last.</summary>
    public bool TryGetNewFrame([NotNullWhen(true)] out VideoFrame? frame)
    {
        frame = null;
        if (_decoder is not { } decoder || !decoder.TryGetFrame(Position, out var f)) return false;
        if (f == _shownFrame && f.Time == _shownTime) return false;
        _shownFrame = f;
        _shownTime = f.Time;
        frame = f;
        return true;
    }

    /// <summary>
    /// Copies the sound decoded so far into <paramref name="samples"/> (interleaved stereo at the
    /// decoder's rate, the whole video's length) where it belongs, reading at most <paramref name="chunks"/> blocks.
    /// </summary>
    public void PullAudio(float[] samples, float[] chunk, int chunks = 64)
    {
        if (_decoder is not { } decoder) return;
        for (int guard = 0; guard < chunks; guard++)
        {
            int n = decoder.ReadAudio(chunk);
            if (n <= 0) break;
            long at = _audioCursor * 2;
            int room = (int)Math.Clamp(samples.LongLength - at, 0, n);
            if (room > 0) chunk.AsSpan(0, room).CopyTo(samples.AsSpan((int)at, room));
            _audioCursor += n / 2;
        }
    }

    /// <summary>Jumps to <paramref name="seconds"/>; decoding and the sound restart there. False before the video is open.</summary>
    public bool SeekTo(double seconds)
    {
        if (_decoder is not { } decoder) return false;
        Position = Math.Clamp(seconds, 0, Duration > 0 ? Duration : seconds);
        decoder.Seek(Position);
        _shownFrame = null;
        _shownTime = double.NaN;
        _audioCursor = (long)Math.Round(decoder.StartTime * _sampleRate);
        return true;
    }

    /// <summary>Ends the session: the decoder goes in the background, and nothing more is raised.</summary>
    public void Close()
    {
        _closed = true;
        if (_decoder is { } d) _ = d.DisposeAsync().AsTask();
        _decoder = null;
        _shownFrame = null;
    }
}
