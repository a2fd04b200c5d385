using BenchmarkDotNet.Attributes;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Web;
using SkiaSharp;

namespace Quorvel.Benchmarks.Web;

/// <summary>
/// The app's own work for one picture of a 540 × 960 page: decoding the browser's JPEG (on a pool
/// thread) and copying it into the view's texture (on the main thread, before the upload).
/// </summary>
[MemoryDiagnoser]
public class PageFrameBenchmarks
{
    private byte[] _jpeg = [];
    private WebFrame _frame = null!;
    private readonly Texture2D _texture = new(540, 960, TextureFormat.RGBA32, mipmaps: false);

    [GlobalSetup]
    public void Setup()
    {
        // A page-like picture: a gradient with blocks of text-sized detail, as a creative has.
        using var bitmap = new SKBitmap(540, 960);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 960), [new SKColor(0x5b, 0x3c, 0xc4), new SKColor(0xff, 0x8a, 0xb4)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, 540, 960, paint);
            using var ink = new SKPaint { Color = SKColors.White };
            for (int y = 500; y < 900; y += 24)
                for (int x = 30; x < 500; x += 14) canvas.DrawRect(x, y, 9, 14, ink);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 85);
        _jpeg = data.ToArray();
        _frame = FrameDecoder.Decode(_jpeg)!;
    }

    [Benchmark]
    public int DecodeJpeg()
    {
        var f = FrameDecoder.Decode(_jpeg)!;
        int w = f.Width;
        f.Release();
        return w;
    }

    [Benchmark]
    public void CopyIntoTexture()
    {
        _frame.Rgba.AsSpan(0, 540 * 960 * 4).CopyTo(_texture.RawBytes);
        _texture.Apply(false);
    }
}
