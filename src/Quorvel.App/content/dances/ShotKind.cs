namespace Quorvel.App.Content.Dances;

/// <summary>How much of the dancers a camera move frames.</summary>
public enum ShotKind
{
    /// <summary>Every dancer whole: headwear, hands with their props, feet.</summary>
    Wide,
    /// <summary>Heads and shoulders: a two-shot from the chest up; hands may leave the frame.</summary>
    Medium,
    /// <summary>The faces (and headwear) only: a push-in or a close-up.</summary>
    Faces,
}
