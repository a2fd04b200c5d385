/*
 * Checks textures in three ways: encoding to PNG and back, giving up and rebuilding the pixel
 * buffer, and copying the drawn screen. The first two work on textures alone. The third builds a
 * small UI in the headless host and lets a component's routine read the screen once a frame is
 * drawn, leaving the copy in a field for the test. Rows count from the bottom throughout.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using System.Collections;

namespace Quorvel.Engine.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    /// <summary>
    /// The same size as the canvas reference below, so UI units and screen pixels coincide.
    /// </summary>
    private readonly HeadlessHost _host = new(100, 200);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Png_round_trip_keeps_pixels_and_the_bottom_row_stays_at_the_bottom()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color32(255, 0, 0));      // bottom-left
        t.SetPixel(2, 1, new Color32(0, 0, 255, 128)); // top-right
        var png = t.EncodeToPng();
        // Starts at 1 x 1, so the size check shows that loading resizes the texture to the
        // picture.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(new Color32(255, 0, 0), back.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 128), back.GetPixel(2, 1));
        // Bytes that are no image give false, not an exception.
        Assert.False(back.LoadImage([1, 2, 3]));
    }

    [Fact]
    public void Pixels_let_go_are_made_again_on_reading_and_writing_keeps_them_for_good()
    {
        var blue = new Color32(0, 0, 255);
        int restored = 0;
        var t = Texture2D.Solid(blue, 2);
        t.ReleasePixels();
        Assert.True(t.HoldsPixels); // nothing could make them again

        // Counts its runs, which tells a rebuilt buffer from a kept one. It has to return one
        // colour per pixel, here 2 x 2 = 4.
        t.DropPixelsAfterUpload(() => { restored++; return [blue, blue, blue, blue]; });
        t.ReleasePixels();
        Assert.False(t.HoldsPixels);
        Assert.Equal(blue, t.GetPixel(1, 1));
        // GetPixel has already rebuilt the buffer, so this read uses it and the count stays at 1.
        Assert.Equal(blue, t.PixelsToRead[3]);
        Assert.Equal(1, restored);

        // A written pixel is no longer what the art would draw: the buffer stays from then on.
        t.ReleasePixels();
        // Writing to a released texture first restores it, which is the second run of the
        // callback, so the other three pixels stay blue.
        t.SetPixel(0, 0, new Color32(255, 0, 0));
        t.ReleasePixels();
        Assert.True(t.HoldsPixels);
        Assert.Equal(new Color32(255, 0, 0), t.GetPixel(0, 0));
        Assert.Equal(2, restored);

        var wrong = Texture2D.Solid(blue, 2);
        // One colour for four pixels: releasing still works, and the mismatch surfaces at the next
        // read.
        wrong.DropPixelsAfterUpload(() => [blue]);
        wrong.ReleasePixels();
        Assert.Throws<InvalidOperationException>(() => wrong.GetPixel(0, 0));
    }

    [Fact]
    public void Reading_the_drawn_screen_at_the_end_of_the_frame_returns_the_ui_pixels()
    {
        var game = _host.Game;
        var canvas = game.CreateObject("c");
        canvas.AddComponent<Canvas>().ReferenceWidth = 100;
        canvas.GetComponent<Canvas>()!.ReferenceHeight = 200;
        var o = game.CreateObject("img", canvas);
        // Covers y 0 to 40 from the bottom-left corner, so the later probe at y 45 falls just
        // above it.
        o.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(0, 0), new Vector2(50, 40), Vector2.Zero);
        o.AddComponent<UIImage>().Color = new ColorF(0, 1, 0);
        var reader = game.CreateObject("r").AddComponent<Reader>();
        _host.Step();
        _host.Step();
        var tex = reader.Result!;
        Assert.Equal(new Color32(0, 255, 0), tex.GetPixel(10, 10));  // inside the image, bottom-left
        Assert.Equal(Color32.Black, tex.GetPixel(10, 45));           // above it
    }

    private sealed class Reader : Component
    {
        public Texture2D? Result;
        public override void Start() => StartRoutine(Read());
        private IEnumerator Read()
        {
            // ReadPixels copies what is on the screen, so the routine has to wait until this
            // frame's UI is drawn.
            yield return WaitForEndOfFrame.Instance;
            var t = new Texture2D(100, 100, TextureFormat.RGB24);
            t.ReadPixels(Game, new RectInt(0, 0, 100, 100), 0, 0);
            t.Apply();
            Result = t;
        }
    }
}
