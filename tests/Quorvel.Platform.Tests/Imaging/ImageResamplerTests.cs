/*
 * Checks ImageResampler.ResampleAndCrop, which scales the centred part of a source to fill a
 * target, first on cases worked out by hand and then byte for byte against ReferenceResampler.
 * Most sources are random pixels from a fixed seed, so a pixel read from the wrong place is
 * noticed and a failure can be repeated. The remaining tests cover writing into an existing image
 * and refused arguments.
 */
using System.Buffers.Binary;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Tests.Imaging;

public class ImageResamplerTests
{
    [Fact]
    public void Tall_screen_to_same_width_square_copies_the_rows_from_420()
    {
        RgbaImage source = TestImages.Random(1080, 1920, seed: 1);

        RgbaImage target = ImageResampler.ResampleAndCrop(source, 1080, 1080);

        Assert.Equal((1080, 1080), (target.Width, target.Height));
        // The factor is 1 and (1920 − 1080) / 2 = 420 rows are cut at either end, so each target
        // row is a plain copy. Going row by row lets the message name the first wrong one.
        for (int y = 0; y < 1080; y++)
        {
            Assert.True(
                target.Pixels.AsSpan(4 * 1080 * y, 4 * 1080).SequenceEqual(source.Pixels.AsSpan(4 * 1080 * (420 + y), 4 * 1080)),
                $"target row {y} should be source row {420 + y}");
        }
    }

    [Theory]
    [InlineData(1080, 1920, 540, 540, 0, 420)] // factor 0.5, yOffset 420: (10, 10) is source (20, 440)
    [InlineData(2000, 1000, 500, 500, 500, 0)] // factor 0.5, xOffset 500: the centred 1000 x 1000 square
    public void Halving_reads_whole_source_pixels_of_the_centred_square(int sw, int sh, int tw, int th, int xOffset, int yOffset)
    {
        RgbaImage source = TestImages.Random(sw, sh, seed: 2);

        RgbaImage target = ImageResampler.ResampleAndCrop(source, tw, th);

        for (int y = 0; y < th; y++)
        {
            for (int x = 0; x < tw; x++)
            {
                // Dividing by a factor of 0.5 lands on whole coordinates, so nothing is blended
                // and the pixels must be identical.
                if (target.GetPixel(x, y) != source.GetPixel(xOffset + 2 * x, yOffset + 2 * y))
                {
                    Assert.Fail($"target ({x}, {y}) should be source ({xOffset + 2 * x}, {yOffset + 2 * y})");
                }
            }
        }

        Assert.Equal(source.GetPixel(xOffset + 20, yOffset + 20), target.GetPixel(10, 10));
    }

    [Fact]
    public void A_coordinate_halfway_between_columns_weighs_both_equally()
    {
        // 100 x 100 to 200 x 200: factor 2, so target column 41 asks for px = 20.5 and even rows are whole.
        var source = new RgbaImage(100, 100);
        // Each row gets the same two colours, so blending between rows changes nothing and only
        // the column weights are tested.
        for (int y = 0; y < 100; y++)
        {
            Set(source, 20, y, TestImages.Rgba(0, 255, 40, 255));
            Set(source, 21, y, TestImages.Rgba(255, 0, 200, 255));
        }

        RgbaImage target = ImageResampler.ResampleAndCrop(source, 200, 200);

        // 0.5 × 255 = 127.5 truncates to 127 from either side; 40 and 200 meet at 120.
        Assert.Equal(TestImages.Rgba(127, 127, 120, 255), target.GetPixel(41, 10));
        Assert.Equal(TestImages.Rgba(0, 255, 40, 255), target.GetPixel(40, 10));
        Assert.Equal(TestImages.Rgba(255, 0, 200, 255), target.GetPixel(42, 10));
    }

