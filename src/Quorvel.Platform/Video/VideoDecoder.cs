using System.Buffers;
using System.Diagnostics.CodeAnalysis;

namespace Quorvel.Platform.Video;

/// <summary>
/// Decodes a video file for the in-app player: RGBA frames (top row first) at the file's size or a
/// given one, and float samples at the mixer's rate, both decoded ahead on background threads by
/// ffmpeg. The player asks for the frame of its clock's time with <see cref="TryGetFrame"/> and
/// pulls sound with <see cref="ReadAudio"/>; neither ever waits. <see cref="Seek"/> restarts
/// decoding at a time. Use the decoder from one thread (the main thread).
/// </summary>
public sealed class VideoDecoder : IDisposable, IAsyncDisposable
{
    private const double TimeEpsilon = 1e-6;

    private readonly string _ffmpeg;
    private readonly string _path;
    private readonly VideoDecoderOptions _options;
    private readonly ArrayPool<byte> _framePool;
    private readonly List<Task> _stopping = [];
    private DecodeSession? _session;
    private VideoFrame? _current;

    private VideoDecoder(string ffmpeg, string path, VideoInfo info, VideoDecoderOptions options)
    {
        _ffmpeg = ffmpeg;
        _path = path;
        _options = options;
        Info = info;
        FrameWidth = options.Width ?? info.Width;
        FrameHeight = options.Height ?? info.Height;
        _framePool = ArrayPool<byte>.Create(FrameWidth * FrameHeight * 4, (options.FramesAhead * 2) + 4);
        _session = NewSession(0);
    }

    public VideoInfo Info { get; }

    public int FrameWidth { get; }

    public int FrameHeight { get; }

    /// <summary>The time decoding started from: 0, or the last seek's time. Sound starts there too.</summary>
    public double StartTime => _session?.Start ?? 0;

    /// <summary>True once every frame from the start time on has been handed out.</summary>
    public bool IsEnded => _session is not { } s || s.Frames.Completion.IsCompleted;

    /// <summary>
    /// Probes <paramref name="path"/> and starts decoding from its start.
    /// Throws <see cref="FileNotFoundException"/> for a missing file and <see cref="IOException"/>
    /// when ffmpeg or ffprobe is missing (the message says what to install) or the file cannot be read.
    /// </summary>
    public static async Task<VideoDecoder> OpenAsync(string path, VideoDecoderOptions? options = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        options ??= new VideoDecoderOptions();
        options.Validate();
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException("The video file does not exist.", full);
        }
        var ffmpeg = FfmpegLocator.FindFfmpeg(options.FfmpegPath)
            ?? throw new IOException(FfmpegLocator.MissingMessage(FfmpegLocator.Ffmpeg));
        var ffprobe = FfmpegLocator.FindFfprobe(options.FfprobePath, options.FfmpegPath)
            ?? throw new IOException(FfmpegLocator.MissingMessage(FfmpegLocator.Ffprobe));
        var info = await VideoProbe.ReadAsync(ffprobe, full, cancellationToken).ConfigureAwait(false);
        return new VideoDecoder(ffmpeg, full, info, options);
    }

    /// <summary>
    /// The frame to show at <paramref name="time"/> seconds: the last decoded frame whose time is
    /// not after it. False while no such frame has been decoded yet (just after opening or
    /// seeking). Frames passed over are recycled; the one returned stays valid until the next
    /// call that returns another frame, a seek or disposal.
    /// </summary>
    public bool TryGetFrame(double time, [NotNullWhen(true)] out VideoFrame? frame)
    {
        if (_session is { } session)
        {
            while (session.Frames.TryPeek(out var next) && next.Time <= time + TimeEpsilon && session.Frames.TryRead(out next))
            {
                if (_current != null)
                {
                    _framePool.Return(_current.Buffer);
                }
                _current = next;
            }
        }
        frame = _current;
        return frame != null;
    }

    /// <summary>
    /// Copies decoded sound, interleaved at the options' rate and channel count, continuing from
    /// the start time; returns how many floats were written (0 when none is ready or the file has
    /// no sound).
    /// </summary>
    public int ReadAudio(Span<float> destination) => _session?.ReadAudio(destination) ?? 0;

    /// <summary>Restarts decoding at <paramref name="seconds"/> (clamped to the file). Returns at once.</summary>
    public void Seek(double seconds)
    {
        ObjectDisposedException.ThrowIf(_session == null, this);
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            seconds = 0;
        }
        if (Info.DurationSeconds > 0)
        {
            seconds = Math.Min(seconds, Info.DurationSeconds);
        }
        DropSession();
        _session = NewSession(seconds);
    }

    public void Dispose() => DropSession();

    /// <summary>Stops decoding and waits until both ffmpeg runs are gone.</summary>
    public async ValueTask DisposeAsync()
    {
        DropSession();
        Task[] stopping;
        lock (_stopping)
        {
            stopping = [.. _stopping];
        }
        await Task.WhenAll(stopping).ConfigureAwait(false);
    }

    private DecodeSession NewSession(double start) =>
        new(_ffmpeg, _path, Info, _options, FrameWidth, FrameHeight, _framePool, start);

    private void DropSession()
    {
        if (_current != null)
        {
            _framePool.Return(_current.Buffer);
            _current = null;
        }
        if (_session is not { } old)
        {
            return;
        }
        _session = null;
        var stop = old.StopAsync();
        lock (_stopping)
        {
            _stopping.RemoveAll(t => t.IsCompleted);
            _stopping.Add(stop);
        }
    }
}
