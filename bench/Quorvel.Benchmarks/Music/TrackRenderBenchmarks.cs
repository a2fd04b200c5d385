using BenchmarkDotNet.Attributes;
using Quorvel.App.Content.Music;

namespace Quorvel.Benchmarks.Music;

/// <summary>
/// Synthesizing one track from its score: voices in parallel slices, echo, reverb, master bus.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class TrackRenderBenchmarks
{
    [Params(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10)]
    public int Track { get; set; }

    [Benchmark]
    public float[] RenderTrack() => MusicLibrary.RenderUncached(Track);
}
