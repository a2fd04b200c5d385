using System.Numerics;

namespace Quorvel.Platform.Faces;

/// <summary>
/// Where the eyes, the brows' band and the mouth are in a captured face square, in its texture space
/// ((0, 0) bottom left, 1 the square's side). What was not seen is placed from the eye line's proportions.
/// </summary>
/// <param name="LeftEye">The eye nearer the square's left edge.</param>
/// <param name="BrowY">Height of the brows' band (its middle).</param>
/// <param name="Mouth">Middle of the lips' seam.</param>
/// <param name="MouthHalfWidth">Half the mouth's width.</param>
public sealed record FaceFeatures(Vector2 LeftEye, Vector2 RightEye, float BrowY, Vector2 Mouth, float MouthHalfWidth, bool EyesFound, bool MouthFound)
{
    /// <summary>Where the face mask's guides put the eyes: what a face framed to the mask has.</summary>
    public static readonly FaceFeatures Framed = FromEyes(new Vector2(0.395f, 0.52f), new Vector2(0.605f, 0.52f), false);

    /// <summary>Distance between the eyes' centres.</summary>
    public float EyeDistance => Vector2.Distance(LeftEye, RightEye);

    /// <summary>Half the width of one eye (its opening), from the eyes' distance.</summary>
    public float EyeHalfWidth => EyeDistance * 0.3f;

    /// <summary>Brows and mouth placed from the eyes by a face's usual proportions.</summary>
    public static FaceFeatures FromEyes(Vector2 left, Vector2 right, bool eyesFound)
    {
        float d = Vector2.Distance(left, right);
        var mid = (left + right) / 2;
        return new FaceFeatures(left, right, mid.Y + d * 0.36f, new Vector2(mid.X, mid.Y - d * 0.95f), d * 0.42f, eyesFound, false);
    }

    /// <summary>These features with the mouth seen at <paramref name="mouth"/>.</summary>
    public FaceFeatures WithMouth(Vector2 mouth, float halfWidth) => this with { Mouth = mouth, MouthHalfWidth = halfWidth, MouthFound = true };
}
