/*
 * Drives a screen capture of a face through a headless game and checks where the picture ends up.
 * Build must run first: it lays out the row picture, the guides, two previews and two face
 * renderers, then wires the capture component to them. Capture then requests the shot and runs one
 * frame, after which tests read the texture, the materials, their holders, the stored flags and
 * the previews. The tests of SkinTone and NearestTone call static methods and need no scene.
 */
using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Face;

/// <summary>
/// The screen shows a picture whose every row has its own colour (red = row % 256, green = row / 256,
/// blue = 77), so a captured texture tells which screen rows it holds; the guides are pure red.
/// </summary>
public sealed class ImgToMaterialTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that never call Build, which is why Dispose uses a null-conditional
    /// call.
    /// </summary>
    private HeadlessHost _h = null!;
    private imgToMaterial _capture = null!;
    private Renderer _cara1 = null!, _cara2 = null!;
    private SceneObject _guides = null!;
    private UIImage _preview1 = null!, _preview2 = null!;

    private void Build(int width, int height)
    {
        _h = new HeadlessHost(width, height);
        var g = _h.Game;
        FaceHolders.Ensure(g);
        var canvas = g.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // One texel row per screen row, stretched sideways over the whole screen. Row 700 is
        // stored as red 188 and green 2, and Row reads it back as 188 + 256 * 2 = 700.
        var rows = new Texture2D(1, height, TextureFormat.RGBA32, mipmaps: false);
        for (int y = 0; y < height; y++) rows.SetPixel(0, y, new Color32((byte)(y % 256), (byte)(y / 256), 77, 255));
        var screen = g.CreateObject("RowCode", canvas);
        screen.AddComponent<UIRect>().Stretch();
        screen.AddComponent<UIImage>().Sprite = new Sprite(rows, new RectF(0, 0, 1, height), new Vector2(0.5f));

        _guides = g.CreateObject("LineasAjuste", canvas);
        // Centred, so the guides lie inside the captured square and would show up in the texture
        // if they were still drawn.
        _guides.AddComponent<UIRect>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        _guides.AddComponent<UIImage>().Color = new ColorF(1, 0, 0);

        _preview1 = Preview(canvas, "FotoPj");
        _preview2 = Preview(canvas, "FotoPj2");
        _cara1 = FaceRenderer("Cara1");
        _cara2 = FaceRenderer("Cara2");
        _capture = g.CreateObject("Capture").AddComponent<imgToMaterial>();
        _capture.caraMaterial = _cara1;
        _capture.caraMaterial2 = _cara2;
        _capture.lineasAjuste = _guides;
        _h.Step();
    }

    /// <summary>
    /// Build hands no preview to the capture component, so it has to reach them through the scene;
    /// name and tag both carry the same string.
    /// </summary>
    private UIImage Preview(SceneObject canvas, string tag)
    {
        var o = _h.Game.CreateObject(tag, canvas);
        o.Tag = tag;
        // Off the face square, so the previews are not in what is captured.
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(50), Vector2.Zero);
        return o.AddComponent<UIImage>();
    }

    /// <summary>
    /// Invisible, so the renderer adds nothing to the captured screen. Each call makes its own
    /// material, which lets reference checks tell the two characters apart.
    /// </summary>
    private Renderer FaceRenderer(string name)
    {
        var r = _h.Game.CreateObject(name).AddComponent<MeshRenderer>();
        r.Visible = false;
        r.Material = new Material("Face") { Name = name };
        return r;
    }

    public void Dispose() => _h?.Dispose();

    /// <summary>
    /// The guides must be off as soon as the request returns, before any frame is drawn; the
    /// texture is read only after the step that takes it. The capture object has to be active when
    /// this is called.
    /// </summary>
    private Texture2D Capture()
    {
        _capture.TakeScreenshot();
        Assert.False(_guides.ActiveSelf);
        _h.Step();
        return _capture.snapshotTexture!;
    }

    /// <summary>
    /// The blue check comes first because red and green only mean a row number on a pixel of the
    /// row picture; a guide pixel has blue 0 and fails here.
    /// </summary>
    private static int Row(Color32 c)
    {
        Assert.Equal(77, c.B);
        return c.R + 256 * c.G;
    }

    /// <summary>
    /// The expected y is half of what the height has over the width: (1920 - 1080) / 2 = 420.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420)]
    [InlineData(1080, 2341, 630)] // 630.5 truncated
    public void The_centred_square_of_the_screen_becomes_a_screen_wide_texture_from_row_y(int width, int height, int y)
    {
        Build(width, height);
        var tex = Capture();

        Assert.Equal((width, width), (tex.Width, tex.Height));
        Assert.Equal(TextureFormat.RGB24, tex.Format);
        Assert.True(tex.HasMipmaps);
        // Both edge columns are read at the first, second, middle and last rows, so a shifted,
        // flipped or scaled copy fails. For the 1920 screen the last row must read 420 + 1079 =
        // 1499.
        foreach (int row in new[] { 0, 1, width / 2, width - 1 })
        {
            Assert.Equal(y + row, Row(tex.GetPixel(0, row)));
            Assert.Equal(y + row, Row(tex.GetPixel(width - 1, row)));
        }
        Assert.True(_h.Game.Log.Contains($"{width} {height}"));
    }

    [Fact]
    public void The_guides_are_hidden_for_the_capture_and_shown_again_after_it_and_the_capture_object_hides()
    {
        Build(1080, 1920);
        _h.Step();
        var drawn = new Color32[1];
        // 120 pixels right of the centre at 540, inside the guides' span of 390 to 690. Without
        // this check the later one could pass merely because the guides were never drawn.
        _h.Graphics.ReadScreen(new RectInt(660, 960, 1, 1), drawn);
        Assert.Equal(new Color32(255, 0, 0, 255), drawn[0]); // the guides are on screen before

        var tex = Capture();

        foreach (var p in tex.Pixels) Assert.Equal(77, p.B);
        Assert.True(_guides.ActiveSelf);
        Assert.False(_capture.Object.ActiveSelf);
    }

    /// <summary>
    /// An unset key counts as character 1, and so does a stored 1; the other stored values tried, 0
    /// and 7 included, select character 2.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 2)]
    [InlineData(7, 2)]
    public void PjActivo_picks_the_face_material_holder_flag_and_previews(int? pjActivo, int character)
    {
        Build(1080, 1920);
        var store = _h.Game.Store;
        if (pjActivo is { } v) store.SetInt(StoredKeys.PjActivo, v);
        // A marker sprite on the preview of the character not chosen; finding the same reference
        // afterwards proves that the capture left it alone.
        var untouched = Sprite.Create(Texture2D.Solid(new Color32(9, 9, 9, 255)), new Vector2(0.5f));
        (character == 1 ? _preview2 : _preview1).Sprite = untouched;
        var otherHolderMaterial = character == 1 ? MaterialMaster2.instance!.getMaterial() : MaterialMaster.instance!.getMaterial();

        var tex = Capture();

        // Sorts the scene into the chosen character's side and the other one, so the same
        // assertions serve both. It is read after the capture, when the holder should have the
        // renderer's own material.
        var (mine, holder, flag, otherFlag, preview) = character == 1
            ? (_cara1.Material, MaterialMaster.instance!.getMaterial(), StoredKeys.MaterialCaraInicializada1, StoredKeys.MaterialCaraInicializada2, _preview1)
            : (_cara2.Material, MaterialMaster2.instance!.getMaterial(), StoredKeys.MaterialCaraInicializada2, StoredKeys.MaterialCaraInicializada1, _preview2);
        Assert.Same(tex, mine.GetTexture(Material.MainTexProperty));
        Assert.Same(mine, holder); // the very material, not a copy
        Assert.Equal(1, store.GetInt(flag, 0));
        Assert.Equal(0, store.GetInt(otherFlag, 0));
        Assert.Same(tex, preview.Sprite!.Texture);
        Assert.Equal(new RectF(0, 0, 1080, 1080), preview.Sprite.Rect);
        Assert.Equal(new Vector2(0.5f), preview.Sprite.Pivot);
        Assert.Same(untouched, (character == 1 ? _preview2 : _preview1).Sprite);
        Assert.Same(otherHolderMaterial, character == 1 ? MaterialMaster2.instance!.getMaterial() : MaterialMaster.instance!.getMaterial());
    }

    [Fact]
    public void The_flag_is_on_disk_after_the_capture_and_the_other_flag_keeps_its_value()
    {
        Build(1080, 1920);
        var store = _h.Game.Store;
        store.SetInt(StoredKeys.MaterialCaraInicializada2, 1);
        // Taken after the other flag is set, so a higher count can only come from the capture.
        int saves = store.SaveCount;

        Capture();

        Assert.True(store.SaveCount > saves);
        // A second store opened on the same path sees only what was really saved, not values held
        // in the running game's memory.
        var fromDisk = new SettingsStore(store.Path, _h.Game.Log);
        Assert.Equal(1, fromDisk.GetInt(StoredKeys.MaterialCaraInicializada1, 0));
        Assert.Equal(1, fromDisk.GetInt(StoredKeys.MaterialCaraInicializada2, 0));
    }

    [Fact]
    public void Capturing_the_same_face_again_replaces_its_texture()
    {
        Build(1080, 1920);
        var first = Capture();
        // A capture ends by hiding its own object, so it must be made active again before the next
        // request.
        _capture.Object.SetActive(true);
        var second = Capture();
        Assert.NotSame(first, second);
        Assert.Same(second, MaterialMaster.instance!.getMaterial()!.MainTexture);
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0));
    }

    [Fact]
    public void The_skin_tone_of_the_capture_goes_to_the_dancers_of_that_character()
    {
        Build(1080, 1920);
        _h.Game.Store.SetInt(StoredKeys.PjActivo, 2);
        Capture();
        var tones = FaceSkinTone.Of(_h.Game);
        // Character 1 was never captured, so its tone must still be null rather than a default
        // colour.
        Assert.Null(tones.Face1);
        Assert.Equal(_capture.colorCara, tones.Face2);
        Assert.Equal(_capture.colorCara, tones.For(2));
        Assert.Equal(1f, _capture.colorCara.A);
    }

    [Fact]
    public void The_skin_tone_is_the_mean_of_the_six_cheek_and_forehead_points()
    {
        var tex = new Texture2D(1000, 1000, TextureFormat.RGB24);
        // w / 2.5, w / 2, w / 1.8, w / 2.83, w / 1.61 and h / 1.58, h / 2.64, rounded half to even.
        (int X, int Y)[] points = [(400, 633), (500, 633), (556, 633), (353, 379), (621, 379), (500, 379)];
        // The reds add up to 630, and 630 / 6 = 105, the expected red. Green is full and blue is
        // zero at all six points, so those means stay at 1 and 0.
        byte[] reds = [30, 60, 90, 120, 150, 180];
        for (int i = 0; i < points.Length; i++) tex.SetPixel(points[i].X, points[i].Y, new Color32(reds[i], 255, 0, 255));

        var tone = imgToMaterial.SkinTone(tex);

        Assert.Equal(105f / 255f, tone.R, 4);
        Assert.Equal(1f, tone.G, 4);
        Assert.Equal(0f, tone.B, 4);
    }

    /// <summary>
    /// Listed sums fall as the index rises. Inputs beyond either end settle on the end entries, 0
    /// and 6, instead of failing, and a tie goes to the lower index.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 0)]
    [InlineData(2.3f, 0)]
    [InlineData(2.0f, 1)] // as near to 2.1 as to 1.9: the first wins
    [InlineData(1.55f, 4)]
    [InlineData(1.1f, 6)]
    [InlineData(0f, 6)]
    public void The_tone_index_is_the_nearest_listed_sum(float s, int index) => Assert.Equal(index, imgToMaterial.NearestTone(s));
}
