/*
 * Runs one ffmpeg process and turns its standard output into frames. Start launches the process,
 * then the reader thread, whose ReadLoop passes each frame to the owner until the output ends, an
 * error occurs or Dispose is called. Standard error is collected separately, under a lock, to
 * explain a failure. The _stopping flag tells a wanted end from a failure, so onFailed is called
 * at most once and not after a stop the loop has seen.
 */
using System.Diagnostics;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Pickers;

/// <summary>
/// ffmpeg reading a camera and piping BMP frames, read on a background thread. Frames and the failure
/// are reported on that thread; the owner posts what it needs to the main thread.
/// </summary>
internal sealed class WebcamStream : IDisposable
{
    private readonly Process _process;
    private readonly Thread _reader;
    private readonly Queue<string> _stderr = new();
    private readonly Action<RgbaImage> _onFrame;
    private readonly Action<string> _onFailed;
    private volatile bool _stopping;

    private WebcamStream(Process process, Action<RgbaImage> onFrame, Action<string> onFailed)
    {
        _process = process;
        _onFrame = onFrame;
        _onFailed = onFailed;
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "webcam-frames" };
    }

    /// <summary>Starts ffmpeg on <paramref name="device"/>; throws <see cref="System.ComponentModel.Win32Exception"/> when it cannot start.</summary>
    public static WebcamStream Start(string ffmpeg, CameraDevice device, int framesPerSecond, Action<RgbaImage> onFrame, Action<string> onFailed)
    {
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in CameraDevices.CaptureArguments(device, framesPerSecond)) info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var stream = new WebcamStream(process, onFrame, onFailed);
        process.ErrorDataReceived += (_, e) => stream.AddStderr(e.Data);
        process.Start();
        process.StandardInput.Close();
        // Standard error is read all the time; if nobody drained it, a full pipe could block
        // ffmpeg and halt the frames.
        process.BeginErrorReadLine();
        // Started last, because ReadLoop opens StandardOutput, which exists only once the process
        // has started.
        stream._reader.Start();
        return stream;
    }

    private void AddStderr(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        lock (_stderr)
        {
            // Keeps the last 8 lines, so a long run cannot grow the queue: a ninth line pushes out
            // the first.
            if (_stderr.Count == 8) _stderr.Dequeue();
            _stderr.Enqueue(line.Length > 300 ? line[..300] : line);
        }
    }

    private string StderrText()
    {
        lock (_stderr) return string.Join(" | ", _stderr);
    }

    private void ReadLoop()
    {
        string? failure = null;
        try
        {
            var reader = new BmpFrameReader(_process.StandardOutput.BaseStream);
            while (!_stopping)
            {
                var frame = reader.ReadFrame();
                // Null ends the loop without an exception, so failure stays null and the text
                // below falls back to standard error or "ffmpeg stopped".
                if (frame is null) break;
                _onFrame(frame);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException or InvalidOperationException)
        {
            failure = e.Message;
        }
        if (_stopping) return;
        // Waits up to 2 seconds for ffmpeg to exit, giving its last error lines time to arrive
        // before they are read.
        try { _process.WaitForExit(2000); } catch (InvalidOperationException) { }
        var why = StderrText();
        // ffmpeg's own words come first, then the exception's message, then the fixed text.
        _onFailed(string.IsNullOrEmpty(why) ? failure ?? "ffmpeg stopped" : why);
    }

    public void Dispose()
    {
        // Set before the kill, because the kill ends the output and ReadLoop would otherwise
        // report that as a failure.
        _stopping = true;
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        _process.Dispose();
    }
}
