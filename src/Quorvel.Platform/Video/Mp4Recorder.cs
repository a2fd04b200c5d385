using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Threading.Channels;

namespace Quorvel.Platform.Video;

/// <summary>
/// Records raw frames and float samples into an MP4 (H.264 + AAC) through ffmpeg.
/// <para>
/// <see cref="CommitFrame"/> and <see cref="CommitSamples"/> only copy into pooled buffers and
/// queue them; background writers feed ffmpeg. Frames go to the nearest fixed slot of the frame
/// rate by their stamp: a slot nobody filled repeats the previous frame, a second frame for a filled slot
/// is dropped, so the file has exactly frame rate × duration frames whatever rate the caller
/// renders at. Samples are written by count from the position of their stamp; a gap of more than
/// <see cref="AudioDriftToleranceSeconds"/> is filled with silence and an overlap trimmed, so
/// picture and sound stay in step.
/// </para>
/// <para>
/// When the frame queue is full (ffmpeg behind), the new frame is dropped and its slot repeats
/// the previous one; a later frame for the same slot may still get in. The queue holds up to a
/// second of video, so this only happens when the machine cannot encode in real time.
/// </para>
/// <para>
/// The completion callback receives the file's full path once ffmpeg has exited cleanly and the
/// file is in place and non-empty; it is called at most once, and never after a failure. All
/// callbacks run through <see cref="RecorderSettings.Post"/> when it is set, otherwise on a
/// background thread: the caller must then hop to its main thread itself.
/// </para>
/// </summary>
public sealed class Mp4Recorder : IDisposable, IAsyncDisposable
{
    /// <summary>
    /// Largest distance between a sample's stamp and its written place that is left alone. With
    /// pictures at most half a slot off their stamps, sound and picture stay within 40 ms.
    /// </summary>
    public const double AudioDriftToleranceSeconds = 0.02;

    private const int Recording = 0;
    private const int Finishing = 1;
    private const int Done = 2;
    private const int TailLines = 12;
    private const string PartSuffix = ".part";

    /// <summary>How far silence stays behind the pictures when no sound comes.</summary>
    private const double AudioIdleLagSeconds = 0.25;

    private static readonly TimeSpan s_finishTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan s_audioIdleWait = TimeSpan.FromMilliseconds(200);
    private static int s_fileCounter;
    private static int s_untiedLogged;

    private readonly RecorderSettings _settings;
    private readonly Action<string> _onCompleted;
    private readonly Action<string>? _log;
    private readonly Action<string>? _onFailed;
    private readonly string? _ffmpeg;
    private readonly int _frameBytes;
    private readonly Channel<FramePacket> _frames;
    private readonly Channel<SamplePacket> _samples;
    // Let go of when the run ends: a finished recorder that its scene still holds keeps no frames.
    private ArrayPool<byte>? _framePool;
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource<string?> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly StderrTail _stderr = new(TailLines);
    private readonly Task _run;

    private int _state;
    private FileStream? _partClaim;
    private long _origin = long.MinValue;
    private long _lastFrameSlot = -1;
    private long _audioEnd = long.MinValue;
    private long _endSlots = -1;
    private long _endSamples = -1;
    private int _dropLogged;

    private long _framesQueued;
    private long _framesSkipped;
    private long _framesDropped;
    private long _framesRepeated;
    private long _framesWritten;
    private long _samplesDropped;

