/*
 * Draws a simple portrait with Skia and encodes it as JPEG or PNG bytes, so tests get real
 * pictures of any size without keeping image files. `Draw` works in a space 1080 units wide that
 * is scaled to the asked width, and both encoders go through it.
 */
using SkiaSharp;

namespace Quorvel.App.Tests.Face;

/// <summary>A drawn head-and-shoulders picture (no photo of anyone): flat skin, hair, eyes and mouth in known places.</summary>
internal static class TestPortrait
{
    /// <summary>The skin colour of the drawn face.</summary>
    public static readonly SKColor Skin = new(232, 180, 143);

    /// <summary>
    /// The caller owns the bitmap and must dispose it, as both encoders do.
    /// </summary>
    public static SKBitmap Draw(int width = 1080, int height = 1440)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bitmap);
        // At 90 × 120 the scale is 90 / 1080 = 0.083 and h is 120 / 0.083 = 1440, the same layout
        // as at full size.
        float s = width / 1080f;
        c.Scale(s);
        float h = height / s;
        using (var bg = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                   [new SKColor(111, 168, 220), new SKColor(39, 78, 122)], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, 1080, h, bg);
        using var p = new SKPaint { IsAntialias = true };
        // The head is placed from this line, so another height moves it without stretching it.
        float cy = h * 0.42f;
        p.Color = new SKColor(194, 24, 91);
        // The centre lies below the bottom edge, so only the top 320 units show, as shoulders.
        c.DrawOval(540, h + 60, 520, 380, p);
        p.Color = new SKColor(216, 140, 116);
        c.DrawRect(465, cy + 250, 150, 260, p);
        p.Color = new SKColor(59, 36, 20);
        // Order matters: the face is painted over this hair, and the smaller oval after it covers
        // the forehead.
        c.DrawOval(540, cy - 70, 330, 380, p);
        p.Color = Skin;
        c.DrawOval(540, cy + 40, 255, 330, p);
        p.Color = new SKColor(59, 36, 20);
        c.DrawOval(540, cy - 250, 250, 110, p);
        p.Color = SKColors.White;
        c.DrawOval(440, cy - 20, 48, 28, p);
        c.DrawOval(640, cy - 20, 48, 28, p);
        p.Color = new SKColor(42, 26, 16);
        c.DrawCircle(440, cy - 18, 20, p);
        c.DrawCircle(640, cy - 18, 20, p);
        // From here the paint draws outlines, so filled shapes have to come earlier.
        p.Style = SKPaintStyle.Stroke;
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeWidth = 14;
        p.Color = new SKColor(74, 42, 26);
        c.DrawLine(385, cy - 85, 490, cy - 95, p);
        c.DrawLine(590, cy - 95, 695, cy - 85, p);
        p.StrokeWidth = 10;
        p.Color = new SKColor(192, 122, 90);
        c.DrawLine(540, cy + 10, 518, cy + 110, p);
        c.DrawLine(518, cy + 110, 560, cy + 115, p);
        p.StrokeWidth = 16;
        p.Color = new SKColor(168, 50, 62);
        // Skia measures angles clockwise from the right, so 20 to 160 degrees runs along the
        // bottom and makes a smile.
        c.DrawArc(new SKRect(455, cy + 120, 625, cy + 220), 20, 140, false, p);
        return bitmap;
    }

    public static byte[] Jpeg(int width = 1080, int height = 1440)
    {
        using var b = Draw(width, height);
        using var data = b.Encode(SKEncodedImageFormat.Jpeg, 92);
        return data.ToArray();
    }

    public static byte[] Png(int width = 1080, int height = 1440)
    {
        using var b = Draw(width, height);
        using var data = b.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
