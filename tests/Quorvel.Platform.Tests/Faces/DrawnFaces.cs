using Quorvel.Platform.Imaging;
using SkiaSharp;

namespace Quorvel.Platform.Tests.Faces;

/// <summary>
/// Photo-like portraits drawn for the tests: shaded skin, eye sockets, brows, a nose's shadows and a
/// mouth, soft as a camera sees them — enough for the face cascade to take them for faces.
/// </summary>
internal static class DrawnFaces
{
    /// <summary>One face of width <paramref name="faceWidth"/> at (cx, cy) (pixels, y down), tilted by <paramref name="tiltDegrees"/> clockwise.</summary>
    public sealed record Face(float Cx, float Cy, float FaceWidth, float TiltDegrees = 0);

    public static RgbaImage Portrait(int width, int height, params Face[] faces) => ToImage(Draw(width, height, faces));

    /// <summary>The same portrait as a camera out of focus sees it (a Gaussian blur of <paramref name="sigma"/> pixels), or darkened to <paramref name="light"/>.</summary>
    public static RgbaImage Portrait(int width, int height, float sigma, float light, params Face[] faces)
    {
        using var sharp = Draw(width, height, faces);
        var soft = new SKBitmap(sharp.Info);
        using (var canvas = new SKCanvas(soft))
        using (var paint = new SKPaint())
        {
            if (sigma > 0) paint.ImageFilter = SKImageFilter.CreateBlur(sigma, sigma);
            if (light < 1)
                paint.ColorFilter = SKColorFilter.CreateColorMatrix([light, 0, 0, 0, 0, 0, light, 0, 0, 0, 0, 0, light, 0, 0, 0, 0, 0, 1, 0]);
            canvas.DrawBitmap(sharp, 0, 0, paint);
        }
        return ToImage(soft);
    }

    /// <summary>A wall and a shirt, with no face.</summary>
    public static RgbaImage NoFace(int width, int height) => ToImage(Draw(width, height, []));

    public static byte[] Png(int width, int height, params Face[] faces)
    {
        using var bmp = Draw(width, height, faces);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }

    private static SKBitmap Draw(int width, int height, Face[] faces)
    {
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        using (var wall = new SKPaint { IsAntialias = true })
        {
            wall.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
                [new SKColor(0x6B, 0x86, 0xA8), new SKColor(0x3A, 0x4A, 0x60)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, wall);
        }
        foreach (var f in faces) DrawFace(canvas, f);
        canvas.Flush();
        return bmp;
    }

    private static void DrawFace(SKCanvas c, Face f)
    {
        float w = f.FaceWidth, h = w * 1.3f;
        c.Save();
        c.Translate(f.Cx, f.Cy);
        c.RotateDegrees(f.TiltDegrees);
        var skin = new SKColor(0xE0, 0xAC, 0x8A);
        var shade = new SKColor(0xA8, 0x74, 0x58);
        using var p = new SKPaint { IsAntialias = true };

        // Shoulders and neck first, then hair behind the head.
        p.Color = new SKColor(0x2F, 0x5D, 0x3A);
        c.DrawOval(0, h * 1.25f, w * 1.3f, h * 0.55f, p);
        p.Color = shade;
        c.DrawRect(-w * 0.22f, h * 0.3f, w * 0.44f, h * 0.6f, p);
        p.Color = new SKColor(0x3B, 0x26, 0x18);
        c.DrawOval(0, -h * 0.12f, w * 0.62f, h * 0.6f, p);

        p.Shader = SKShader.CreateRadialGradient(new SKPoint(0, -h * 0.05f), w * 0.62f, [skin, skin, shade], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        c.DrawOval(0, 0, w * 0.5f, h * 0.5f, p);
        p.Shader = null;
        // Fringe over the forehead.
        p.Color = new SKColor(0x3B, 0x26, 0x18);
        c.DrawOval(0, -h * 0.45f, w * 0.5f, h * 0.16f, p);

        using var soft = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.03f) };
        foreach (float side in new[] { -1f, 1f })
        {
            float ex = side * w * 0.2f, ey = -h * 0.06f;
            soft.Color = shade.WithAlpha(200);
            c.DrawOval(ex, ey, w * 0.13f, h * 0.07f, soft);
            soft.Color = new SKColor(0x2A, 0x1A, 0x10);
            c.DrawOval(ex, ey - h * 0.1f, w * 0.12f, h * 0.025f, soft);
            p.Color = new SKColor(0xF4, 0xF0, 0xEA);
            c.DrawOval(ex, ey, w * 0.085f, h * 0.035f, p);
            p.Color = new SKColor(0x4A, 0x30, 0x1C);
            c.DrawCircle(ex, ey, w * 0.04f, p);
            p.Color = SKColors.Black;
            c.DrawCircle(ex, ey, w * 0.018f, p);
            // Shadows down the nose's sides.
            soft.Color = shade.WithAlpha(180);
            c.DrawOval(side * w * 0.06f, h * 0.08f, w * 0.03f, h * 0.1f, soft);
            p.Color = new SKColor(0x5A, 0x34, 0x28);
            c.DrawOval(side * w * 0.04f, h * 0.17f, w * 0.025f, h * 0.012f, p);
        }
        soft.Color = skin.WithAlpha(230);
        c.DrawOval(0, h * 0.03f, w * 0.035f, h * 0.12f, soft);
        p.Color = new SKColor(0xA0, 0x40, 0x40);
        c.DrawOval(0, h * 0.3f, w * 0.16f, h * 0.04f, p);
        p.Color = new SKColor(0x50, 0x18, 0x18);
        c.DrawRect(-w * 0.15f, h * 0.295f, w * 0.3f, h * 0.01f, p);
        c.Restore();
    }

    /// <summary><paramref name="photo"/> turned clockwise (as seen) by <paramref name="quarters"/> quarter turns, as a camera without an orientation tag saves a sideways shot.</summary>
    public static RgbaImage Turned(RgbaImage photo, int quarters)
    {
        var img = photo;
        for (int q = 0; q < ((quarters % 4) + 4) % 4; q++)
        {
            int w = img.Width, h = img.Height;
            var turned = new RgbaImage(h, w);
            // Rows bottom-up: the pixel at (x, y) goes to (y, w − 1 − x) for a clockwise turn.
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    Array.Copy(img.Pixels, (y * w + x) * 4, turned.Pixels, ((w - 1 - x) * h + y) * 4, 4);
            img = turned;
        }
        return img;
    }

    /// <summary>Skia's rows run top-down; ours bottom-up.</summary>
    private static RgbaImage ToImage(SKBitmap bmp)
    {
        using var _ = bmp;
        int w = bmp.Width, h = bmp.Height;
        var src = bmp.Bytes;
        var img = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
            Array.Copy(src, (h - 1 - y) * w * 4, img.Pixels, y * w * 4, w * 4);
        return img;
    }
}
