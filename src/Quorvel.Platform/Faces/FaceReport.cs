namespace Quorvel.Platform.Faces;

/// <summary>
/// What a look at a photo found: its faces, largest first, and how the largest one reads — its
/// sharpness (variance of the Laplacian over the face, at a fixed size) and brightness (mean luma,
/// 0 to 255). <see cref="Failure"/> says why nothing could be looked for (no cascade, no native library).
/// </summary>
public sealed record FaceReport(int PhotoWidth, int PhotoHeight, IReadOnlyList<FoundFace> Faces, double Sharpness, double Brightness, string? Failure = null)
{
    public static FaceReport Failed(int width, int height, string why) => new(width, height, [], 0, 0, why);

    public FoundFace? Main => Faces.Count > 0 ? Faces[0] : null;
}
