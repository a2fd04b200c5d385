using BenchmarkDotNet.Attributes;
using Quorvel.App.Content.Music;
using Quorvel.Synth;

namespace Quorvel.Benchmarks.Music;

/// <summary>Wall time until every track is ready when all eleven render together (here without the
/// library's cap on renders at once), or one after another as 16-bit samples as the app does it,
/// and the two halves of one track's render: the mix of the voices and the master bus.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class AllTracksRenderBenchmarks
{
    private Song _song = null!;
    private float[] _left = [];
    private float[] _right = [];

    [GlobalSetup]
    public void Setup()
    {
        _song = MusicLibrary.Compose(1);
        (_left, _right) = SongRenderer.RenderMix(_song);
    }

    [Benchmark]
    public void AllElevenInParallel() =>
        Parallel.For(0, MusicLibrary.TrackCount, i => MusicLibrary.RenderUncached(i));

    [Benchmark]
    public void AllElevenOneAfterAnotherAsPcm16()
    {
        for (int i = 0; i < MusicLibrary.TrackCount; i++)
        {
            MusicLibrary.RenderPcm16Uncached(i);
        }
    }

    [Benchmark]
    public (float[], float[]) MixOfOneTrack() => SongRenderer.RenderMix(_song);

    [Benchmark]
    public float[] MasterBusOfOneTrack() => MasterBus.Finish((float[])_left.Clone(), (float[])_right.Clone());
}
