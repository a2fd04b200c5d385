using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Platform.Imaging;

/// <summary>The skin tone of a captured face square, read where the face mask puts skin.</summary>
public static class SkinSample
{
    /// <summary>
    /// Mean colour of six points on the cheeks and forehead: (w/2.5, h/1.58), (w/2, h/1.58), (w/1.8, h/1.58),
    /// (w/2.83, h/2.64), (w/1.61, h/2.64), (w/2, h/2.64), each coordinate rounded half to even; opaque.
    /// </summary>
    public static ColorF Of(Texture2D square)
    {
        ArgumentNullException.ThrowIfNull(square);
        float w = square.Width, h = square.Height;
        ReadOnlySpan<(float X, float Y)> points =
        [
            (w / 2.5f, h / 1.58f), (w * 0.5f, h / 1.58f), (w / 1.8f, h / 1.58f),
            (w / 2.83f, h / 2.64f), (w / 1.61f, h / 2.64f), (w * 0.5f, h / 2.64f),
        ];
        float r = 0, g = 0, b = 0;
        foreach (var (x, y) in points)
        {
            var c = square.GetPixel((int)MathF.Round(x, MidpointRounding.ToEven), (int)MathF.Round(y, MidpointRounding.ToEven)).ToColorF();
            r += c.R;
            g += c.G;
            b += c.B;
        }
        return new ColorF(r / points.Length, g / points.Length, b / points.Length);
    }
}
