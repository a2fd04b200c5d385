using System.Numerics;

namespace Quorvel.App.Content.Figures;

/// <summary>
/// The face-shaped oval shared by the face mask of the face screen and the dancers' heads: the heads
/// show exactly this part of the captured square, so what the mask frames is what the dancer wears.
/// Unit shape: x and y from −1 to 1, y up; texture space: the square capture, (0, 0) at the bottom left.
/// </summary>
public static class FaceOutline
{
    /// <summary>Centre of the oval in the captured square.</summary>
    public static readonly Vector2 UvCenter = new(0.5f, 0.5f);

    /// <summary>Half the oval's width as a share of the square's side (the oval is 60 % of the width).</summary>
    public const float UvHalfWidth = 0.30f;

    /// <summary>Half the oval's height as a share of the square's side.</summary>
    public const float UvHalfHeight = 0.38f;

    /// <summary>Height of the eye line in the captured square (the mask's eye guides).</summary>
    public const float UvEyeLine = 0.52f;

    /// <summary>Height of the mouth line in the captured square (the mask's mouth guides).</summary>
    public const float UvMouthLine = 0.33f;

    /// <summary>
    /// A point of the outline for <paramref name="t"/> from 0 to 1, counter-clockwise from the right:
    /// widest just above the middle (cheekbones), a rounded brow, narrowing to a soft chin.
    /// </summary>
    public static Vector2 Point(float t)
    {
        float a = t * MathF.Tau;
        float x = MathF.Cos(a), y = MathF.Sin(a);
        if (y < 0)
        {
            // Jaw: narrower towards the chin, the chin itself still round.
            float s = -y;
            x *= 1f - 0.28f * s * s * s;
        }
        else
        {
            x *= 1f - 0.06f * y * y;
        }
        return new Vector2(x, y);
    }

    /// <summary>A unit-shape point to texture coordinates of the captured square.</summary>
    public static Vector2 ToUv(Vector2 unit) => UvCenter + new Vector2(unit.X * UvHalfWidth, unit.Y * UvHalfHeight);

    /// <summary>Whether a unit-shape point lies inside the outline.</summary>
    public static bool Contains(Vector2 unit)
    {
        if (unit == Vector2.Zero) return true;
        float a = MathF.Atan2(unit.Y, unit.X);
        if (a < 0) a += MathF.Tau;
        // The outline is star-shaped about the centre: compare against the boundary along the same ray.
        var edge = Boundary(a);
        return unit.LengthSquared() <= edge.LengthSquared();
    }

    /// <summary>The outline point on the ray from the centre at angle <paramref name="angle"/> (radians).</summary>
    public static Vector2 Boundary(float angle)
    {
        // Point(t) is not parametrised by polar angle; a few bisection steps find the matching t.
        float lo = angle / MathF.Tau - 0.25f, hi = angle / MathF.Tau + 0.25f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) / 2;
            var p = Point(mid);
            float pa = MathF.Atan2(p.Y, p.X);
            float d = Wrap(pa - angle);
            if (d < 0) lo = mid; else hi = mid;
        }
        return Point((lo + hi) / 2);
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