    /// <summary>Starts a recording; ffmpeg starts on a background thread.</summary>
    /// <param name="settings">Size, rates and folder.</param>
    /// <param name="onCompleted">Receives the full path of the finished, playable file.</param>
    /// <param name="log">Receives log lines: why a recording failed, what to install.</param>
    /// <param name="onFailed">Receives the reason when no file will come.</param>
    public Mp4Recorder(RecorderSettings settings, Action<string> onCompleted, Action<string>? log = null, Action<string>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(onCompleted);
        settings.Validate();
        _settings = settings;
        _onCompleted = onCompleted;
        _log = log;
        _onFailed = onFailed;
        _frameBytes = settings.FrameBytes;

        // About a second of video, within 64 MB.
        var frameCapacity = Math.Clamp((64 << 20) / _frameBytes, 4, settings.FrameRate);
        FrameCapacity = frameCapacity;
        _frames = Channel.CreateBounded<FramePacket>(new BoundedChannelOptions(frameCapacity)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _framePool = ArrayPool<byte>.Create(_frameBytes, frameCapacity + 4);
        _samples = Channel.CreateBounded<SamplePacket>(new BoundedChannelOptions(2048)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });

        _ffmpeg = FfmpegLocator.FindFfmpeg(settings.FfmpegPath);
        if (_ffmpeg == null)
        {
            _run = Task.CompletedTask;
            Fail(FfmpegLocator.MissingMessage(FfmpegLocator.Ffmpeg), []);
            _completion.TrySetResult(null);
            return;
        }
        _run = Task.Run(RunAsync);
    }

    public RecorderSettings Settings => _settings;

    /// <summary>The temporary folder of the sound's socket, once made (tests).</summary>
    internal string? SoundFolder { get; private set; }

    /// <summary>Frames the queue to the encoder holds at most; a caller that must not lose frames waits while it is full.</summary>
    public int FrameCapacity { get; }

    /// <summary>Frames handed over and not yet taken by the encoder.</summary>
    public int FramesWaiting => _frames.Reader.Count;

    /// <summary>
    /// The finished file's path, or null when the recording failed or was cancelled. Settles after
    /// the callbacks have run (or been posted) and the folder has been cleaned up.
    /// </summary>
    public Task<string?> Completion => _completion.Task;

    /// <summary>True until <see cref="Finish()"/>, a failure or disposal.</summary>
    public bool IsRecording => Volatile.Read(ref _state) == Recording;

    /// <summary>Counters of what happened to the frames and samples so far.</summary>
    public RecorderStatistics Statistics => new(
        Interlocked.Read(ref _framesQueued),
        Interlocked.Read(ref _framesSkipped),
        Interlocked.Read(ref _framesDropped),
        Interlocked.Read(ref _framesRepeated),
        Interlocked.Read(ref _framesWritten),
        Interlocked.Read(ref _samplesDropped));

    /// <summary>
    /// Hands over one frame: Width × Height pixels in the configured format, rows in the
    /// configured order. Never blocks; the pixels are copied before it returns.
    /// </summary>
    public void CommitFrame(ReadOnlySpan<byte> pixels, long timestampNanos)
    {
        if (pixels.Length != _frameBytes)
        {
            throw new ArgumentException($"A frame holds {_frameBytes} bytes, not {pixels.Length}.", nameof(pixels));
        }
        if (Volatile.Read(ref _state) != Recording)
        {
            return;
        }
        var slot = FrameSlots.FrameSlotOf(timestampNanos - Origin(timestampNanos), _settings.FrameRate);
        if (slot <= Volatile.Read(ref _lastFrameSlot))
        {
            Interlocked.Increment(ref _framesSkipped);
            return;
        }
        if (Volatile.Read(ref _framePool) is not { } pool)
        {
            return;
        }
        var buffer = pool.Rent(_frameBytes);
        pixels.CopyTo(buffer);
        if (!_frames.Writer.TryWrite(new FramePacket(buffer, slot)))
        {
            pool.Return(buffer);
            Interlocked.Increment(ref _framesDropped);
            if (Interlocked.Exchange(ref _dropLogged, 1) == 0 && IsRecording)
            {
                Log("Mp4Recorder: the encoder is behind; frames are being dropped");
            }
            return;
        }
        Interlocked.Increment(ref _framesQueued);
        Volatile.Write(ref _lastFrameSlot, slot);
    }

