using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Faces;

/// <summary>Finds a captured face's eyes, brows and mouth. Slow work: call it off the main thread.</summary>
public interface IFaceFeatureFinder
{
    /// <summary>The features of the face framed in <paramref name="square"/> (rows bottom-up); never throws for a face it can't read.</summary>
    FaceFeatures Find(RgbaImage square);
}

/// <summary>Stands in when OpenCV can't look: every face gets the mask's proportions.</summary>
public sealed class ProportionFeatureFinder : IFaceFeatureFinder
{
    public FaceFeatures Find(RgbaImage square) => FaceFeatures.Framed;
}
