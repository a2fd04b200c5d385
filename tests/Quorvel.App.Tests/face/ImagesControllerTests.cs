/*
 * Runs ImagesController on a headless 1080 x 1920 screen and checks its layout, its saved
 * screenshot and the square it crops for the face material. Build makes the scene but runs no
 * frame, so each test that uses it calls Step before checking or confirming. The confirm test then
 * follows the whole path, from hidden frame to PNG on disk, cropped texture and scene change. The
 * static crop is also checked alone, on random pixels, without the controller.
 */
using System.Numerics;
using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Face;

public sealed class ImagesControllerTests : IDisposable
{
    private readonly HeadlessHost _h = new(1080, 1920);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Start_makes_the_frame_a_centred_square_and_the_bars_fill_the_rest()
    {
        var (controller, frame, top, down) = Build();
        _h.Step();
        // Build places the frame at 900 x 300, so a height of 900 can only come from the
        // controller making it as high as it is wide.
        Assert.Equal(new Vector2(900, 900), frame.Rect!.Size);
        Assert.Equal(Vector2.Zero, frame.Rect.AnchoredPosition);
        Assert.Equal((1080f, 1920f), (controller.screenX, controller.screenY));
        // Each bar gets the full remainder, 1920 - 900 = 1020, not half of it; both start 10 high
        // in Build.
        Assert.Equal(1920f - 900f, top.Rect!.Size.Y);
        Assert.Equal(1920f - 900f, down.Rect!.Size.Y);
    }

    [Fact]
    public void Confirm_saves_the_screen_reads_it_back_crops_the_centred_square_and_opens_the_main_scene()
    {
        // An empty scene is enough: the wait below only needs the active scene's name to change.
        _h.Game.Scenes.Register(SceneNames.MainScene, _ => { });
        var (controller, _, _, _) = Build();
        var material = new Material("Face");
        controller.faceMaterial = material;
        _h.Step();

        // Handed to a component rather than called here, so the capture starts inside the frame
        // that the next Step runs.
        _h.Game.CreateObject("Confirm").AddComponent<CallInUpdate>().Action = controller.TakeScreenShot;
        _h.Step();
        Assert.False(controller.marcoCaraGO!.ActiveSelf);
        Assert.True(_h.RunUntil(() => _h.Game.Scenes.ActiveSceneName == SceneNames.MainScene, 2), string.Join("\n", _h.Game.Log.Recent.Select(l => l.Text)));

        var path = _h.Game.DataFolder + "/photoName.png";
        Assert.Equal(path, controller.url);
        Assert.True(File.Exists(path));
        Assert.True(_h.Game.Log.Contains("Screenshot (" + path + ") saved!"));
        var shot = new Texture2D(2, 2);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));

        var face = (Texture2D)material.MainTexture!;
        Assert.Same(controller.texture, face);
        Assert.Equal((1080, 1080), (face.Width, face.Height));
        Assert.Equal(TextureFormat.RGBA32, face.Format);
        // The crop starts at row (1920 - 1080) / 2 = 420, so face row 0 is screen row 420 and face
        // row 1079 is screen row 1499.
        Assert.True(face.HasMipmaps);
        // The bottom bar is blue and the top bar green on screen; the square between them shows neither.
        Assert.Equal(shot.GetPixel(10, 420), face.GetPixel(10, 0));
        Assert.Equal(shot.GetPixel(1000, 1499), face.GetPixel(1000, 1079));
    }

    [Fact]
    public void ResampleAndCrop_of_a_texture_takes_source_rows_420_on_for_a_1080_square()
    {
        var src = new Texture2D(1080, 1920, TextureFormat.RGBA32, mipmaps: false);
        var rng = new Random(5);
        // Random pixels make a shift by even one row or column visible, and the fixed seed gives
        // the same pixels in every run.
        rng.NextBytes(src.RawBytes);
        var dst = ImagesController.ResampleAndCrop(src, 1080, 1080);
        foreach (var (x, y) in new[] { (0, 0), (1079, 0), (500, 700), (1079, 1079) })
            Assert.Equal(src.GetPixel(x, 420 + y), dst.GetPixel(x, y));
    }

    private (ImagesController, UIImage, UIImage, UIImage) Build()
    {
        var g = _h.Game;
        var canvas = g.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = g.CreateObject("Screen", canvas);
        root.AddComponent<UIRect>().Stretch();
        var controller = root.AddComponent<ImagesController>();
        var painted = g.CreateObject("Painted", root);
        painted.AddComponent<UIRect>().Stretch();
        var tex = new Texture2D(1, 1920, TextureFormat.RGBA32, mipmaps: false);
        // A byte holds only 256 values, so the row is split over two channels: row 420 becomes red
        // 164, green 1.
        for (int y = 0; y < 1920; y++) tex.SetPixel(0, y, new Color32((byte)(y % 256), (byte)(y / 256), 40, 255));
        painted.AddComponent<UIImage>().Sprite = new Sprite(tex, new RectF(0, 0, 1, 1920), new Vector2(0.5f));
        UIImage Img(string name, Vector2 anchor, Vector2 size, ColorF c)
        {
            var o = g.CreateObject(name, root);
            o.AddComponent<UIRect>().Place(anchor, Vector2.Zero, size);
            var i = o.AddComponent<UIImage>();
            i.Color = c;
            return i;
        }
        var frame = Img("MarcoCara", new Vector2(0.5f), new Vector2(900, 300), new ColorF(1, 1, 1, 0.5f));
        var top = Img("Top", new Vector2(0.5f, 1f), new Vector2(1080, 10), new ColorF(0, 1, 0));
        var down = Img("Down", new Vector2(0.5f, 0f), new Vector2(1080, 10), new ColorF(0, 0, 1));
        // The references have to be set before the caller's first Step, in which the controller
        // does its layout.
        controller.marcoCara = frame;
        controller.marcoCaraGO = frame.Object;
        controller.Top = top;
        controller.Down = down;
        return (controller, frame, top, down);
    }
}
