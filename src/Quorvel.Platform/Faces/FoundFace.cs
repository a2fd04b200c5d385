using System.Numerics;

namespace Quorvel.Platform.Faces;

/// <summary>
/// One face found in a photo, in the photo's pixels with y counted from the bottom (as the engine's
/// textures): the face's box, the turn the photo needed for the face to stand upright
/// (<see cref="Roll"/>, radians counter-clockwise: a quarter for a sideways photo) and, when both were
/// found, the centres of the eyes (<see cref="LeftEye"/> is the one on the left once the face stands upright).
/// </summary>
public sealed record FoundFace(Vector2 Center, Vector2 Size, Vector2? LeftEye, Vector2? RightEye, float Roll = 0)
{
    /// <summary>True when both eyes were found: the face looks at the camera.</summary>
    public bool HasEyes => LeftEye is not null && RightEye is not null;

    /// <summary>Where the eye line's middle is: between the eyes, or an estimate from the box, above its centre as the face stands.</summary>
    public Vector2 EyeMiddle => HasEyes
        ? (LeftEye!.Value + RightEye!.Value) / 2
        : Center + Vector2.Transform(new Vector2(0, Size.Y * 0.12f), Matrix3x2.CreateRotation(Roll));

    /// <summary>The eye line's angle to the horizontal in radians, counter-clockwise; the face's roll without eyes.</summary>
    public float EyeAngle
    {
        get
        {
            if (!HasEyes) return Roll;
            var d = RightEye!.Value - LeftEye!.Value;
            return MathF.Atan2(d.Y, d.X);
        }
    }

    /// <summary>The box's area, for choosing the main face.</summary>
    public float Area => Size.X * Size.Y;
}
