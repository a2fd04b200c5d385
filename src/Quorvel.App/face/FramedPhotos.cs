using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Face;

/// <summary>
/// The photo and framing each face was last confirmed with, kept for the run (the faces themselves are
/// cleared at every launch), so that changing a face's photo starts from the photo as it was framed.
/// </summary>
public sealed class FramedPhotos
{
    /// <summary>One face's photo, the scale that first covered the square, where a reset goes and where it was confirmed.</summary>
    public sealed record Entry(Sprite Photo, Vector3 FitScale, FramingPose Home, FramingPose Pose);

    private readonly Entry?[] _faces = new Entry?[Cast.FaceSlots.MaxFaces];

    /// <summary>The game's framed photos, empty on first use.</summary>
    public static FramedPhotos Of(Game game) => game.Services.GetOrAdd(() => new FramedPhotos());

    /// <summary>Face 1 to 5, or face 2 for any other number.</summary>
    public Entry? For(int character) => _faces[Cast.FaceSlots.Index(character)];

    public void Keep(int character, Entry entry) => _faces[Cast.FaceSlots.Index(character)] = entry;
}
