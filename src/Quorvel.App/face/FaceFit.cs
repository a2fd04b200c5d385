using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Platform.Faces;

namespace Quorvel.App.Face;

/// <summary>
/// The pose that puts a found face in the mask as a careful user would: the eyes on the mask's eye
/// line, the face as wide as the mask, the eye line level. Square units: the face square is
/// <see cref="FaceScreen.SquareUnits"/> wide, its centre at the origin, y up.
/// </summary>
public static class FaceFit
{
    /// <summary>The mask's width in square units.</summary>
    public static float MaskWidth => 2 * FaceOutline.UvHalfWidth * FaceScreen.SquareUnits;

    /// <summary>Where the eyes' middle goes: on the eye guides, centred.</summary>
    public static Vector2 EyeTarget => new(0, (FaceOutline.UvEyeLine - FaceOutline.UvCenter.Y) * FaceScreen.SquareUnits);

    /// <summary>The distance between the eyes' centres as a share of a face's width (ear to ear), for adult faces.</summary>
    public const float EyeSpanShare = 0.42f;

    /// <summary>The face cascade's box is a little wider than the cheeks it frames.</summary>
    public const float BoxShare = 0.95f;

    /// <summary>The face's width in the photo's pixels, from its eyes when both were found, else from its box.</summary>
    public static float FaceWidthPixels(FoundFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        if (face.HasEyes) return Vector2.Distance(face.LeftEye!.Value, face.RightEye!.Value) / EyeSpanShare;
        return face.Size.X * BoxShare;
    }

    /// <summary>
    /// The pose for <paramref name="face"/> in a photo of <paramref name="photoPixels"/> shown by a sprite of
    /// <paramref name="pixelsPerUnit"/>, pivot at its centre; <paramref name="unitsPerPixel"/> is how many
    /// square units one photo pixel spans once fitted (above 2 the face is blown up).
    /// </summary>
    public static FramingPose Compute(FoundFace face, Vector2 photoPixels, float pixelsPerUnit, out float unitsPerPixel)
    {
        ArgumentNullException.ThrowIfNull(face);
        unitsPerPixel = MaskWidth / MathF.Max(1f, FaceWidthPixels(face));
        float turn = -face.EyeAngle;
        var local = (face.EyeMiddle - photoPixels / 2) * unitsPerPixel;
        var turned = Vector2.Transform(local, Matrix3x2.CreateRotation(turn));
        return new FramingPose(EyeTarget - turned, unitsPerPixel * pixelsPerUnit, turn * 180f / MathF.PI);
    }
}
