using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Faces;

/// <summary>Finds faces in a photo. Slow work: call it off the main thread and post the report back.</summary>
public interface IFaceDetector
{
    /// <summary>Looks for faces; never throws for a photo without one, reports a failure instead when it can't look.</summary>
    FaceReport Detect(RgbaImage photo);
}
