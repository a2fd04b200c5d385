namespace Quorvel.App.Face;

/// <summary>What the framing screen tells the user about a photo, most useful first.</summary>
public enum FaceHint
{
    /// <summary>Faces can't be looked for here (no cascades, no native library).</summary>
    Unavailable,
    NoFace,

    /// <summary>The photo has a face, but the mask shows none of it (moved or zoomed away).</summary>
    NotInMask,

    /// <summary>The picture itself is too small to make a face of, whether a face is found in it or not.</summary>
    TooSmall,
    TurnedAway,
    Small,
    Blurred,
    Dark,
}
