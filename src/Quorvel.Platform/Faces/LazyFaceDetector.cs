using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Faces;

/// <summary>Makes the real detector on the first look, so start-up never waits for OpenCV and its cascades.</summary>
public sealed class LazyFaceDetector(Func<IFaceDetector> create) : IFaceDetector
{
    private readonly Lazy<IFaceDetector> _detector = new(create, LazyThreadSafetyMode.ExecutionAndPublication);

    public FaceReport Detect(RgbaImage photo) => _detector.Value.Detect(photo);
}
