using System.Numerics;

namespace Quorvel.Engine.Physics2D;

/// <summary>One hit of a cast: the collider, its body (if any), the contact point and the distance travelled.</summary>
public readonly record struct RaycastHit2D(CircleCollider2D Collider, Rigidbody2D? Rigidbody, Vector2 Point, float Distance);
