using Quorvel.Engine.Core;

namespace Quorvel.Platform.Imaging;

/// <summary>The centred square of a picture or screen: the whole of its shorter side, in the middle of the longer.</summary>
public static class CentredSquare
{
    /// <summary>The square in a <paramref name="width"/> × <paramref name="height"/> area (odd leftovers go to the far side).</summary>
    public static RectInt In(int width, int height)
    {
        int side = Math.Min(width, height);
        return new RectInt((width - side) / 2, (height - side) / 2, side, side);
    }

    /// <summary>A copy of the centred square of <paramref name="image"/>.</summary>
    public static RgbaImage Of(RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var r = In(image.Width, image.Height);
        var square = new byte[r.Width * r.Height * RgbaImage.BytesPerPixel];
        int row = r.Width * RgbaImage.BytesPerPixel;
        for (int y = 0; y < r.Height; y++)
            Array.Copy(image.Pixels, ((r.Y + y) * image.Width + r.X) * RgbaImage.BytesPerPixel, square, y * row, row);
        return new RgbaImage(r.Width, r.Height, square);
    }
}
