using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Cast;

/// <summary>The friendly cartoon face an empty face holder shows: drawn where the face outline falls in the square.</summary>
public static class DefaultFace
{
    private static readonly Lazy<Texture2D> Shared = new(() => Draw(512), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The one drawn face, shared by the holders' default materials.</summary>
    public static Texture2D Texture => Shared.Value;

    /// <summary>Draws the face on a square of <paramref name="size"/> pixels in <see cref="FaceSkinTone.Default"/>.</summary>
    public static Texture2D Draw(int size)
    {
        var skin = FaceSkinTone.Default;
        var p = new Painter(size, size, skin);
        float s = size;
        float X(float u) => u * s;
        float Y(float v) => v * s;
        var dark = ColorF.FromHex(0x3A2418);
        var cheek = ColorF.FromHex(0xF58A8A).WithAlpha(0.55f);

        // Cheeks first, so the eyes and smile sit over their soft edge.
        p.Circle(X(0.32f), Y(0.40f), s * 0.055f, cheek);
        p.Circle(X(0.68f), Y(0.40f), s * 0.055f, cheek);

        foreach (float u in new[] { 0.39f, 0.61f })
        {
            p.Ellipse(X(u), Y(0.52f), s * 0.05f, s * 0.064f, ColorF.White);
            p.Ellipse(X(u), Y(0.515f), s * 0.036f, s * 0.048f, dark);
            p.Circle(X(u + 0.012f), Y(0.535f), s * 0.013f, ColorF.White);
            p.Circle(X(u - 0.01f), Y(0.5f), s * 0.006f, ColorF.White.WithAlpha(0.8f));
            // Brows: a soft arch.
            p.Line(X(u - 0.04f), Y(0.6f), X(u), Y(0.618f), s * 0.014f, dark.WithAlpha(0.85f));
            p.Line(X(u), Y(0.618f), X(u + 0.04f), Y(0.605f), s * 0.014f, dark.WithAlpha(0.85f));
        }

        // Nose: a little rounded shadow.
        p.Ellipse(X(0.5f), Y(0.44f), s * 0.018f, s * 0.012f, ColorF.FromHex(0xC98B6B).WithAlpha(0.7f));

        // Open smile with a tongue.
        var mouth = ColorF.FromHex(0x8E2433);
        p.Fill(X(0.41f), Y(0.29f), X(0.59f), Y(0.37f), (x, y) =>
        {
            float dx = (x - X(0.5f)) / (s * 0.09f), dy = (y - Y(0.355f)) / (s * 0.065f);
            float ellipse = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * s * 0.065f;
            return MathF.Max(ellipse, y - Y(0.355f));
        }, mouth);
        p.Ellipse(X(0.5f), Y(0.305f), s * 0.045f, s * 0.022f, ColorF.FromHex(0xF07E8C));
        p.Rect(X(0.445f), Y(0.343f), X(0.555f), Y(0.355f), ColorF.White.WithAlpha(0.9f));
        return p.ToTexture("DefaultFace");
    }
}
