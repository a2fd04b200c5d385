using BenchmarkDotNet.Attributes;
using Quorvel.App.Cast;
using Quorvel.App.Content.Figures;
using Quorvel.App.Stage;
using Quorvel.Platform.Faces;

namespace Quorvel.Benchmarks.Stage;

/// <summary>
/// The main thread's share of two performing faces in one frame: each face's jaw, smile or surprise, brows, mouth
/// inside and lids posed anew (a frame where everything moves; a face that holds still costs nothing).
/// </summary>
[MemoryDiagnoser]
public class FaceMotionBenchmarks
{
    private FaceMotion _one = null!, _two = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _one = new FaceMotion(FigureMeshes.Face(), FaceFeatures.Framed);
        _two = new FaceMotion(FigureMeshes.Face(), FaceFeatures.Framed.WithMouth(new System.Numerics.Vector2(0.5f, 0.26f), 0.1f));
    }

    [Benchmark]
    public int TwoDancersOneFrame()
    {
        _t += 0.01f;
        if (_t > 1) _t = 0;
        _one.Pose(new FaceShape(_t, 1 - _t, _t, _t, Smile: 1 - _t, Surprise: _t), FaceSkinTone.Default);
        _two.Pose(new FaceShape(1 - _t, _t, 1 - _t, 0, Smile: _t, Surprise: 1 - _t), FaceSkinTone.Default);
        return _one.Face.Version + _two.Face.Version;
    }
}
