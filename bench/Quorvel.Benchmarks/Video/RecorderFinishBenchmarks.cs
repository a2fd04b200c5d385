/*
 * Measures how long the recorder needs to close a recording. Setup builds the pictures and one
 * block of sound; RecordThirtySeconds then feeds a new recorder at real speed, FinishToCompletion
 * is the timed part, and Cleanup reports and deletes the result. The recorder, clock and path pass
 * between these steps through fields, so one invocation per iteration is required.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvel.Platform.Video;

namespace Quorvel.Benchmarks.Video;

/// <summary>
/// Time from the stop to the finished file: each iteration first records 30 s in real time
/// (not measured) with frames at 60 per second and sound, then measures Finish() up to the
/// completion. Target: at most 1 s.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class RecorderFinishBenchmarks
{
    private const double Seconds = 30;
    private const int SampleRate = 48_000;

    private byte[][] _frames = [];
    private float[] _sound = [];
    private string _folder = "";
    private Mp4Recorder? _recorder;
    private RealtimeClock? _clock;
    private string? _path;

    [Params("270x480", "540x960")]
    public string Size { get; set; } = "270x480";

    private int Width => int.Parse(Size.Split('x')[0], CultureInfo.InvariantCulture);

    private int Height => int.Parse(Size.Split('x')[1], CultureInfo.InvariantCulture);

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-recordings");
        // Eight gradients shifted by 0, 16 and so on to 112, so consecutive ticks hand over
        // different pictures.
        _frames = [.. Enumerable.Range(0, 8).Select(i => RecorderBenchmarkFrames.Gradient(Width, Height, i * 16))];
        // 48,000 / 60 = 800 samples per channel, times two interleaved channels, gives 1,600
        // floats.
        _sound = new float[SampleRate / 60 * 2];
        for (var i = 0; i < _sound.Length / 2; i++)
        {
            _sound[i * 2] = _sound[(i * 2) + 1] = (float)(0.5 * Math.Sin(2 * Math.PI * 440 * i / SampleRate));
        }
    }

    [IterationSetup]
    public void RecordThirtySeconds()
    {
        _recorder = new Mp4Recorder(new RecorderSettings { Width = Width, Height = Height, OutputFolder = _folder, SampleRate = SampleRate }, _ => { }, Console.WriteLine);
        _clock = RecordingClock.Realtime();
        var chunk = _sound.Length / 2;
        long samples = 0;
        for (var tick = 0; tick < Seconds * 60; tick++)
        {
            // Multiplying before dividing keeps rounding from adding up: tick 1 is due at
            // 16,666,666 ns and tick 60 at exactly one second.
            var due = tick * 1_000_000_000L / 60;
            while (_clock.TimestampNanos < due)
            {
                Thread.Sleep(1);
            }
            _recorder.CommitFrame(_frames[tick % _frames.Length], _clock.TimestampNanos);
            // Sound is stamped by samples sent, not by the clock, so late wake-ups leave no gaps
            // between blocks.
            _recorder.CommitSamples(_sound, samples * 1_000_000_000L / SampleRate);
            samples += chunk;
        }
    }

    [Benchmark]
    public async Task<string?> FinishToCompletion()
    {
        _recorder!.Finish(_clock!.TimestampNanos);
        _path = await _recorder.Completion.ConfigureAwait(false);
        return _path;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        var path = _path;
        // Cleared so that an iteration without a result can't report the previous file.
        _path = null;
        var stats = _recorder!.Statistics;
        Console.WriteLine($"// recording {Size}: {path ?? "FAILED"}; frames written {stats.FramesWritten}, dropped {stats.FramesDropped}, repeated {stats.FramesRepeated}, skipped {stats.FramesSkipped}");
        if (path != null)
        {
            File.Delete(path);
        }
        _recorder.Dispose();
    }
}
