using System.Buffers;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Quorvel.Platform.Video;

namespace Quorvel.Benchmarks.Video;

/// <summary>
/// Main-thread cost of handing a frame or a block of sound to a running recorder, against a
/// plain copy of the same frame. Every call is a new slot, so each one copies; once ffmpeg falls
/// behind the queue is full and the frame is dropped after the copy, which costs the same.
/// </summary>
[MemoryDiagnoser]
public class RecorderCommitBenchmarks
{
    private byte[] _frame = [];
    private byte[] _target = [];
    private float[] _sound = [];
    private Mp4Recorder? _recorder;
    private long _frameStamp;
    private long _soundStamp;

    [Params("270x480", "540x960")]
    public string Size { get; set; } = "270x480";

    [GlobalSetup]
    public void Setup()
    {
        var width = int.Parse(Size.Split('x')[0], CultureInfo.InvariantCulture);
        var height = int.Parse(Size.Split('x')[1], CultureInfo.InvariantCulture);
        _frame = RecorderBenchmarkFrames.Gradient(width, height, 0);
        _target = ArrayPool<byte>.Shared.Rent(_frame.Length);
        _sound = new float[800 * 2];
        _recorder = new Mp4Recorder(
            new RecorderSettings { Width = width, Height = height, OutputFolder = Path.Combine(Path.GetTempPath(), "quorvel-bench-recordings") },
            _ => { });
    }

    [GlobalCleanup]
    public void Cleanup() => _recorder?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainCopy() => _frame.AsSpan().CopyTo(_target);

    [Benchmark]
    public void CommitFrame()
    {
        _frameStamp += 34_000_000;
        _recorder!.CommitFrame(_frame, _frameStamp);
    }

    [Benchmark]
    public void CommitFrameForAFilledSlot() => _recorder!.CommitFrame(_frame, _frameStamp);

    [Benchmark]
    public void CommitSamples()
    {
        _soundStamp += 16_666_667;
        _recorder!.CommitSamples(_sound, _soundStamp);
    }
}
