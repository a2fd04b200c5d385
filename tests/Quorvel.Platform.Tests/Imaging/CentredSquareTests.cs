/*
 * Checks that CentredSquare finds the largest centred square of an image and copies out its
 * pixels.
 */
using Quorvel.Engine.Core;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Tests.Imaging;

public sealed class CentredSquareTests
{
    [Theory]
    [InlineData(540, 960, 0, 210, 540)]
    [InlineData(960, 540, 210, 0, 540)]
    [InlineData(300, 300, 0, 0, 300)]
    [InlineData(5, 8, 0, 1, 5)]
    [InlineData(8, 5, 1, 0, 5)]
    public void The_square_is_the_shorter_side_in_the_middle_of_the_longer(int w, int h, int x, int y, int side)
    {
        // The offset is half the difference of the sides: (960 − 540) / 2 = 210. An odd difference
        // rounds down, so 5 × 8 gives 3 / 2 = 1 and the spare pixel stays on the far side.
        Assert.Equal(new RectInt(x, y, side, side), CentredSquare.In(w, h));
    }

    [Fact]
    public void Cropping_keeps_the_middle_columns_of_a_wide_image_row_by_row()
    {
        // 4 × 2: each pixel's red is its column, green its row.
        var image = new RgbaImage(4, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                image.Pixels[i] = (byte)x;
                image.Pixels[i + 1] = (byte)y;
                image.Pixels[i + 3] = 255;
            }
        var square = CentredSquare.Of(image);
        Assert.Equal((2, 2), (square.Width, square.Height));
        // The square starts at column (4 − 2) / 2 = 1, so reds 1 and 2 remain in each row.
        Assert.Equal(new byte[] { 1, 0, 0, 255, 2, 0, 0, 255, 1, 1, 0, 255, 2, 1, 0, 255 }, square.Pixels);
    }
}