    /// <summary>
    /// Hands over interleaved samples (Channels values per sample frame) whose first sample
    /// plays at <paramref name="timestampNanos"/>. Never blocks; the samples are copied.
    /// </summary>
    public void CommitSamples(ReadOnlySpan<float> interleaved, long timestampNanos)
    {
        var channels = _settings.Channels;
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"Interleaved samples come in groups of {channels}.", nameof(interleaved));
        }
        if (interleaved.IsEmpty || Volatile.Read(ref _state) != Recording)
        {
            return;
        }
        var relative = timestampNanos - Origin(timestampNanos);
        var bytes = MemoryMarshal.AsBytes(interleaved);
        var buffer = ArrayPool<byte>.Shared.Rent(bytes.Length);
        bytes.CopyTo(buffer);
        if (!_samples.Writer.TryWrite(new SamplePacket(buffer, interleaved.Length / channels, relative)))
        {
            ArrayPool<byte>.Shared.Return(buffer);
            Interlocked.Add(ref _samplesDropped, interleaved.Length / channels);
            return;
        }
        var end = relative + (interleaved.Length / channels * 1_000_000_000L / _settings.SampleRate);
        if (end > Interlocked.Read(ref _audioEnd))
        {
            Interlocked.Exchange(ref _audioEnd, end);
        }
    }

    /// <summary>
    /// Ends the recording at the end of the last frame or sample handed over. Returns at once;
    /// the file is finished in the background and reported through the completion callback.
    /// </summary>
    public void Finish() => End(null);

    /// <summary>
    /// Ends the recording at <paramref name="endTimestampNanos"/> (the clock's time at the stop):
    /// the last frame is held until then and the sound padded with silence.
    /// </summary>
    public void Finish(long endTimestampNanos) => End(endTimestampNanos);

    /// <summary>
    /// Cancels a recording that was not finished: ffmpeg is stopped, the partial file deleted and
    /// no completion comes. After <see cref="Finish()"/> it leaves the finishing work alone.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.CompareExchange(ref _state, Done, Recording) != Recording)
        {
            return;
        }
        _frames.Writer.TryComplete();
        _samples.Writer.TryComplete();
        _stop.Cancel();
        Log("Mp4Recorder: recording cancelled");
    }

    /// <summary>Like <see cref="Dispose"/>, then waits until ffmpeg and the writers are gone.</summary>
    public async ValueTask DisposeAsync()
    {
        Dispose();
        await _run.ConfigureAwait(false);
    }

    /// <summary>
    /// Ends the recorder because the app is ending: a recording still going is cancelled; a file being finished
    /// may finish until <paramref name="giveUp"/> fires, then ffmpeg is stopped. Completes once ffmpeg, the
    /// writers, the partial file and the temporary folder are gone.
    /// </summary>
    public async Task StopForExitAsync(CancellationToken giveUp)
    {
        Dispose();
        using (giveUp.Register(() =>
        {
            try
            {
                _stop.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }))
        {
            await _run.ConfigureAwait(false);
        }
    }

    /// <summary>The words of a failure for want of disk space, which names the folder.</summary>
    public const string DiskFullText = "the disk is full";

    /// <summary>Whether a failure reason says the recording failed because the disk was full.</summary>
    public static bool IsDiskFull(string? reason) => reason?.Contains(DiskFullText, StringComparison.Ordinal) == true;

    // ffmpeg and .NET both say it in the system's words (ENOSPC, ERROR_DISK_FULL).
    private static bool IsNoSpace(string text) =>
        text.Contains("No space left on device", StringComparison.OrdinalIgnoreCase)
        || text.Contains("not enough space on the disk", StringComparison.OrdinalIgnoreCase)
        || text.Contains("Disk quota exceeded", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Deletes the partial files that recordings cut short by a crash or a kill of the app left in
    /// <paramref name="folder"/>. Finished files are never touched, nor the partial file of a recording
    /// still going in another process, nor one an encoder of a killed app still writes (see
    /// <see cref="BusyUnfinished"/>). Returns how many went.
    /// </summary>
    public static int DeleteUnfinished(string folder)
    {
        var deleted = 0;
        foreach (var part in Unfinished(folder))
        {
            if (!IsClaimed(part) && !PartWriters.AnyOther(part) && TryDelete(part))
            {
                deleted++;
            }
        }
        return deleted;
    }

    /// <summary>The partial files in <paramref name="folder"/> that a live recorder or a still-running encoder holds.</summary>
    public static IReadOnlyList<string> BusyUnfinished(string folder) =>
        Unfinished(folder).Where(p => IsClaimed(p) || PartWriters.AnyOther(p)).ToArray();

    /// <summary>
    /// Waits (up to <paramref name="patience"/>) for the writers of <paramref name="parts"/> to end and deletes each
    /// partial file left once it is free; one that became a finished video is gone by then. Returns how many went.
    /// </summary>
    public static async Task<int> DeleteUnfinishedOnceFreeAsync(IEnumerable<string> parts, TimeSpan patience, CancellationToken cancellationToken = default)
    {
        var waiting = new List<string>(parts);
        var clock = Stopwatch.StartNew();
        var deleted = 0;
        while (waiting.Count > 0 && clock.Elapsed < patience && !cancellationToken.IsCancellationRequested)
        {
            for (int i = waiting.Count - 1; i >= 0; i--)
            {
                var part = waiting[i];
                if (!File.Exists(part))
                {
                    waiting.RemoveAt(i);
                }
                else if (!IsClaimed(part) && !PartWriters.AnyOther(part))
                {
                    if (TryDelete(part))
                    {
                        deleted++;
                    }
                    waiting.RemoveAt(i);
                }
            }
            if (waiting.Count > 0)
            {
                try
                {
                    await Task.Delay(250, cancellationToken).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
        }
        return deleted;
    }

    private static string[] Unfinished(string folder)
    {
        var full = Path.GetFullPath(folder);
        return Directory.Exists(full) ? Directory.GetFiles(full, "*.mp4" + PartSuffix) : [];
    }

    /// <summary>
    /// Deletes the temporary folders (sound sockets) that recorders of processes no longer running left in the
    /// system's temporary folders (or in <paramref name="roots"/>). Returns how many went.
    /// </summary>
    public static int DeleteAbandonedTempFolders(IEnumerable<string>? roots = null) =>
        OperatingSystem.IsWindows() ? 0 : UnixSocketPcmInput.DeleteAbandoned(roots ?? UnixSocketPcmInput.Roots);

    /// <summary>A live recorder keeps its partial file open, shared: an exclusive open fails while it lives.</summary>
    private static bool IsClaimed(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private void End(long? endTimestampNanos)
    {
        if (Interlocked.CompareExchange(ref _state, Finishing, Recording) != Recording)
        {
            return;
        }
        var origin = Interlocked.Read(ref _origin);
        var lastSlot = Volatile.Read(ref _lastFrameSlot);
        if (origin == long.MinValue || lastSlot < 0)
        {
            _frames.Writer.TryComplete();
            _samples.Writer.TryComplete();
            _stop.Cancel();
            Fail("Mp4Recorder: no frame was recorded", []);
            return;
        }
        var fps = _settings.FrameRate;
        long slots;
        if (endTimestampNanos is { } end)
        {
            // The stop decides: a last frame that rounds to the slot at the stop is left out.
            slots = Math.Max(1, FrameSlots.SlotOf(end - origin, fps));
        }
        else
        {
            slots = lastSlot + 1;
            var audioEnd = Interlocked.Read(ref _audioEnd);
            if (audioEnd != long.MinValue)
            {
                slots = Math.Max(slots, FrameSlots.SlotOf(audioEnd, fps));
            }
        }
        Volatile.Write(ref _endSamples, FrameSlots.SamplesForSlots(slots, fps, _settings.SampleRate));
        Volatile.Write(ref _endSlots, slots);
        _frames.Writer.TryComplete();
        _samples.Writer.TryComplete();
        try
        {
            // A stuck ffmpeg must not hold the recording forever.
            _stop.CancelAfter(s_finishTimeout);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private long Origin(long timestampNanos)
    {
        var origin = Interlocked.Read(ref _origin);
        if (origin != long.MinValue)
        {
            return origin;
        }
        var previous = Interlocked.CompareExchange(ref _origin, timestampNanos, long.MinValue);
        return previous == long.MinValue ? timestampNanos : previous;
    }

    private async Task RunAsync()
    {
        string? partPath = null;
        string? finalPath = null;
        PcmInput? audioInput = null;
        Process? process = null;
        try
        {
            var folder = Path.GetFullPath(_settings.OutputFolder);
            Directory.CreateDirectory(folder);
            (finalPath, partPath) = ClaimFileName(folder);
            audioInput = PcmInput.Create();
            SoundFolder = OperatingSystem.IsWindows() ? null : (audioInput as UnixSocketPcmInput)?.Folder;
            if (Volatile.Read(ref _state) == Done)
            {
                return;
            }
            process = await StartFfmpegAsync(_ffmpeg!, audioInput.FfmpegUrl, partPath).ConfigureAwait(false);
            if (process == null)
            {
                Fail("Mp4Recorder: ffmpeg could not be started", []);
                return;
            }
            var exited = process.WaitForExitAsync(CancellationToken.None);
            using var writersStop = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            var running = process;
            using var kill = _stop.Token.Register(() => TryKill(running));
            var video = WriteVideoAsync(process.StandardInput.BaseStream, writersStop.Token);
            var audio = WriteAudioAsync(audioInput, writersStop.Token);

            await exited.ConfigureAwait(false);
            // ffmpeg is gone: writers still waiting for input or for a reader stop now.
            await writersStop.CancelAsync().ConfigureAwait(false);
            await Quietly(video).ConfigureAwait(false);
            await Quietly(audio).ConfigureAwait(false);

            if (Volatile.Read(ref _state) == Done)
            {
                return;
            }
            if (_stop.IsCancellationRequested && Volatile.Read(ref _state) == Finishing)
            {
                Fail("Mp4Recorder: ffmpeg did not finish in time", _stderr.Lines());
                return;
            }
            if (Volatile.Read(ref _state) == Recording)
            {
                Fail($"Mp4Recorder: ffmpeg stopped during the recording (exit code {process.ExitCode})", _stderr.Lines());
                return;
            }
            if (process.ExitCode != 0)
            {
                Fail($"Mp4Recorder: ffmpeg failed (exit code {process.ExitCode})", _stderr.Lines());
                return;
            }
            var written = new FileInfo(partPath);
            if (!written.Exists || written.Length == 0)
            {
                Fail("Mp4Recorder: ffmpeg wrote no file", _stderr.Lines());
                return;
            }
            finalPath = MoveIntoPlace(partPath, finalPath);
            partPath = null;
            Complete(finalPath);
        }
#pragma warning disable CA1031 // Nobody awaits this task: every failure must end as a logged, failed recording.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Fail("Mp4Recorder: " + e.Message, _stderr.Lines());
        }
        finally
        {
            if (process != null)
            {
                TryKill(process);
                process.Dispose();
            }
            audioInput?.Dispose();
            _partClaim?.Dispose();
            if (partPath != null)
            {
                TryDelete(partPath);
            }
            // Frames nobody will write, and the pool's spare buffers, go with the run.
            while (_frames.Reader.TryRead(out _))
            {
            }
            Volatile.Write(ref _framePool, null);
            // Settled last, so whoever awaits it finds the folder cleaned up.
            _completion.TrySetResult(null);
        }
    }

    private async Task<Process?> StartFfmpegAsync(string ffmpeg, string audioUrl, string outputPath)
    {
        var s = _settings;
        var info = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var inv = CultureInfo.InvariantCulture;
        string[] arguments =
        [
            "-hide_banner", "-nostats", "-loglevel", "warning", "-y",
            "-f", "rawvideo", "-pix_fmt", s.PixelFormat == RecorderPixelFormat.Rgb24 ? "rgb24" : "rgba",
            "-video_size", $"{s.Width.ToString(inv)}x{s.Height.ToString(inv)}", "-framerate", s.FrameRate.ToString(inv),
            "-probesize", "32", "-analyzeduration", "0", "-thread_queue_size", InputQueueFrames(s).ToString(inv), "-i", "pipe:0",
            "-f", "f32le", "-ar", s.SampleRate.ToString(inv), "-ac", s.Channels.ToString(inv),
            "-probesize", "32", "-analyzeduration", "0", "-thread_queue_size", "1024", "-i", audioUrl,
            "-map", "0:v:0", "-map", "1:a:0",
        ];
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        if (s.BottomUp)
        {
            info.ArgumentList.Add("-vf");
            info.ArgumentList.Add("vflip");
        }
        foreach (var a in VideoEncoderArguments(s))
        {
            info.ArgumentList.Add(a);
        }
        string[] output =
        [
            "-c:a", "aac", "-b:a", s.AudioBitRate.ToString(inv),
            "-max_muxing_queue_size", "4096",
            "-movflags", "+faststart", "-f", "mp4", "file:" + outputPath,
        ];
        foreach (var a in output)
        {
            info.ArgumentList.Add(a);
        }

        FfmpegMemory.Apply(info);
        var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) => _stderr.Add(e.Data);
        process.OutputDataReceived += (_, _) => { };
        // Tied to the app: a killed app leaves no encoder finishing its file.
        if (OperatingSystem.IsLinux() && !TiedChildren.AreTied && Interlocked.Exchange(ref s_untiedLogged, 1) == 0)
        {
            Log("Mp4Recorder: setpriv was not found (install util-linux): an encoder may outlive a killed app by a few seconds");
        }
        if (!await TiedChildren.StartAsync(process).ConfigureAwait(false))
        {
            process.Dispose();
            return null;
        }
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>
    /// Raw frames ffmpeg may hold before the encoder takes them: within 16 MB (up to 64), since each is a whole
    /// uncompressed picture (8 MB at 1080 × 1920) and the app's own queue already absorbs the jitter.
    /// </summary>
    internal static int InputQueueFrames(RecorderSettings s) => Math.Clamp((16 << 20) / s.FrameBytes, 2, 64);

    /// <summary>The x264 part of ffmpeg's command line: quality-targeted with a capped rate when a rate factor is set.</summary>
    internal static List<string> VideoEncoderArguments(RecorderSettings s)
    {
        var inv = CultureInfo.InvariantCulture;
        var args = new List<string> { "-c:v", "libx264", "-preset", s.Preset };
        if (s.Tune is { } tune)
        {
            args.AddRange(["-tune", tune]);
        }
        args.AddRange(["-pix_fmt", "yuv420p"]);
        if (s.Crf is { } crf)
        {
            var buffer = (long)Math.Round(s.VideoBitRate * s.BufferSeconds);
            args.AddRange(["-crf", crf.ToString(inv), "-maxrate", s.VideoBitRate.ToString(inv), "-bufsize", buffer.ToString(inv)]);
        }
        else
        {
            args.AddRange(["-b:v", s.VideoBitRate.ToString(inv)]);
        }
        args.AddRange(["-g", s.KeyFrameInterval.ToString(inv), "-r", s.FrameRate.ToString(inv)]);
        if (s.EncoderThreads > 0)
        {
            // The lookahead and B-frames hold whole frames too: short ones cost nothing measurable on a dance
            // (same size and SSIM at 1080 × 1920) and keep ffmpeg under 300 MB there.
            args.AddRange(["-threads", s.EncoderThreads.ToString(inv), "-x264-params", "rc-lookahead=4:bframes=1:lookahead-threads=1"]);
        }
        return args;
    }

    private async Task WriteVideoAsync(Stream input, CancellationToken cancellationToken)
    {
        var pool = _framePool!;
        byte[]? previous = null;
        byte[]? held = null;
        long heldSlot = 0;
        long next = 0;

        // Slots nobody filled repeat the previous frame; before the first frame, the first.
        async Task WriteAsync(byte[] pixels, long slot)
        {
            var fill = previous ?? pixels;
            while (next < slot)
            {
                await input.WriteAsync(fill.AsMemory(0, _frameBytes), cancellationToken).ConfigureAwait(false);
                next++;
                Interlocked.Increment(ref _framesRepeated);
                Interlocked.Increment(ref _framesWritten);
            }
            if (previous != null)
            {
                pool.Return(previous);
            }
            previous = pixels;
            await input.WriteAsync(pixels.AsMemory(0, _frameBytes), cancellationToken).ConfigureAwait(false);
            next++;
            Interlocked.Increment(ref _framesWritten);
        }

        try
        {
            // Each frame waits for the next one: the last may round to a slot at or past the end,
            // which is only known once the recording is finished.
            await foreach (var packet in _frames.Reader.ReadAllAsync(cancellationToken).ConfigureAwait(false))
            {
                if (held != null)
                {
                    var pixels = held;
                    held = null;
                    await WriteAsync(pixels, heldSlot).ConfigureAwait(false);
                }
                if (packet.Slot < next)
                {
                    pool.Return(packet.Pixels);
                    continue;
                }
                held = packet.Pixels;
                heldSlot = packet.Slot;
            }
            var end = Volatile.Read(ref _endSlots);
            if (held != null)
            {
                var pixels = held;
                held = null;
                if (previous == null || end <= 0 || heldSlot < end)
                {
                    await WriteAsync(pixels, heldSlot).ConfigureAwait(false);
                }
                else
                {
                    pool.Return(pixels);
                    Interlocked.Increment(ref _framesSkipped);
                }
            }
            while (previous != null && next < end)
            {
                await input.WriteAsync(previous.AsMemory(0, _frameBytes), cancellationToken).ConfigureAwait(false);
                next++;
                Interlocked.Increment(ref _framesRepeated);
                Interlocked.Increment(ref _framesWritten);
            }
            await input.FlushAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            if (previous != null)
            {
                pool.Return(previous);
            }
            if (held != null)
            {
                pool.Return(held);
            }
            await Quietly(input.DisposeAsync().AsTask()).ConfigureAwait(false);
        }
    }

    private async Task WriteAudioAsync(PcmInput audioInput, CancellationToken cancellationToken)
    {
        var rate = _settings.SampleRate;
        var sampleBytes = _settings.Channels * sizeof(float);
        var tolerance = (long)(rate * AudioDriftToleranceSeconds);
        var silence = new byte[4096 * sampleBytes];
        var reader = _samples.Reader;
        long written = 0;
        Task<bool>? waiting = null;
        var output = await audioInput.AcceptAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            while (true)
            {
                if (!reader.TryRead(out var packet))
                {
                    waiting ??= reader.WaitToReadAsync(cancellationToken).AsTask();
                    var first = await Task.WhenAny(waiting, Task.Delay(s_audioIdleWait, cancellationToken)).ConfigureAwait(false);
                    if (first == waiting)
                    {
                        var more = await waiting.ConfigureAwait(false);
                        waiting = null;
                        if (!more)
                        {
                            break;
                        }
                    }
                    else
                    {
                        // No sound is coming while pictures are: ffmpeg waits for both inputs,
                        // so keep the sound going with silence a little behind the pictures.
                        var pictures = FrameSlots.SamplesForSlots(Volatile.Read(ref _lastFrameSlot) + 1, _settings.FrameRate, rate);
                        var lag = (long)(rate * AudioIdleLagSeconds);
                        if (pictures - written > 2 * lag)
                        {
                            written = await WriteSilenceAsync(output, silence, written, pictures - lag, cancellationToken).ConfigureAwait(false);
                        }
                    }
                    continue;
                }
                try
                {
                    long count = packet.Frames;
                    var position = FrameSlots.SampleOf(packet.RelativeNanos, rate);
                    long skip = 0;
                    if (position > written + tolerance)
                    {
                        written = await WriteSilenceAsync(output, silence, written, position, cancellationToken).ConfigureAwait(false);
                    }
                    else if (position < written - tolerance)
                    {
                        skip = Math.Min(count, written - position);
                    }
                    var end = Volatile.Read(ref _endSamples);
                    if (end >= 0)
                    {
                        count = Math.Min(count, end - written + skip);
                    }
                    if (count > skip)
                    {
                        var bytes = packet.Bytes.AsMemory((int)(skip * sampleBytes), (int)((count - skip) * sampleBytes));
                        await output.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
                        written += count - skip;
                    }
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(packet.Bytes);
                }
            }
            await WriteSilenceAsync(output, silence, written, Volatile.Read(ref _endSamples), cancellationToken).ConfigureAwait(false);
            await output.FlushAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            await Quietly(output.DisposeAsync().AsTask()).ConfigureAwait(false);
        }
    }

    private async Task<long> WriteSilenceAsync(Stream output, byte[] silence, long written, long until, CancellationToken cancellationToken)
    {
        var frameBytes = _settings.Channels * sizeof(float);
        while (written < until)
        {
            var frames = (int)Math.Min(until - written, silence.Length / frameBytes);
            await output.WriteAsync(silence.AsMemory(0, frames * frameBytes), cancellationToken).ConfigureAwait(false);
            written += frames;
        }
        return written;
    }

    private (string Final, string Part) ClaimFileName(string folder)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 0; ; attempt++)
        {
            var counter = Interlocked.Increment(ref s_fileCounter);
            var name = $"{_settings.FilePrefix}-{stamp}-{counter.ToString("D3", CultureInfo.InvariantCulture)}.mp4";
            var final = InsideFolder(folder, name);
            var part = final + PartSuffix;
            if (File.Exists(final))
            {
                continue;
            }
            try
            {
                // Claims the name: a second recorder in the same folder gets another one. The handle stays open
                // (shared, so ffmpeg can write) while the recording lives: a lock that says it is not abandoned.
                _partClaim = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                return (final, part);
            }
            catch (IOException) when (attempt < 1000 && File.Exists(part))
            {
            }
        }
    }

    private static string MoveIntoPlace(string part, string final)
    {
        for (var attempt = 2; ; attempt++)
        {
            try
            {
                File.Move(part, final, overwrite: false);
                return final;
            }
            catch (IOException) when (attempt < 1000 && File.Exists(final))
            {
                var folder = Path.GetDirectoryName(final)!;
                final = InsideFolder(folder, $"{Path.GetFileNameWithoutExtension(final)}-{attempt.ToString(CultureInfo.InvariantCulture)}.mp4");
            }
        }
    }

    private static string InsideFolder(string folder, string name)
    {
        var full = Path.GetFullPath(Path.Combine(folder, name));
        if (!string.Equals(Path.GetDirectoryName(full), folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            throw new IOException("The recording's file name left the output folder.");
        }
        return full;
    }

    private void Complete(string path)
    {
        if (Interlocked.CompareExchange(ref _state, Done, Finishing) != Finishing)
        {
            TryDelete(path);
            return;
        }
        Post(() => _onCompleted(path));
        _completion.TrySetResult(path);
    }

    private void Fail(string reason, string[] ffmpegLines)
    {
        if (Interlocked.Exchange(ref _state, Done) == Done)
        {
            return;
        }
        if (IsNoSpace(reason) || ffmpegLines.Any(IsNoSpace))
        {
            reason = $"Mp4Recorder: {DiskFullText}: no room for the video in {Path.GetFullPath(_settings.OutputFolder)}";
        }
        _frames.Writer.TryComplete();
        _samples.Writer.TryComplete();
        Log(reason);
        foreach (var line in ffmpegLines)
        {
            Log("ffmpeg: " + line);
        }
        if (_onFailed != null)
        {
            Post(() => _onFailed(reason));
        }
    }

    private void Log(string line)
    {
        if (_log != null)
        {
            Post(() => _log(line));
        }
    }

    private void Post(Action action)
    {
        void Guarded()
        {
            try
            {
                action();
            }
#pragma warning disable CA1031 // A faulty handler must not take the recorder's thread down.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Trace.TraceError("Mp4Recorder: a callback failed: " + e);
            }
        }
        if (_settings.Post is { } post)
        {
            post(Guarded);
        }
        else
        {
            Guarded();
        }
    }

    private static void TryKill(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static async Task Quietly(Task task)
    {
        try
        {
            await task.ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
        }
    }

    private readonly record struct FramePacket(byte[] Pixels, long Slot);

    private readonly record struct SamplePacket(byte[] Bytes, int Frames, long RelativeNanos);
}
