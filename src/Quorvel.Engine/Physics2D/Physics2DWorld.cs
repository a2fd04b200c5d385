/*
 * Integrates the active bodies and answers circle casts by testing the active circle colliders one
 * by one. A cast treats the moving circle as a point and grows each collider by its radius, so
 * contact becomes a ray meeting a circle.
 */
using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Physics2D;

/// <summary>Minimal 2D physics: bodies integrated at the fixed step, and circle casts against circles.</summary>
public sealed class Physics2DWorld
{
    private readonly Game _game;

    internal Physics2DWorld(Game game) => _game = game;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    internal void Step(float dt)
    {
        foreach (var body in _game.AllActive<Rigidbody2D>()) body.Integrate(dt, Gravity);
    }

    /// <summary>Casts a circle from <paramref name="origin"/> along <paramref name="direction"/>; every collider it touches, nearest first.</summary>
    public RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance)
    {
        var hits = new List<RaycastHit2D>();
        if (direction.LengthSquared() < 1e-12f) direction = Vector2.UnitX;
        var d = Vector2.Normalize(direction);
        // Infinity and NaN become a reach of 1e6; a negative distance becomes 0.
        distance = float.IsFinite(distance) ? Math.Max(0, distance) : 1e6f;
        foreach (var col in _game.AllActive<CircleCollider2D>())
        {
            float r = radius + col.WorldRadius;
            var c = col.Center;
            var m = origin - c;
            // Smallest t >= 0 with |m + t d| = r.
            float b = Vector2.Dot(m, d);
            float cc = m.LengthSquared() - r * r;
            float t;
            // Already touching at the start, so the hit distance is 0 whatever the direction.
            if (cc <= 0) t = 0;
            else
            {
                if (b > 0) continue;
                float disc = b * b - cc;
                if (disc < 0) continue;
                // The nearer root is first contact: radii of 0.5 and centres 5 apart, cast
                // straight at it, give b = -5, cc = 24, disc = 1, t = 4.
                t = -b - MathF.Sqrt(disc);
            }
            if (t > distance) continue;
            var centreAtHit = origin + d * t;
            var toCol = c - centreAtHit;
            var point = toCol.LengthSquared() > 1e-12f ? centreAtHit + Vector2.Normalize(toCol) * radius : centreAtHit;
            hits.Add(new RaycastHit2D(col, col.Object.GetComponentInParent<Rigidbody2D>(), point, t));
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }
}
