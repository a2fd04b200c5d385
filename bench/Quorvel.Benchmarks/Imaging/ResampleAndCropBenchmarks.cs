using BenchmarkDotNet.Attributes;
using Quorvel.Platform.Imaging;
using SkiaSharp;

namespace Quorvel.Benchmarks.Imaging;

/// <summary>
/// The face crop of a 1080 × 1920 screenshot: ours against Skia's bilinear resize of the same
/// centred square (baseline). 1080 and 540 are the sizes the face screen uses; 1000 exercises
/// the general path with weights between pixels. Skia writes into an existing bitmap, so the
/// like-for-like pairs are SkiaBilinear / ResampleAndCropIntoTarget and SkiaBilinearNewBitmap /
/// ResampleAndCrop.
/// </summary>
[MemoryDiagnoser]
public class ResampleAndCropBenchmarks
{
    private const int SourceWidth = 1080;
    private const int SourceHeight = 1920;

    private RgbaImage _source = null!;
    private RgbaImage _target = null!;
    private SKBitmap _skiaSource = null!;
    private SKPixmap _skiaCrop = null!;
    private SKBitmap _skiaTarget = null!;
    private SKPixmap _skiaTargetPixmap = null!;

    [Params(1080, 540, 1000)]
    public int TargetSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _source = new RgbaImage(SourceWidth, SourceHeight);
        var random = new Random(42);
        for (int y = 0; y < SourceHeight; y++)
        {
            for (int x = 0; x < SourceWidth; x++)
            {
                int i = 4 * (x + SourceWidth * y);
                _source.Pixels[i] = (byte)(x * 255 / SourceWidth ^ random.Next(32));
                _source.Pixels[i + 1] = (byte)(y * 255 / SourceHeight ^ random.Next(32));
                _source.Pixels[i + 2] = (byte)random.Next(256);
                _source.Pixels[i + 3] = 255;
            }
        }

        _target = new RgbaImage(TargetSize, TargetSize);

        // Skia works top-down: the same picture, flipped.
        _skiaSource = new SKBitmap(new SKImageInfo(SourceWidth, SourceHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Span<byte> skiaPixels = _skiaSource.GetPixelSpan();
        int rowBytes = 4 * SourceWidth;
        for (int y = 0; y < SourceHeight; y++)
        {
            _source.Pixels.AsSpan(y * rowBytes, rowBytes).CopyTo(skiaPixels.Slice((SourceHeight - 1 - y) * rowBytes, rowBytes));
        }

        int yOffset = (SourceHeight - SourceWidth) / 2;
        _skiaCrop = _skiaSource.PeekPixels().ExtractSubset(new SKRectI(0, yOffset, SourceWidth, yOffset + SourceWidth))
            ?? throw new InvalidOperationException("crop failed");
        _skiaTarget = new SKBitmap(new SKImageInfo(TargetSize, TargetSize, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        _skiaTargetPixmap = _skiaTarget.PeekPixels();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _skiaTargetPixmap.Dispose();
        _skiaTarget.Dispose();
        _skiaCrop.Dispose();
        _skiaSource.Dispose();
    }

    [Benchmark(Baseline = true)]
    public bool SkiaBilinear() => _skiaCrop.ScalePixels(_skiaTargetPixmap, new SKSamplingOptions(SKFilterMode.Linear));

    /// <summary>Skia into a freshly allocated bitmap, to compare with ours returning a new image.</summary>
    [Benchmark]
    public int SkiaBilinearNewBitmap()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(TargetSize, TargetSize, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using SKPixmap pixmap = bitmap.PeekPixels();
        _skiaCrop.ScalePixels(pixmap, new SKSamplingOptions(SKFilterMode.Linear));
        return bitmap.Width;
    }

    [Benchmark]
    public RgbaImage ResampleAndCrop() => ImageResampler.ResampleAndCrop(_source, TargetSize, TargetSize);

    /// <summary>
    /// Only what the allocating call adds to the one into a target: a new array of the target's size,
    /// one byte written per 4 KiB page. Fresh large arrays come from memory the kernel still has to
    /// map, page by page; Skia's new bitmap gets pages malloc kept from the last one.
    /// </summary>
    [Benchmark]
    public byte[] FreshTargetMemory()
    {
        var bytes = GC.AllocateUninitializedArray<byte>(4 * TargetSize * TargetSize);
        for (int i = 0; i < bytes.Length; i += 4096) bytes[i] = 1;
        return bytes;
    }

    [Benchmark]
    public RgbaImage ResampleAndCropIntoTarget()
    {
        ImageResampler.ResampleAndCrop(_source, _target);
        return _target;
    }
}
