using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Pictures that can be drawn again keep their pixels on the GPU alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class ArtOnGpuTests(WindowFixture fx)
{
    private static readonly ColorF Clear = new(0.2f, 0.4f, 0.6f);

    [WindowFact]
    public void Drawn_art_lets_its_pixels_go_once_uploaded_keeps_its_GPU_copy_across_scenes_and_makes_them_again_when_read()
    {
        var host = fx.Host;
        using var game = fx.NewGame();
        var green = new Color32(0, 200, 0);
        int restored = 0;
        var art = Texture2D.Solid(green, 8);
        art.DropPixelsAfterUpload(() =>
        {
            restored++;
            return Enumerable.Repeat(green, 64).ToArray();
        });
        var plain = Texture2D.Solid(new Color32(200, 0, 0), 8);
        game.Scenes.Register("Art", g =>
        {
            SceneKit.Camera(g, new Vector3(0, 0, 5), Clear);
            var canvas = SceneKit.Canvas(g);
            SceneKit.Image(canvas, new Vector2(0, 0), new Vector2(1080, 1920), ColorF.White).Sprite = Sprite.Create(art, new Vector2(0.5f));
            SceneKit.Image(canvas, new Vector2(0, 0), new Vector2(100, 100), ColorF.White).Sprite = Sprite.Create(plain, new Vector2(0.5f));
        });
        game.Scenes.Register("Empty", g => SceneKit.Camera(g, new Vector3(0, 0, 5), Clear));
        host.Attach(game);

        void ShowsArt(string when) => EndOfFrameProbe.Run(game, g =>
        {
            var s = Pixels.Screen(g);
            Pixels.AssertNear(new Color32(0, 200, 0, 255), Pixels.At(g, s, g.ScreenWidth / 2, g.ScreenHeight / 2), 8, when);
        });

        game.Scenes.LoadSceneNow("Art");
        ShowsArt("first shown");
        Assert.False(art.HoldsPixels);
        Assert.True(plain.HoldsPixels);
        Assert.Equal(0, restored);

        // Leaving the scene keeps its GPU copy, the only one: coming back neither draws it again nor sends it.
        void Away()
        {
            game.Scenes.LoadSceneNow("Empty");
            for (int i = 0; i < 3; i++) game.Step(1f / 60f);
        }
        Away();
        game.Scenes.LoadSceneNow("Art");
        ShowsArt("shown again");
        Assert.Equal(0, restored);

        // Read, its pixels are made again and held; a scene change then frees the GPU copy as for any picture,
        // and the next upload lets them go once more.
        Assert.Equal(green, art.GetPixel(3, 3));
        Assert.Equal(1, restored);
        Away();
        game.Scenes.LoadSceneNow("Art");
        ShowsArt("sent again");
        Assert.False(art.HoldsPixels);
        Assert.Equal(1, restored);
    }
}
