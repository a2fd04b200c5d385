using BenchmarkDotNet.Attributes;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Imaging;
using Quorvel.Platform.Tests.Faces;

namespace Quorvel.Benchmarks.Faces;

/// <summary>
/// Looking for faces in a portrait as the framing screen gets it: a 12-megapixel photo after the
/// loader's quality downscale (810 × 1080), and a 1080 × 1440 one; with a face, and without one
/// (where every turned copy is tried too).
/// </summary>
[MemoryDiagnoser]
public class FaceDetectionBenchmarks
{
    private IFaceDetector _detector = null!;
    private RgbaImage _camera = null!;
    private RgbaImage _tall = null!;
    private RgbaImage _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _detector = OpenCvFaceDetector.Create(null);
        var dir = Directory.CreateTempSubdirectory("quorvel-bench-face-").FullName;
        var path = Path.Combine(dir, "portrait.png");
        File.WriteAllBytes(path, DrawnFaces.Png(3000, 4000, new DrawnFaces.Face(1500, 1700, 1100)));
        _camera = ImageDecoder.Load(path, 1080, out _) ?? throw new InvalidOperationException("portrait not loaded");
        Directory.Delete(dir, true);
        _tall = DrawnFaces.Portrait(1080, 1440, new DrawnFaces.Face(540, 620, 420));
        _empty = DrawnFaces.NoFace(1080, 1440);
        if (_detector.Detect(_tall).Faces.Count != 1) throw new InvalidOperationException("the drawn face is not found");
    }

    [Benchmark(Baseline = true)]
    public int CameraPhotoDownscaled() => _detector.Detect(_camera).Faces.Count;

    [Benchmark]
    public int Portrait1080x1440() => _detector.Detect(_tall).Faces.Count;

    [Benchmark]
    public int NoFace1080x1440() => _detector.Detect(_empty).Faces.Count;
}