    [Fact]
    public void Twice_as_wide_target_clamps_the_last_column_to_the_source_edge()
    {
        // 100 x 50 to 200 x 100: the last column asks for px = 99.5 and the top row for py = 49.5,
        // both half a pixel beyond the source; they are clamped onto its last column and row.
        RgbaImage source = TestImages.Random(100, 50, seed: 3);

        RgbaImage target = ImageResampler.ResampleAndCrop(source, 200, 100);

        // Only even rows fall on a whole source row, y / 2; odd ones would mix two rows and could
        // not be compared with a single pixel.
        for (int y = 0; y < 100; y += 2)
        {
            Assert.Equal(source.GetPixel(99, y / 2), target.GetPixel(199, y));
        }

        Assert.Equal(source.GetPixel(99, 49), target.GetPixel(199, 99));
        Assert.Equal(source.GetPixel(0, 49), target.GetPixel(0, 99));
    }

    [Theory]
    [InlineData(1080, 1920, 1000, 1000)] // non-whole factor, taller source
    [InlineData(1080, 1920, 777, 777)]
    [InlineData(1920, 1080, 640, 480)] // wider source, non-square target
    [InlineData(1080, 2341, 1080, 1080)] // odd height: yOffset from a truncated half
    [InlineData(333, 517, 1200, 700)] // upscale, target wider than the crop
    [InlineData(37, 23, 5, 91)] // tiny, odd, very tall target
    [InlineData(64, 64, 64, 64)] // identity
    [InlineData(1, 1, 17, 9)] // single source pixel
    [InlineData(3, 1000, 2, 2)]
    [InlineData(1000, 3, 13, 1)]
    public void Matches_the_per_pixel_formula_bit_for_bit(int sw, int sh, int tw, int th)
    {
        // The seed follows from the sizes, so each case has its own picture and the same one on
        // every run.
        RgbaImage source = TestImages.Random(sw, sh, seed: sw * 31 + th);

        RgbaImage expected = ReferenceResampler.ResampleAndCrop(source, tw, th);
        RgbaImage actual = ImageResampler.ResampleAndCrop(source, tw, th);

        Assert.Equal((tw, th), (actual.Width, actual.Height));
        // Equals the full length only when all bytes match; otherwise it is the index of the first
        // differing byte.
        int firstDifference = actual.Pixels.AsSpan().CommonPrefixLength(expected.Pixels);
        // The message is built only on failure, because on success the index lies past the end of
        // both arrays. Index 46 at a width of 5 reads as pixel 46 / 4 = 11, thus x = 1, y = 2,
        // channel 2.
        Assert.True(
            firstDifference == expected.Pixels.Length,
            firstDifference == expected.Pixels.Length
                ? null
                : $"pixel {firstDifference / 4 % tw}, {firstDifference / 4 / tw} channel {firstDifference % 4}: "
                  + $"{actual.Pixels[firstDifference]} instead of {expected.Pixels[firstDifference]}");
    }

    [Fact]
    public void Writing_into_a_given_target_overwrites_every_byte()
    {
        RgbaImage source = TestImages.Random(300, 500, seed: 4);
        var target = new RgbaImage(211, 211);
        // A fresh image is all zeros; this filling makes bytes that the resampler skips, or blends
        // with instead of replacing, stand out.
        Array.Fill(target.Pixels, (byte)0xAB);

        ImageResampler.ResampleAndCrop(source, target);

        Assert.Equal(ReferenceResampler.ResampleAndCrop(source, 211, 211).Pixels, target.Pixels);
    }

    [Fact]
    public void Rejects_a_target_that_shares_the_source_pixels_or_has_no_size()
    {
        RgbaImage source = TestImages.Random(4, 4, seed: 5);

        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass
        // here although it derives from ArgumentException.
        Assert.Throws<ArgumentException>(() => ImageResampler.ResampleAndCrop(source, source));
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageResampler.ResampleAndCrop(source, 0, 4));
    }

    /// <summary>
    /// Little-endian order puts red, the lowest byte of the packed value, first in memory, matching
    /// TestImages.Rgba.
    /// </summary>
    private static void Set(RgbaImage image, int x, int y, uint rgba) =>
        BinaryPrimitives.WriteUInt32LittleEndian(image.Pixels.AsSpan(4 * (x + image.Width * y), 4), rgba);
}
