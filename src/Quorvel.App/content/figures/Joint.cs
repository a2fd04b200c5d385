namespace Quorvel.App.Content.Figures;

/// <summary>The joints of a dancer's skeleton; each is a scene object the dances turn.</summary>
public enum Joint
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    ShoulderL,
    UpperArmL,
    ForearmL,
    HandL,
    ShoulderR,
    UpperArmR,
    ForearmR,
    HandR,
    UpperLegL,
    LowerLegL,
    FootL,
    UpperLegR,
    LowerLegR,
    FootR,
}
