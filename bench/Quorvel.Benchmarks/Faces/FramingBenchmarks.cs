using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.App.Face;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Imaging;
using Quorvel.Platform.Tests.Faces;

namespace Quorvel.Benchmarks.Faces;

/// <summary>
/// A photo's arrival on the framing screen until its face sits fitted in the mask, warm: the texture's pixels
/// copied for the look, the faces looked for, the fit computed. An upright portrait, a close-up (the face
/// fills the photo) and a portrait taken sideways without an orientation tag, each quarter turn.
/// </summary>
[MemoryDiagnoser]
public class FramingBenchmarks
{
    private IFaceDetector _detector = null!;
    private byte[] _upright = null!, _closeUp = null!, _turn90 = null!, _turn180 = null!, _turn270 = null!;

    [GlobalSetup]
    public void Setup()
    {
        _detector = OpenCvFaceDetector.Create(null);
        var portrait = DrawnFaces.Portrait(810, 1080, new DrawnFaces.Face(405, 470, 330));
        _upright = portrait.Pixels;
        _closeUp = DrawnFaces.Portrait(810, 1080, new DrawnFaces.Face(405, 370, 680)).Pixels;
        _turn90 = DrawnFaces.Turned(portrait, 1).Pixels;
        _turn180 = DrawnFaces.Turned(portrait, 2).Pixels;
        _turn270 = DrawnFaces.Turned(portrait, 3).Pixels;
        // Warm: OpenCV and its cascades are loaded while the user picks a photo.
        _ = Upright();
    }

    private float Fit(byte[] pixels, int width, int height)
    {
        var photo = new RgbaImage(width, height, pixels.ToArray());
        var report = _detector.Detect(photo);
        if (report.Main is not { } face) return 0;
        return FaceFit.Compute(face, new Vector2(width, height), 100f, out _).Scale;
    }

    [Benchmark(Baseline = true)]
    public float Upright() => Fit(_upright, 810, 1080);

    [Benchmark]
    public float CloseUp() => Fit(_closeUp, 810, 1080);

    [Benchmark]
    public float Sideways90() => Fit(_turn90, 1080, 810);

    [Benchmark]
    public float UpsideDown180() => Fit(_turn180, 810, 1080);

    [Benchmark]
    public float Sideways270() => Fit(_turn270, 1080, 810);
}
