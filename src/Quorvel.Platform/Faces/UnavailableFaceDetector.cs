using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Faces;

/// <summary>Stands in when faces can't be looked for; every report says why.</summary>
public sealed class UnavailableFaceDetector(string reason) : IFaceDetector
{
    public string Reason { get; } = reason;

    public FaceReport Detect(RgbaImage photo) => FaceReport.Failed(photo.Width, photo.Height, Reason);
}
