using BenchmarkDotNet.Attributes;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Imaging;
using Quorvel.Platform.Tests.Faces;

namespace Quorvel.Benchmarks.Faces;

/// <summary>
/// Finding the eyes, brows and mouth of a captured face square (off the main thread): a 1024 square as
/// --face1 makes it and a 540 one as the framing screen captures it on a 540-wide window.
/// </summary>
[MemoryDiagnoser]
public class FaceFeatureBenchmarks
{
    private IFaceFeatureFinder _finder = null!;
    private RgbaImage _large = null!;
    private RgbaImage _small = null!;

    [GlobalSetup]
    public void Setup()
    {
        _finder = OpenCvFeatureFinder.Create(null);
        _large = Square(1024);
        _small = Square(540);
        if (!_finder.Find(_large).EyesFound) throw new InvalidOperationException("the drawn eyes are not found");
    }

    /// <summary>A portrait's face framed as the mask frames it, at <paramref name="side"/> pixels.</summary>
    private static RgbaImage Square(int side)
    {
        float k = side / 500f;
        var photo = DrawnFaces.Portrait((int)(720 * k), (int)(960 * k), new DrawnFaces.Face(360 * k, 420 * k, 300 * k));
        var square = new RgbaImage(side, side);
        int x = (int)(110 * k), bottom = photo.Height - (int)(156 * k) - side;
        for (int y = 0; y < side; y++)
            Array.Copy(photo.Pixels, ((bottom + y) * photo.Width + x) * 4, square.Pixels, y * side * 4, side * 4);
        return square;
    }

    [Benchmark(Baseline = true)]
    public bool Square1024() => _finder.Find(_large).MouthFound;

    [Benchmark]
    public bool Square540() => _finder.Find(_small).MouthFound;
}
