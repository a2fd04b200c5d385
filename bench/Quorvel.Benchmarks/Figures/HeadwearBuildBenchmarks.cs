using BenchmarkDotNet.Attributes;
using Quorvel.App.Content.Caches;
using Quorvel.App.Content.Figures;

namespace Quorvel.Benchmarks.Figures;

/// <summary>Building every headwear's parts from empty caches, as the first frame after a scene load would.</summary>
[MemoryDiagnoser]
public class HeadwearBuildBenchmarks
{
    [Benchmark]
    public int AllHeadwear()
    {
        SceneContent.Release();
        int vertices = 0;
        foreach (var kind in Enum.GetValues<Headwear>())
        {
            if (kind == Headwear.None) continue;
            var (main, accent) = FigureMeshes.HeadwearParts(kind);
            vertices += main.VertexCount + (accent?.VertexCount ?? 0);
        }
        return vertices;
    }
}
