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

    /// <summary>Largest extra zoom taken to cover the mask: a face at the photo's very edge is left a bare edge rather than blown up.</summary>
    public const float MaxCoverZoom = 3f;

    /// <summary>Points round the mask's outline, in square units.</summary>
    public static IReadOnlyList<Vector2> MaskOutline { get; } = Enumerable.Range(0, 96)
        .Select(i => (FaceOutline.ToUv(FaceOutline.Point(i / 96f)) - new Vector2(0.5f)) * FaceScreen.SquareUnits)
        .ToArray();

    /// <summary>
    /// The pose for <paramref name="face"/> in a photo of <paramref name="photoPixels"/> shown by a sprite of
    /// <paramref name="pixelsPerUnit"/>, pivot at its centre; <paramref name="unitsPerPixel"/> is how many
    /// square units one photo pixel spans once fitted (above 2 the face is blown up). The face stands upright
    /// with its eye line level, and where the photo would leave part of the mask bare (a close-up, a face near
    /// the photo's edge) it is enlarged about the eyes just enough to cover the whole mask.
    /// </summary>
    public static FramingPose Compute(FoundFace face, Vector2 photoPixels, float pixelsPerUnit, out float unitsPerPixel)
    {
        ArgumentNullException.ThrowIfNull(face);
        unitsPerPixel = MaskWidth / MathF.Max(1f, FaceWidthPixels(face));
        float turn = -face.EyeAngle;
        var local = (face.EyeMiddle - photoPixels / 2) * unitsPerPixel;
        var turned = Vector2.Transform(local, Matrix3x2.CreateRotation(turn));
        var pose = new FramingPose(EyeTarget - turned, unitsPerPixel * pixelsPerUnit, turn * 180f / MathF.PI);
        float zoom = CoverZoom(pose, photoPixels, pixelsPerUnit, EyeTarget);
        unitsPerPixel *= zoom;
        return ZoomAbout(pose, zoom, EyeTarget);
    }

    /// <summary><paramref name="pose"/> enlarged by <paramref name="zoom"/> about the square point <paramref name="about"/>.</summary>
    public static FramingPose ZoomAbout(FramingPose pose, float zoom, Vector2 about) =>
        pose with { Position = about - (about - pose.Position) * zoom, Scale = pose.Scale * zoom };

    /// <summary>Where the square point <paramref name="square"/> falls in the photo at <paramref name="pose"/>: photo pixels from its centre, y up.</summary>
    public static Vector2 PhotoPixel(Vector2 square, FramingPose pose, float pixelsPerUnit)
    {
        var back = Matrix3x2.CreateRotation(-pose.TurnDegrees * MathF.PI / 180f);
        return Vector2.Transform(square - pose.Position, back) / (pose.Scale / pixelsPerUnit);
    }

    /// <summary>
    /// The least zoom (1 or more, at most <see cref="MaxCoverZoom"/>) about <paramref name="about"/> that puts photo
    /// under every point of the mask's outline. The mask and the photo are both convex, so its outline is enough.
    /// </summary>
    public static float CoverZoom(FramingPose pose, Vector2 photoPixels, float pixelsPerUnit, Vector2 about)
    {
        var half = photoPixels / 2;
        var e = PhotoPixel(about, pose, pixelsPerUnit);
        float zoom = 1f;
        foreach (var q in MaskOutline)
        {
            var d = PhotoPixel(q, pose, pixelsPerUnit) - e;
            zoom = MathF.Max(zoom, Needed(d.X, e.X, half.X));
            zoom = MathF.Max(zoom, Needed(d.Y, e.Y, half.Y));
        }
        // A hair more, so the outline's own antialiased edge is covered too.
        return zoom > 1f ? MathF.Min(MaxCoverZoom, zoom * 1.01f) : 1f;

        static float Needed(float d, float from, float half)
        {
            float room = d > 0 ? half - from : half + from;
            return MathF.Abs(d) / MathF.Max(1f, room);
        }
    }

    /// <summary>True when photo lies under every point of the mask's outline at <paramref name="pose"/>.</summary>
    public static bool CoversMask(FramingPose pose, Vector2 photoPixels, float pixelsPerUnit) =>
        MaskOutline.All(q => PhotoPixel(q, pose, pixelsPerUnit) is var p
            && MathF.Abs(p.X) <= photoPixels.X / 2 && MathF.Abs(p.Y) <= photoPixels.Y / 2);
}
