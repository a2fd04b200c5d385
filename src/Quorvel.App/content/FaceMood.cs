namespace Quorvel.App.Content;

/// <summary>What a dance's closing close-up ends on.</summary>
public enum FaceEnding
{
    Smile,
    Wink,
}

/// <summary>
/// The face a dance is danced with: how broad the smile is through it (0 none, 1 the broadest, lips parted over the
/// teeth), whether its big moves (the jumps, both arms thrown up) bring a look of surprise, and whether the closing
/// close-up ends on a wink or on the broadest smile.
/// </summary>
public sealed record FaceMood(float Smile, bool Surprise, FaceEnding Ending);
