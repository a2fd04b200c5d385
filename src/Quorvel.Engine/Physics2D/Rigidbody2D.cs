using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Physics2D;

/// <summary>A body in the x/y plane pushed by forces and integrated at the fixed step.</summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 _force;
    private float _torque;

    public float Mass { get; set; } = 1f;
    public float GravityScale { get; set; }
    public float LinearDamping { get; set; } = 0.5f;
    public float AngularDamping { get; set; } = 0.5f;
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocity { get; set; }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    public void AddForce(Vector2 force) => _force += force;

    /// <summary>A force applied away from the centre also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point)
    {
        _force += force;
        var r = point - Position;
        _torque += r.X * force.Y - r.Y * force.X;
    }

    internal void Integrate(float dt, Vector2 gravity)
    {
        float m = Math.Max(Mass, 1e-4f);
        Velocity += (_force / m + gravity * GravityScale) * dt;
        // Inertia of a unit disc of this mass.
        AngularVelocity += _torque / (0.5f * m) * dt * 180f / MathF.PI;
        Velocity *= 1f / (1f + LinearDamping * dt);
        AngularVelocity *= 1f / (1f + AngularDamping * dt);
        _force = Vector2.Zero;
        _torque = 0;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + Velocity.X * dt, p.Y + Velocity.Y * dt, p.Z);
        if (AngularVelocity != 0) Transform.Rotate(new Vector3(0, 0, AngularVelocity * dt));
    }
}
