using BenchmarkDotNet.Attributes;
using Quorvel.App.Content.Caches;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Rendering;

namespace Quorvel.Benchmarks.Figures;

/// <summary>
/// Building one hair style as a scene load does: every load empties the shape caches, so each style a scene
/// shows is built afresh (and kept clear of the face) in its first frame.
/// </summary>
[MemoryDiagnoser]
public class HairBuildBenchmarks
{
    [ParamsAllValues]
    public HairStyle Style { get; set; }

    [Benchmark]
    public Mesh Hair()
    {
        SceneContent.Release();
        return FigureMeshes.Hair(Style);
    }
}
