using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot, shown by pictures and sprite renderers.</summary>
public sealed class Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f)
{
    public Texture Texture { get; } = texture;
    /// <summary>Pixel rectangle in the texture, bottom-left origin.</summary>
    public RectF Rect { get; } = rect;
    /// <summary>Pivot as a fraction of the rectangle (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; } = pivot;
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    public string Name { get; init; } = "";

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture t, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(t, new RectF(0, 0, t.Width, t.Height), pivot, pixelsPerUnit);
}
