using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Physics2D;

/// <summary>A circle in the x/y plane, centred on its object (plus an offset).</summary>
public sealed class CircleCollider2D : Component
{
    public float Radius { get; set; } = 0.5f;
    public Vector2 Offset { get; set; }

    public Vector2 Center => new Vector2(Transform.Position.X, Transform.Position.Y) + Offset;

    /// <summary>Radius in world units, scaled by the object's largest x/y scale.</summary>
    public float WorldRadius
    {
        get { var s = Transform.LossyScale; return Radius * Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); }
    }
}
