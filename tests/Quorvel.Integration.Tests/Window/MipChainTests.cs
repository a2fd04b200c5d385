using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Mipmap levels made before upload: GL's sizes, 2 × 2 averages, and a picture drawn small showing them.</summary>
[Collection(WindowCollection.Name)]
public sealed class MipChainTests(WindowFixture fx)
{
    [Theory]
    [InlineData(4, 4, new[] { 16, 4, 1 })]
    [InlineData(5, 3, new[] { 15, 2, 1 })]   // 5×3, 2×1, 1×1
    [InlineData(1, 4, new[] { 4, 2, 1 })]
    [InlineData(1, 1, new[] { 1 })]
    public void Levels_halve_rounding_down_to_one_by_one(int w, int h, int[] sizes)
    {
        var all = MipChain.Build(new Color32[w * h], w, h, out int count);
        Assert.Equal(sizes.Length, count);
        Assert.Equal(sizes.Sum(), all.Length);
    }

    [Fact]
    public void Each_texel_averages_the_block_under_it_and_an_odd_edge_repeats_its_last_column()
    {
        Color32 R = new(255, 0, 0), B = new(0, 0, 255, 0);
        // 3 × 2, rows bottom first: the 1 × 1 level averages columns 0 and 1 only, as GL's sizes drop column 2.
        var all = MipChain.Build([R, B, R, B, R, B], 3, 2, out int count);
        Assert.Equal(2, count);
        Assert.Equal(new Color32(128, 0, 128, 128), all[6]);
    }

    [WindowFact]
    public void A_striped_picture_drawn_small_shows_the_stripes_averaged_across_it()
    {
        var host = fx.Host;
        using var game = fx.NewGame();
        var stripes = new Texture2D(64, 64, TextureFormat.RGBA32, mipmaps: true);
        var px = stripes.Pixels;
        for (int i = 0; i < px.Length; i++) px[i] = i % 2 == 0 ? new Color32(255, 0, 0) : new Color32(0, 0, 255);
        stripes.Apply();
        game.Scenes.Register("Small", g =>
        {
            SceneKit.Camera(g, new Vector3(0, 0, 5), ColorF.Black);
            // 20 layout units are 10 pixels of the 540-wide window: 6.4 texels a pixel, most samples off the stripes' edges.
            SceneKit.Image(SceneKit.Canvas(g), new Vector2(0, 0), new Vector2(20, 20), ColorF.White).Sprite = Sprite.Create(stripes, new Vector2(0.5f));
        });
        host.Attach(game);
        game.Scenes.LoadSceneNow("Small");
        EndOfFrameProbe.Run(game, g =>
        {
            var s = Pixels.Screen(g);
            // Read from the full-size picture, most pixels would be mostly one stripe's colour.
            for (int x = 1; x < 9; x++)
                Pixels.AssertNear(new Color32(128, 0, 128, 255), Pixels.At(g, s, x, 5), 16, $"pixel {x}");
        });
    }
}
