using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Stage;

/// <summary>Made-up face photos: a face in the middle of the square, as the face mask frames it, on a room background.</summary>
internal static class TestFaces
{
    /// <summary>The background colour of <see cref="Marker"/>: it must never show on screen.</summary>
    public static readonly Color32 MarkerCorner = new(255, 0, 255);

    /// <summary>A flat face colour inside the outline, and pure magenta everywhere outside it.</summary>
    public static Texture2D Marker(Color32 face, int size = 256)
    {
        var t = new Texture2D(size, size, TextureFormat.RGB24);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var uv = new System.Numerics.Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var unit = (uv - FaceOutline.UvCenter) / new System.Numerics.Vector2(FaceOutline.UvHalfWidth, FaceOutline.UvHalfHeight);
                // A margin inside the outline stays face-coloured, so filtering at the rim cannot bring magenta in.
                t.SetPixel(x, y, FaceOutline.Contains(unit * 0.96f) ? face : MarkerCorner);
            }
        t.Apply();
        return t;
    }

    /// <summary>Pure magenta over the whole face outline, to count face pixels in a video.</summary>
    public static readonly Color32 Magenta = new(255, 0, 255);

    /// <summary>
    /// A face of <see cref="Magenta"/> inside the outline (grey round it), with skin-coloured dots only where the
    /// skin tone is measured, so the dancers' hands and necks stay skin-coloured and only faces count.
    /// </summary>
    public static Texture2D MagentaFace(int size = 256) => FlatFace(Magenta, size);

    /// <summary>
    /// Five faces of colours far apart in hue and unlike anything on the Canadian stage, to tell the dancers' faces apart
    /// in a video: yellow-green, green, cyan, blue and magenta.
    /// </summary>
    public static readonly (Color32 Color, float Hue)[] GroupColors =
    [
        (new Color32(200, 255, 0), 73), (new Color32(0, 255, 64), 135), (new Color32(0, 230, 255), 186), (new Color32(40, 60, 255), 235), Magenta is var m ? (m, 300) : default,
    ];

    /// <summary>As <see cref="MagentaFace"/>, in a colour of one's own.</summary>
    public static Texture2D FlatFace(Color32 color, int size = 256)
    {
        var skin = new Color32(233, 181, 147);
        var t = new Texture2D(size, size, TextureFormat.RGB24);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var uv = new System.Numerics.Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var unit = (uv - FaceOutline.UvCenter) / new System.Numerics.Vector2(FaceOutline.UvHalfWidth, FaceOutline.UvHalfHeight);
                t.SetPixel(x, y, FaceOutline.Contains(unit) ? color : new Color32(128, 128, 128));
            }
        float w = size, h = size;
        foreach (var (px, py) in new[] { (w / 2.5f, h / 1.58f), (w / 2, h / 1.58f), (w / 1.8f, h / 1.58f), (w / 2.83f, h / 2.64f), (w / 1.61f, h / 2.64f), (w / 2, h / 2.64f) })
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    t.SetPixel((int)MathF.Round(px) + dx, (int)MathF.Round(py) + dy, skin);
        t.Apply();
        return t;
    }

    /// <summary>A portrait for screenshots: a lit face with hair, eyes and a smile on a wall that must not show.</summary>
    public static Texture2D Portrait(int which, int size = 512)
    {
        var skin = which == 1 ? ColorF.FromHex(0xE9B593) : ColorF.FromHex(0xB07850);
        var hair = which == 1 ? ColorF.FromHex(0x4A2E1C) : ColorF.FromHex(0x17110E);
        var wall = which == 1 ? ColorF.FromHex(0x5C8FD6) : ColorF.FromHex(0x7DBF6A);
        var p = new Painter(size, size, wall);
        float s = size;
        p.Ellipse(s * 0.5f, s * 0.66f, s * 0.36f, s * 0.3f, hair);
        p.Ellipse(s * 0.5f, s * 0.47f, s * 0.29f, s * 0.37f, skin);
        // Soft shading down the sides, the way a photo's light falls.
        p.Ellipse(s * 0.27f, s * 0.46f, s * 0.07f, s * 0.28f, ColorF.Black.WithAlpha(0.08f));
        p.Ellipse(s * 0.73f, s * 0.46f, s * 0.07f, s * 0.28f, ColorF.Black.WithAlpha(0.08f));
        // Fringe.
        p.Ellipse(s * 0.42f, s * 0.8f, s * 0.2f, s * 0.07f, hair, -0.25f);
        p.Ellipse(s * 0.62f, s * 0.79f, s * 0.17f, s * 0.06f, hair, 0.2f);
        foreach (float u in new[] { 0.39f, 0.61f })
        {
            p.Ellipse(s * u, s * 0.53f, s * 0.045f, s * 0.026f, ColorF.White);
            p.Circle(s * u, s * 0.53f, s * 0.019f, ColorF.FromHex(0x3B2A1E));
            p.Circle(s * (u + 0.007f), s * 0.537f, s * 0.006f, ColorF.White);
            p.Line(s * (u - 0.05f), s * 0.6f, s * (u + 0.05f), s * 0.605f, s * 0.014f, hair);
        }
        p.Line(s * 0.5f, s * 0.5f, s * 0.485f, s * 0.42f, s * 0.012f, ColorF.Black.WithAlpha(0.15f));
        p.Ellipse(s * 0.5f, s * 0.405f, s * 0.03f, s * 0.012f, ColorF.Black.WithAlpha(0.12f));
        p.Ellipse(s * 0.5f, s * 0.31f, s * 0.085f, s * 0.035f, ColorF.FromHex(0x9C3B3B));
        p.Rect(s * 0.43f, s * 0.312f, s * 0.57f, s * 0.35f, skin);
        p.Ellipse(s * 0.5f, s * 0.318f, s * 0.06f, s * 0.01f, ColorF.White.WithAlpha(0.9f));
        p.Circle(s * 0.33f, s * 0.4f, s * 0.045f, ColorF.FromHex(0xE06060).WithAlpha(0.18f));
        p.Circle(s * 0.67f, s * 0.4f, s * 0.045f, ColorF.FromHex(0xE06060).WithAlpha(0.18f));
        var t = p.ToTexture("TestPortrait" + which);
        var opaque = Texture2D.FromRgba(size, size, t.RawBytes, TextureFormat.RGB24);
        opaque.Name = t.Name;
        return opaque;
    }
}
