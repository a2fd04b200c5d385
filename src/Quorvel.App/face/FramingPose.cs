using System.Numerics;

namespace Quorvel.App.Face;

/// <summary>Where the photo sits under the mask: its centre (square units), its uniform scale and its turn (degrees, counter-clockwise).</summary>
public readonly record struct FramingPose(Vector2 Position, float Scale, float TurnDegrees);
