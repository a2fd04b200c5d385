using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>
/// The skin tone measured on each captured face, so the skin round the face (and the hands) matches it.
/// The face capture fills it; a face not captured yet leaves its tone empty and the dancers use <see cref="Default"/>.
/// </summary>
public sealed class FaceSkinTone
{
    /// <summary>A warm light skin tone for dancers without a measured face.</summary>
    public static readonly ColorF Default = new(0.95f, 0.77f, 0.64f);

    public ColorF? Face1 { get; set; }
    public ColorF? Face2 { get; set; }

    /// <summary>The game's tones, made empty on first use.</summary>
    public static FaceSkinTone Of(Game game) => game.Services.GetOrAdd(() => new FaceSkinTone());

    /// <summary>The tone for character 1 or 2 (any other number means 2), or the default.</summary>
    public ColorF For(int character) => (character == 1 ? Face1 : Face2) ?? Default;

    /// <summary>
    /// Mean colour of six points on the cheeks and forehead of a captured square, where the face mask puts
    /// skin: (w/2.5, h/1.58), (w/2, h/1.58), (w/1.8, h/1.58), (w/2.83, h/2.64), (w/1.61, h/2.64), (w/2, h/2.64).
    /// </summary>
    public static ColorF Measure(Texture2D square)
    {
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
            r += c.R; g += c.G; b += c.B;
        }
        return new ColorF(r / points.Length, g / points.Length, b / points.Length);
    }
}
