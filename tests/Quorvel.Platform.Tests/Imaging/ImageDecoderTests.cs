/*
 * Checks that ImageDecoder turns image files into RGBA pictures with the bottom row first, scaled
 * to a size limit and upright, and that it answers unusable input with null and a reason. Test
 * pictures are painted by top-down position and encoded in memory, so expected rows are flipped
 * when read back. AssertQuadrants recognises a picture's layout from four probes, and
 * MakeUnreadableFile puts the bad inputs into a temporary directory that belongs to one test
 * instance and goes when it is disposed.
 */
using Quorvel.Platform.Imaging;
using SkiaSharp;

namespace Quorvel.Platform.Tests.Imaging;

public sealed class ImageDecoderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-imaging-").FullName;

    /// <summary>
    /// Has to be recursive, as the tests leave files and even a subdirectory behind. A symbolic
    /// link in there is removed itself, not what it points to.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("png")]
    [InlineData("webp")]
    [InlineData("bmp")]
    public void Lossless_formats_decode_exactly_with_the_bottom_row_first(string format)
    {
        // The largest values are 180, 200 and 146, so no channel overflows a byte, and each
        // position has its own colour, so a swapped row or column shows up.
        static SKColor Color(int x, int y) => new((byte)(x * 30), (byte)(y * 50), (byte)(100 + 7 * x + y));
        // BMP files are assembled by hand because Encode has no case for them and would throw. A
        // width of 7 also makes a 21-byte row that BMP pads to 24.
        byte[] file = format == "bmp" ? TestImages.Bmp24(7, 5, Color) : Encode(7, 5, Color, format);

        RgbaImage? image = ImageDecoder.Decode(file, 1080, out string? error);

        Assert.NotNull(image);
        Assert.Null(error);
        Assert.Equal((7, 5), (image.Width, image.Height));
        for (int y = 0; y < 5; y++)
        {
            for (int x = 0; x < 7; x++)
            {
                SKColor c = Color(x, y);
                // Color counts y from the top and GetPixel from the bottom: the top row 0 is found
                // in row 4.
                Assert.Equal(TestImages.Rgba(c.Red, c.Green, c.Blue), image.GetPixel(x, 4 - y));
            }
        }
    }

    /// <summary>
    /// The longer side is brought to the limit and the other follows: 2000 x 1000 at 1080 is a
    /// factor of 0.54, hence 540. With orientation 6 the stored 2000 x 1000 stands as 1000 x 2000,
    /// so the height is what gets limited.
    /// </summary>
    [Theory]
    [InlineData("png", 2000, 1000, 1, 1080, 1080, 540)]
    [InlineData("png", 1000, 2000, 1, 1080, 540, 1080)]
    [InlineData("jpeg", 4000, 3000, 1, 1080, 1080, 810)] // reduced-scale JPEG decode, then the resize
    [InlineData("jpeg", 2000, 1000, 6, 1080, 540, 1080)] // the limit applies to the upright picture
    [InlineData("webp", 1500, 900, 1, 300, 300, 180)]
    [InlineData("png", 800, 600, 1, 1080, 800, 600)] // already within the limit
    [InlineData("png", 2000, 1000, 1, 0, 2000, 1000)] // no limit
    public void Scales_down_to_the_limit_keeping_aspect_and_layout(
        string format, int width, int height, int orientation, int maxSize, int expectedWidth, int expectedHeight)
    {
        byte[] file = Encode(width, height, (x, y) => TestImages.Quadrant(x, y, width, height), format);
        if (orientation != 1)
        {
            file = TestImages.WithExifOrientation(file, orientation);
        }

        RgbaImage? image = ImageDecoder.Decode(file, maxSize);

        Assert.NotNull(image);
        Assert.Equal((expectedWidth, expectedHeight), (image.Width, image.Height));
        // Orientation 6 is the only turned row in the table; the others must keep the painted
        // layout.
        AssertQuadrants(image, orientation == 6 ? "BR/WG" : "RG/BW");
    }

    [Theory]
    [InlineData(1, "RG/BW")]
    [InlineData(2, "GR/WB")] // mirrored left to right
    [InlineData(3, "WB/GR")] // turned 180°
    [InlineData(4, "BW/RG")] // mirrored top to bottom
    [InlineData(5, "RB/GW")] // transposed
    [InlineData(6, "BR/WG")] // turned 90° clockwise
    [InlineData(7, "WG/BR")] // transverse
    [InlineData(8, "GW/RB")] // turned 90° anticlockwise
    public void Every_exif_orientation_comes_out_upright(int orientation, string upright)
    {
        // The sides differ so that a missing exchange of width and height is noticed as well as
        // misplaced colours.
        byte[] jpeg = Encode(32, 16, (x, y) => TestImages.Quadrant(x, y, 32, 16), "jpeg");

        RgbaImage? image = ImageDecoder.Decode(TestImages.WithExifOrientation(jpeg, orientation), 1080);

        Assert.NotNull(image);
        // Orientations 5 to 8 exchange rows and columns, so 32 x 16 comes out as 16 x 32; 1 to 4
        // keep the size.
        Assert.Equal(orientation >= 5 ? (16, 32) : (32, 16), (image.Width, image.Height));
        AssertQuadrants(image, upright);
    }

    [Fact]
    public void A_camera_jpeg_with_orientation_6_loads_upright_from_its_file()
    {
        // Encoded by ffmpeg as a 64 x 48 landscape, tagged "rotate 90° clockwise to view".
        string path = Path.Combine(AppContext.BaseDirectory, "fixtures", "images", "quadrants-exif6.jpg");

        RgbaImage? image = ImageDecoder.Load(path, 1080, out string? error);

        // Passing the error as the message makes a failed load show the decoder's own reason.
        Assert.True(image is not null, error);
        Assert.Equal((48, 64), (image.Width, image.Height));
        AssertQuadrants(image, "BR/WG");
    }

    [Theory]
    [InlineData(2400)] // by more than 2
    [InlineData(2000)] // by less than 2, where a single filtered step aliases
    public void Downscaling_averages_fine_detail_instead_of_aliasing(int width)
    {
        // A one-pixel checkerboard has only the highest frequency; a quality downscale turns it into
        // flat grey, where point or plain bilinear sampling leaves black, white or moiré.
        byte[] png = Encode(width, width * 3 / 4, (x, y) => ((x + y) & 1) == 0 ? SKColors.Black : SKColors.White, "png");

        RgbaImage? image = ImageDecoder.Decode(png, 1080);

        Assert.NotNull(image);
        Assert.Equal((1080, 810), (image.Width, image.Height));
        for (int i = 0; i < image.Pixels.Length; i += 4)
        {
            // Equal parts of 0 and 255 average 127.5, and the range leaves about 5 levels on
            // either side. Every pixel is tested, so the borders must be grey too.
            Assert.InRange(image.Pixels[i], 122, 133);
            Assert.Equal(255, image.Pixels[i + 3]);
        }
    }

    [Fact]
    public void Transparent_pixels_keep_their_alpha_and_do_not_darken_edges_when_scaled()
    {
        // Left half opaque orange, right half fully transparent: scaling must not drag black in.
        byte[] png = Encode(400, 200, (x, _) => x < 200 ? new SKColor(255, 128, 0, 255) : new SKColor(0, 0, 0, 0), "png");

        RgbaImage? image = ImageDecoder.Decode(png, 100);

        Assert.NotNull(image);
        // At a quarter of the size the colour border at x = 200 falls between columns 49 and 50.
        // Column 10 is well inside the orange and column 90 well inside the transparent half.
        Assert.Equal(TestImages.Rgba(255, 128, 0, 255), image.GetPixel(10, 25));
        Assert.Equal(0u, image.GetPixel(90, 25) >> 24);
        // Column 49 is the last one on the orange side, where a filter may reach across the
        // border.
        uint edge = image.GetPixel(49, 25);
        // The top byte is alpha. Red is only checked where there is enough coverage, since at very
        // low alpha a colour held in 8 bits premultiplied is too coarse to recover.
        if (edge >> 24 > 16)
        {
            Assert.InRange(edge & 0xFF, 250u, 255u); // red stays full wherever there is coverage
        }
    }

    /// <summary>
    /// The first value picks a case in MakeUnreadableFile, so a new row needs one there or the test
    /// throws. The second must occur in the error text, with case respected. The two 8000-wide rows
    /// pin the budget: 40,000,000 pixels get as far as decoding, 40,008,000 do not.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "missing", "not found" },
        { "directory", "cannot be read" },
        { "empty", "empty" },
        { "noise", "not a readable image" },
        { "png signature then noise", "not a readable image" },
        { "truncated jpeg", "truncated" },
        { "truncated png", "truncated" },
        { "gif", "unsupported" },
        { "png claiming 60000 x 60000", "budget" },
        { "png claiming 10000 x 10000", "budget" },
        { "png claiming 8000 x 5001", "budget" },
        { "png claiming 8000 x 5000", "truncated" }, // within the budget: decoding starts
        { "fifo", "not a regular file" },
        { "link to zero", "not a regular file" },
        { "bmp claiming 60000 x 60000", "budget" },
        { "over the byte cap", "more than" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public async Task Unreadable_files_give_null_and_a_reason(string kind, string reason)
    {
        string path = MakeUnreadableFile(kind);

        // A pipe must not block the load: the test gives up on it after a while.
        var (image, error) = await Task.Run(() => (ImageDecoder.Load(path, 1080, out string? e), e)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(image);
        Assert.NotNull(error);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("bmp")]
    public void A_header_over_the_pixel_budget_is_refused_before_any_pixel_memory(string format)
    {
        byte[] file = format == "png" ? TestImages.PngHeaderOnly(60000, 60000) : TestImages.BmpHeaderOnly(60000, 60000);
        // The counter covers managed allocations of the current thread, so the decoding has to run
        // on this same thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();

        RgbaImage? image = ImageDecoder.Decode(file, 1080, out string? error);

        // Taken before the assertions so that their own allocations are not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(image);
        Assert.Contains("60000 x 60000", error, StringComparison.Ordinal);
        // Pixels for 60000 x 60000 at 4 bytes each would take 14.4 billion bytes; the refusal has
        // to stay within 1 MiB.
        Assert.InRange(allocated, 0, 1 << 20);
    }

    [Fact]
    public void Png_round_trip_keeps_every_byte_including_colour_under_zero_alpha()
    {
        // Alpha is random as well, so a detour through premultiplied colour would lose low bits,
        // and at zero alpha the whole colour.
        RgbaImage image = TestImages.Random(37, 23, seed: 7);

        byte[] png = ImageDecoder.EncodePng(image, withAlpha: true);
        RgbaImage? back = ImageDecoder.DecodePng(png);

        Assert.Equal(6, TestImages.PngColorType(png));
        Assert.NotNull(back);
        Assert.Equal((37, 23), (back.Width, back.Height));
        Assert.Equal(image.Pixels, back.Pixels);
    }

    [Fact]
    public void Png_without_alpha_is_24_bit_and_reads_back_opaque()
    {
        RgbaImage image = TestImages.Random(16, 9, seed: 8);

        byte[] png = ImageDecoder.EncodePng(image, withAlpha: false);
        RgbaImage? back = ImageDecoder.DecodePng(png);

        Assert.Equal(2, TestImages.PngColorType(png));
        Assert.NotNull(back);
        for (int i = 0; i < image.Pixels.Length; i += 4)
        {
            // Only the three colour bytes are compared: the source has random alpha, which this
            // encoding drops, and the decoder must fill in 255.
            Assert.Equal(image.Pixels.AsSpan(i, 3).ToArray(), back.Pixels.AsSpan(i, 3).ToArray());
            Assert.Equal(255, back.Pixels[i + 3]);
        }
    }

    [Fact]
    public void DecodePng_refuses_other_formats_and_garbage()
    {
        // A valid JPEG, so the refusal must come from the format and not from damage.
        byte[] jpeg = Encode(8, 8, (_, _) => SKColors.Red, "jpeg");

        Assert.Null(ImageDecoder.DecodePng(jpeg, out string? error));
        Assert.Contains("not a PNG", error, StringComparison.Ordinal);
        // Five bytes are fewer than the 8-byte PNG signature, so this covers input that ends
        // before the format can be told.
        Assert.Null(ImageDecoder.DecodePng([1, 2, 3, 4, 5]));
    }

    /// <summary>
    /// JPEG is lossy even at quality 95, so tests using it compare colours with a tolerance, while
    /// PNG and lossless WebP allow exact checks.
    /// </summary>
    private static byte[] Encode(int width, int height, Func<int, int, SKColor> color, string format)
    {
        using SKBitmap bitmap = TestImages.TopDownBitmap(width, height, color);
        return format switch
        {
            "png" => TestImages.Encode(bitmap, SKEncodedImageFormat.Png),
            "jpeg" => TestImages.Encode(bitmap, SKEncodedImageFormat.Jpeg, 95),
            "webp" => TestImages.EncodeLosslessWebp(bitmap),
            _ => throw new ArgumentOutOfRangeException(nameof(format)),
        };
    }

    /// <summary>Checks the colours at the centres of the four quadrants, given as "TL TR / BL BR" letters.</summary>
    private static void AssertQuadrants(RgbaImage image, string upright)
    {
        // With 32 x 16 the probes are (8, 11), (23, 11), (8, 4) and (23, 4), each far from the
        // quadrant borders, where JPEG or scaling blends colours. The slash is character 2 of the
        // layout, so the lower letters are characters 3 and 4.
        int w = image.Width;
        int h = image.Height;
        // Bottom-up rows: the upper quadrants' centre row is h − 1 − h/4.
        (int X, int Y, char Letter)[] probes =
        [
            (w / 4, h - 1 - h / 4, upright[0]),
            (w - 1 - w / 4, h - 1 - h / 4, upright[1]),
            (w / 4, h / 4, upright[3]),
            (w - 1 - w / 4, h / 4, upright[4]),
        ];
        foreach ((int x, int y, char letter) in probes)
        {
            // Green is Lime because SKColors.Green is only half bright (0, 128, 0). Any letter
            // other than R, G or B counts as white.
            SKColor expected = letter switch
            {
                'R' => SKColors.Red,
                'G' => SKColors.Lime,
                'B' => SKColors.Blue,
                _ => SKColors.White,
            };
            uint actual = image.GetPixel(x, y);
            int[] channels = [(int)(actual & 0xFF), (int)(actual >> 8 & 0xFF), (int)(actual >> 16 & 0xFF)];
            int[] wanted = [expected.Red, expected.Green, expected.Blue];
            // Each channel may be off by 12 to allow for JPEG loss. Alpha is not compared.
            for (int c = 0; c < 3; c++)
            {
                Assert.True(
                    Math.Abs(channels[c] - wanted[c]) <= 12,
                    $"quadrant '{letter}' probe at ({x}, {y}) of {w} x {h}: got RGB {string.Join(",", channels)}");
            }
        }
    }

    /// <summary>
    /// Kinds that need more than a plain file of bytes are made and returned in the first switch;
    /// the rest only choose their content in the second and are written at the end.
    /// </summary>
    private string MakeUnreadableFile(string kind)
    {
        string path = Path.Combine(_dir, kind.Replace(' ', '-'));
        // Coordinates up to 63 times 4 reach 252, so the gradient does not wrap. It also gives
        // both files enough data for half of it to be a real truncation.
        byte[] jpeg = Encode(64, 64, (x, y) => new SKColor((byte)(x * 4), (byte)(y * 4), 50), "jpeg");
        byte[] png = Encode(64, 64, (x, y) => new SKColor((byte)(x * 4), (byte)(y * 4), 50), "png");
        byte[] noise = new byte[4096];
        new Random(9).NextBytes(noise);
        switch (kind)
        {
            case "missing":
                return Path.Combine(_dir, "no-such-photo.jpg");
            case "directory":
                Directory.CreateDirectory(path);
                return path;
            case "fifo":
                // Needs the mkfifo command, so a Unix-like system. Nothing ever opens the pipe for
                // writing, so a plain blocking open for reading would wait for ever.
                System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
                return path;
            case "link to zero":
                // The device delivers zeros without end, so reading to the end of the file would
                // never finish. The link must be judged by its target.
                File.CreateSymbolicLink(path, "/dev/zero");
                return path;
            case "over the byte cap":
                using (var stream = File.Create(path))
                {
                    // Starts with a complete PNG, so the length, one byte over the cap, is the
                    // only reason to refuse it.
                    stream.Write(png);
                    stream.SetLength(ImageDecoder.MaxFileBytes + 1); // sparse: nothing is written
                }

                return path;
        }

        byte[] content = kind switch
        {
            "empty" => [],
            "noise" => noise,
            "png signature then noise" => [.. png[..8], .. noise],
            "truncated jpeg" => jpeg[..(jpeg.Length / 2)],
            "truncated png" => png[..(png.Length / 2)],
            "gif" => Convert.FromBase64String("R0lGODlhAQABAIAAAP///wAAACH5BAEAAAAALAAAAAABAAEAAAICRAEAOw=="),
            "png claiming 60000 x 60000" => TestImages.PngHeaderOnly(60000, 60000),
            "png claiming 10000 x 10000" => TestImages.PngHeaderOnly(10000, 10000),
            "png claiming 8000 x 5001" => TestImages.PngHeaderOnly(8000, 5001),
            "png claiming 8000 x 5000" => TestImages.PngHeaderOnly(8000, 5000),
            "bmp claiming 60000 x 60000" => TestImages.BmpHeaderOnly(60000, 60000),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        File.WriteAllBytes(path, content);
        return path;
    }
}
