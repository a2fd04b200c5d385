using System.Numerics;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Imaging;
using SkiaSharp;
using Xunit;

namespace Quorvel.Platform.Tests.Faces;

public sealed class FaceFeatureFinderTests
{
    private static readonly IFaceFeatureFinder Finder = OpenCvFeatureFinder.Create(null);

    private const float Tolerance = 0.035f;

    /// <summary>
    /// A photo-like portrait framed as the mask frames it: the square's side is the face's width over 0.6, the
    /// eyes on the mask's eye line. Its drawn eyes are 0.24 of the square apart, the lips' seam at 0.245.
    /// </summary>
    private static RgbaImage FramedPortrait(float sigma = 0, bool mouth = true)
    {
        var photo = mouth
            ? DrawnFaces.Portrait(720, 960, sigma, 1f, new DrawnFaces.Face(360, 420, 300))
            : Cover(DrawnFaces.Portrait(720, 960, sigma, 1f, new DrawnFaces.Face(360, 420, 300)), 300, 520, 120, 40);
        // Eyes at 420 - 0.06 * 390 = 396.6 (rows down): 0.52 of a 500 square from its bottom.
        return Crop(photo, 110, 156, 500);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void A_real_looking_face_has_its_eyes_and_mouth_found_where_they_are(float blur)
    {
        var f = Finder.Find(FramedPortrait(blur));
        Assert.True(f.EyesFound, "eyes");
        Near(new Vector2(0.38f, 0.52f), f.LeftEye);
        Near(new Vector2(0.62f, 0.52f), f.RightEye);
        Assert.True(f.MouthFound, "mouth");
        Near(new Vector2(0.5f, 0.245f), f.Mouth);
        Assert.InRange(f.MouthHalfWidth, 0.06f, 0.16f);
        // The brows (drawn 0.1 of the face's height over the eyes) sit above the eyes, under the hairline.
        Assert.InRange(f.BrowY, 0.55f, 0.66f);
    }

    [Fact]
    public void A_flat_drawn_face_has_its_mouth_found_and_eyes_it_cannot_read_placed_by_the_mask()
    {
        var f = Finder.Find(Cartoon(mouthY: 0.29f));
        Assert.True(f.MouthFound, "mouth");
        Assert.InRange(f.Mouth.Y, 0.29f - Tolerance, 0.29f + Tolerance);
        Assert.InRange(f.Mouth.X, 0.5f - Tolerance, 0.5f + Tolerance);
        if (!f.EyesFound) Assert.Equal(FaceFeatures.Framed.LeftEye, f.LeftEye);
        else Near(new Vector2(0.39f, 0.52f), f.LeftEye);
    }

    [Fact]
    public void Without_a_mouth_to_see_it_is_placed_from_the_eye_line()
    {
        var f = Finder.Find(FramedPortrait(mouth: false));
        Assert.False(f.MouthFound, $"mouth at {f.Mouth}");
        var expected = FaceFeatures.FromEyes(f.LeftEye, f.RightEye, f.EyesFound);
        Assert.Equal(expected.Mouth, f.Mouth);
        Assert.InRange(f.Mouth.Y, 0.2f, 0.36f);
        Assert.Equal(FaceFeatures.Framed.Mouth, new ProportionFeatureFinder().Find(FramedPortrait()).Mouth);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) <= Tolerance, $"expected {expected}, found {actual}");

    /// <summary>A flat cartoon face filling the mask: skin oval, round eyes on the eye line, a red mouth.</summary>
    private static RgbaImage Cartoon(float mouthY)
    {
        const int s = 400;
        using var bmp = new SKBitmap(new SKImageInfo(s, s, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        using (var p = new SKPaint { IsAntialias = true })
        {
            c.Clear(new SKColor(0x80, 0xA0, 0xC0));
            p.Color = new SKColor(0xF0, 0xC8, 0xA8);
            c.DrawOval(s * 0.5f, s * 0.5f, s * 0.3f, s * 0.38f, p);
            foreach (float x in new[] { 0.39f, 0.61f })
            {
                p.Color = SKColors.White;
                c.DrawOval(s * x, s * 0.48f, s * 0.045f, s * 0.025f, p);
                p.Color = new SKColor(0x30, 0x20, 0x10);
                c.DrawCircle(s * x, s * 0.48f, s * 0.018f, p);
            }
            p.Color = new SKColor(0xB0, 0x30, 0x38);
            c.DrawOval(s * 0.5f, s * (1 - mouthY), s * 0.09f, s * 0.022f, p);
        }
        return FromSkia(bmp);
    }

    /// <summary>Paints skin over a rectangle (pixels, rows down) of <paramref name="photo"/>.</summary>
    private static RgbaImage Cover(RgbaImage photo, int x, int yDown, int w, int h)
    {
        byte[] skin = [0xE0, 0xAC, 0x8A, 0xFF];
        for (int y = yDown; y < yDown + h; y++)
            for (int i = x; i < x + w; i++)
                Array.Copy(skin, 0, photo.Pixels, ((photo.Height - 1 - y) * photo.Width + i) * 4, 4);
        return photo;
    }

    /// <summary>The square of side <paramref name="side"/> whose top-left corner is (x, yDown) in rows counted down.</summary>
    private static RgbaImage Crop(RgbaImage photo, int x, int yDown, int side)
    {
        var square = new RgbaImage(side, side);
        int bottom = photo.Height - yDown - side;
        for (int y = 0; y < side; y++)
            Array.Copy(photo.Pixels, ((bottom + y) * photo.Width + x) * 4, square.Pixels, y * side * 4, side * 4);
        return square;
    }

    private static RgbaImage FromSkia(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var img = new RgbaImage(w, h);
        var src = bmp.Bytes;
        for (int y = 0; y < h; y++) Array.Copy(src, (h - 1 - y) * w * 4, img.Pixels, y * w * 4, w * 4);
        return img;
    }
}
