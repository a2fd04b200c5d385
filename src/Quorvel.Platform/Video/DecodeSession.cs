/*
 * Decodes one video from a fixed start time by running ffmpeg and moving its raw output into two
 * bounded queues. The constructor starts RunAsync, which runs one PumpAsync for pictures and, when
 * sound is wanted and present, another for audio. The owner takes pictures from Frames and samples
 * through ReadAudio. A full queue makes its pump wait, which holds ffmpeg back through the pipe.
 * StopAsync comes last, once the owner has stopped reading, because it drains the same queues to
 * return their pooled buffers.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Threading.Channels;

namespace Quorvel.Platform.Video;

/// <summary>
/// One run of decoding from a start time: an ffmpeg for the pictures and one for the sound, each
/// feeding a small bounded queue. A seek throws the session away and starts a new one.
/// </summary>
internal sealed class DecodeSession
{
    private const int AudioChunkBytes = 16 * 1024;

    private readonly string _ffmpeg;
    private readonly string _path;
    private readonly VideoInfo _info;
    private readonly VideoDecoderOptions _options;
    private readonly int _width;
    private readonly int _height;
    private readonly int _frameBytes;
    private readonly ArrayPool<byte> _framePool;
    private readonly Channel<VideoFrame> _frames;
    private readonly Channel<AudioChunk> _audio;
    private readonly CancellationTokenSource _stop = new();
    private readonly StderrTail _stderr = new(6);
    private readonly Task _run;

    /// <summary>
    /// The chunk ReadAudio is part way through, already off the queue, with its offset in bytes;
    /// StopAsync returns its buffer if it is still held.
    /// </summary>
    private AudioChunk? _chunk;
    private int _chunkOffset;

    internal DecodeSession(string ffmpeg, string path, VideoInfo info, VideoDecoderOptions options, int width, int height, ArrayPool<byte> framePool, double start)
    {
        _ffmpeg = ffmpeg;
        _path = path;
        _info = info;
        _options = options;
        _width = width;
        _height = height;
        _frameBytes = width * height * 4;
        _framePool = framePool;
        Start = start;
        _frames = Channel.CreateBounded<VideoFrame>(new BoundedChannelOptions(options.FramesAhead) { SingleReader = true, SingleWriter = true });
        // About three seconds of sound ahead.
        var chunks = Math.Max(4, options.AudioSampleRate * options.AudioChannels * sizeof(float) * 3 / AudioChunkBytes);
        // At 48,000 Hz stereo, 48,000 × 2 × 4 × 3 / 16,384 gives 70 chunks; very low rates still
        // get 4.
        _audio = Channel.CreateBounded<AudioChunk>(new BoundedChannelOptions(chunks) { SingleReader = true, SingleWriter = true });
        // Started last, since the background task reads the fields set above.
        _run = Task.Run(RunAsync);
    }

    internal double Start { get; }

    internal ChannelReader<VideoFrame> Frames => _frames.Reader;

    /// <summary>Copies decoded samples into <paramref name="destination"/>; returns how many floats.</summary>
    internal int ReadAudio(Span<float> destination)
    {
        // Counts floats, while the chunk offset counts bytes. The loop ends when the destination
        // is full or the queue is empty at this moment, so a short or zero result does not prove
        // that the sound has ended.
        var total = 0;
        var byteSpan = System.Runtime.InteropServices.MemoryMarshal.AsBytes(destination);
        while (total * sizeof(float) < byteSpan.Length)
        {
            if (_chunk == null)
            {
                if (!_audio.Reader.TryRead(out var next))
                {
                    break;
                }
                _chunk = next;
                _chunkOffset = 0;
            }
            var chunk = _chunk.Value;
            var count = Math.Min(chunk.Length - _chunkOffset, byteSpan.Length - (total * sizeof(float)));
            count -= count % sizeof(float);
            chunk.Bytes.AsSpan(_chunkOffset, count).CopyTo(byteSpan[(total * sizeof(float))..]);
            _chunkOffset += count;
            total += count / sizeof(float);
            // Bytes past the last whole float are dropped with the chunk: a 10-byte chunk gives 2
            // floats and is released at offset 8. Waiting for offset 10 would loop forever, since
            // the copy takes whole floats only.
            if (_chunkOffset >= chunk.Length - (chunk.Length % sizeof(float)))
            {
                ArrayPool<byte>.Shared.Return(chunk.Bytes);
                _chunk = null;
            }
        }
        return total;
    }

    /// <summary>Stops decoding and gives every buffer back once the readers are gone.</summary>
    internal async Task StopAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        // Both pumps must have ended before the draining, or they could still queue a buffer that
        // nobody returns.
        await _run.ConfigureAwait(false);
        while (_frames.Reader.TryRead(out var frame))
        {
            _framePool.Return(frame.Buffer);
        }
        while (_audio.Reader.TryRead(out var chunk))
        {
            ArrayPool<byte>.Shared.Return(chunk.Bytes);
        }
        if (_chunk is { } held)
        {
            ArrayPool<byte>.Shared.Return(held.Bytes);
            _chunk = null;
        }
        _stop.Dispose();
    }

    private async Task RunAsync()
    {
        var video = PumpAsync(VideoArguments(), ReadFramesAsync, _frames.Writer);
        var audio = _options.DecodeAudio && _info.HasAudio
            ? PumpAsync(AudioArguments(), ReadAudioAsync, _audio.Writer)
            : Complete(_audio.Writer);
        await Task.WhenAll(video, audio).ConfigureAwait(false);
    }

    private static Task Complete<T>(ChannelWriter<T> writer)
    {
        // Completed without any item, so a reader sees an end instead of waiting for sound that
        // never comes.
        writer.TryComplete();
        return Task.CompletedTask;
    }

    private async Task PumpAsync<T>(List<string> arguments, Func<Stream, CancellationToken, Task> read, ChannelWriter<T> writer)
    {
        Process? process = null;
        try
        {
            var info = new ProcessStartInfo(_ffmpeg)
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in arguments)
            {
                info.ArgumentList.Add(a);
            }
            FfmpegMemory.Apply(info);
            process = new Process { StartInfo = info };
            process.ErrorDataReceived += (_, e) => _stderr.Add(e.Data);
            process.Start();
            // Error output is drained in the background, since ffmpeg could block on a full error
            // pipe while the code below reads only its standard output.
            process.BeginErrorReadLine();
            await read(process.StandardOutput.BaseStream, _stop.Token).ConfigureAwait(false);
            await process.WaitForExitAsync(_stop.Token).ConfigureAwait(false);
            if (process.ExitCode != 0)
            {
                _options.Log?.Invoke($"VideoDecoder: ffmpeg failed (exit code {process.ExitCode.ToString(CultureInfo.InvariantCulture)}) on {Path.GetFileName(_path)}");
                foreach (var line in _stderr.Lines())
                {
                    _options.Log?.Invoke("ffmpeg: " + line);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _options.Log?.Invoke("VideoDecoder: " + e.Message);
        }
        finally
        {
            // Runs on success, failure and cancellation alike, so a reader never waits on a queue
            // that no one fills; items already queued stay readable.
            writer.TryComplete();
            if (process != null)
            {
                // After a cancel ffmpeg may still be running, blocked on a full pipe. HasExited
                // throws InvalidOperationException when the start itself failed, and that is
                // swallowed.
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
                process.Dispose();
            }
        }
    }

    private async Task ReadFramesAsync(Stream output, CancellationToken cancellationToken)
    {
        for (long index = 0; ; index++)
        {
            var buffer = _framePool.Rent(_frameBytes);
            try
            {
                // A pipe delivers partial reads, so this gathers a whole picture; fewer bytes mean
                // the stream ended, and a cut-off picture is dropped.
                var read = await output.ReadAtLeastAsync(buffer.AsMemory(0, _frameBytes), _frameBytes, throwOnEndOfStream: false, cancellationToken).ConfigureAwait(false);
                if (read < _frameBytes)
                {
                    _framePool.Return(buffer);
                    return;
                }
                // The time comes from the index, not a running sum, and relies on the constant
                // rate set in VideoArguments: from 2 s at 30 frames per second, index 45 gets 3.5
                // s.
                var frame = new VideoFrame(_width, _height, Start + (index / _info.FrameRate), buffer, _frameBytes);
                await _frames.Writer.WriteAsync(frame, cancellationToken).ConfigureAwait(false);
            }
            catch
            {
                // The frame did not enter the queue, so the buffer is still owned here.
                _framePool.Return(buffer);
                throw;
            }
        }
    }

    private async Task ReadAudioAsync(Stream output, CancellationToken cancellationToken)
    {
        while (true)
        {
            var buffer = ArrayPool<byte>.Shared.Rent(AudioChunkBytes);
            try
            {
                var read = await output.ReadAtLeastAsync(buffer.AsMemory(0, AudioChunkBytes), AudioChunkBytes, throwOnEndOfStream: false, cancellationToken).ConfigureAwait(false);
                // Unlike a picture, a short last chunk is kept, with its real length.
                if (read == 0)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    return;
                }
                await _audio.Writer.WriteAsync(new AudioChunk(buffer, read), cancellationToken).ConfigureAwait(false);
            }
            catch
            {
                ArrayPool<byte>.Shared.Return(buffer);
                throw;
            }
        }
    }

    private List<string> VideoArguments()
    {
        var inv = CultureInfo.InvariantCulture;
        var arguments = InputArguments();
        arguments.AddRange(["-map", "0:v:0", "-an", "-sn", "-dn"]);
        if (_width != _info.Width || _height != _info.Height)
        {
            arguments.AddRange(["-vf", $"scale={_width.ToString(inv)}:{_height.ToString(inv)}:flags=bilinear"]);
        }
        // The rgba format gives the four bytes per pixel that _frameBytes counts on; the invariant
        // culture keeps 29.97 from being written as 29,97 on some systems.
        arguments.AddRange(["-r", _info.FrameRate.ToString("R", inv), "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
        return arguments;
    }

    private List<string> AudioArguments()
    {
        var inv = CultureInfo.InvariantCulture;
        var arguments = InputArguments();
        // 32-bit little-endian floats match ReadAudio, which copies the bytes straight into a
        // float span.
        arguments.AddRange([
            "-map", "0:a:0", "-vn", "-sn", "-dn",
            "-ac", _options.AudioChannels.ToString(inv), "-ar", _options.AudioSampleRate.ToString(inv),
            "-f", "f32le", "pipe:1",
        ]);
        return arguments;
    }

    /// <summary>
    /// Builds a new list per call, which both callers extend. The seek stands before -i, so it
    /// applies to the input, and both programs get the same start, which keeps sound and picture
    /// aligned.
    /// </summary>
    private List<string> InputArguments() =>
    [
        "-hide_banner", "-nostats", "-nostdin", "-loglevel", "error",
        "-ss", Start.ToString("0.######", CultureInfo.InvariantCulture),
        // Local files only: a name must never make ffmpeg open a network address.
        "-protocol_whitelist", "file", "-i", "file:" + _path,
    ];

    private readonly record struct AudioChunk(byte[] Bytes, int Length);
}
