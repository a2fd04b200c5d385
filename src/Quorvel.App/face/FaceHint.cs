namespace Quorvel.App.Face;

/// <summary>What the framing screen tells the user about a photo, most useful first.</summary>
public enum FaceHint
{
    /// <summary>Faces can't be looked for here (no cascades, no native library).</summary>
    Unavailable,
    NoFace,
    TurnedAway,
    Small,
    Blurred,
    Dark,
}
