using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Faces;

/// <summary>Makes the real detector on the first look, so start-up never waits for OpenCV and its cascades.</summary>
public sealed class LazyFaceDetector(Func<IFaceDetector> create) : IFaceDetector
{
    private readonly Lazy<IFaceDetector> _detector = new(create, LazyThreadSafetyMode.ExecutionAndPublication);

    public FaceReport Detect(RgbaImage photo) => _detector.Value.Detect(photo);

    /// <summary>Starts making the detector on the thread pool, so the first photo does not wait for it.</summary>
    public void Warm()
    {
        if (!_detector.IsValueCreated) _ = Task.Run(() => _detector.Value);
    }
}
