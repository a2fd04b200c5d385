using System.Numerics;

namespace Quorvel.App.Content.Figures;

/// <summary>
/// Sizes of the dancers in metres, chibi style: about 1.57 m tall with a head of 0.58 m. Every joint's
/// rest offset from its parent joint; limbs hang along −y from their joint, the figure faces +z.
/// The figure's left side is +x.
/// </summary>
public static class Proportions
{
    public const float HipHeight = 0.54f;
    public static readonly Vector3 Spine = new(0, 0.07f, 0);
    public static readonly Vector3 Chest = new(0, 0.14f, 0);
    public static readonly Vector3 Neck = new(0, 0.19f, 0);
    public static readonly Vector3 Head = new(0, 0.04f, 0);
    /// <summary>Collar-bone pivot in the chest; shrugs turn about it.</summary>
    public static readonly Vector3 Shoulder = new(0, 0.115f, 0);

    public static float ShoulderWidth(FigureKind kind) => kind == FigureKind.Boy ? 0.172f : 0.146f;
    public const float UpperArm = 0.185f;
    public const float Forearm = 0.165f;

    public const float LegSpread = 0.078f;
    public const float LegDrop = -0.03f;
    public const float UpperLeg = 0.23f;
    public const float LowerLeg = 0.22f;
    /// <summary>Depth of the sole below the ankle joint.</summary>
    public const float SoleDepth = 0.062f;
    public const float ToeReach = 0.115f;
    public const float HeelReach = -0.05f;

    /// <summary>Centre of the skull in the head joint's space.</summary>
    public static readonly Vector3 HeadCenter = new(0, 0.27f, 0);
    public static readonly Vector3 HeadRadii = new(0.25f, 0.29f, 0.235f);

    /// <summary>
    /// The face on the front of the skull: half width and height, and its centre's height over the skull's
    /// centre. It reaches from just under the hairline to the chin and nearly to the ears; a little wider
    /// than the captured outline's shape, which the head's curve takes back in.
    /// </summary>
    public const float FaceHalfWidth = 0.205f;
    public const float FaceHalfHeight = 0.24f;
    public const float FaceCenterY = -0.03f;

    /// <summary>Height of the waist (the skirt's top) in the hips' space.</summary>
    public const float Waist = 0.095f;

    public static float WaistRadiusX(FigureKind kind) => kind == FigureKind.Boy ? 0.142f : 0.15f;
    public const float WaistRadiusZ = 0.105f;
}
