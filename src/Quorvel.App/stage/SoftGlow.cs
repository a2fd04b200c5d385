using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>A round soft light for behind a head: white at the middle fading to clear at the rim, for a tint to colour.</summary>
public static class SoftGlow
{
    private const int Size = 128;

    private static readonly Lazy<Texture2D> Shared = new(Draw, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Texture2D Texture => Shared.Value;

    /// <summary>An unlit see-through material showing the glow in <paramref name="color"/>.</summary>
    public static Material Material(ColorF color) => new("Unlit")
    {
        Name = "Glow",
        Color = color,
        Lit = false,
        Transparent = true,
        MainTexture = Texture,
    };

    private static Texture2D Draw()
    {
        var t = new Texture2D(Size, Size, TextureFormat.RGBA32, mipmaps: true) { Name = "SoftGlow" };
        var px = t.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2 - 1, dy = (y + 0.5f) / Size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d >= 1 ? 0 : (1 - d) * (1 - d);
                px[y * Size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        t.Apply();
        return t;
    }
}
