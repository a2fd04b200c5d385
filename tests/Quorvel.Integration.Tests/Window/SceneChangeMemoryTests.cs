using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Window;

/// <summary>What the window host lets go of when a scene is replaced.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneChangeMemoryTests(WindowFixture fx)
{
    private static readonly ColorF Clear = new(0.2f, 0.4f, 0.6f);

    [WindowFact]
    public void A_scene_change_frees_the_GPU_copies_of_the_scene_left_and_of_kept_pictures_it_did_not_draw()
    {
        var host = fx.Host;
        using var game = fx.NewGame();
        // Kept for the whole run, as the app keeps its drawn art: only its GPU copy may go.
        var kept = Texture2D.Solid(new Color32(0, 200, 0), 8);
        game.Scenes.Register("Art", g =>
        {
            SceneKit.Camera(g, new Vector3(0, 0, 5), Clear);
            var picture = SceneKit.Image(SceneKit.Canvas(g), new Vector2(0, 0), new Vector2(1080, 1920), ColorF.White);
            picture.Sprite = Sprite.Create(kept, new Vector2(0.5f));
        });
        game.Scenes.Register("Shapes", g =>
        {
            SceneKit.Camera(g, new Vector3(0, 0, 5), Clear);
            SceneKit.Solid(g, TestMeshes.Cube(), Vector3.Zero, new Material { MainTexture = SceneKit.RedBottomRow() });
            SceneKit.Solid(g, TestMeshes.Sphere(), new Vector3(1, 0, 0), new Material { MainTexture = SceneKit.RedBottomRow() });
        });
        game.Scenes.Register("Empty", g => SceneKit.Camera(g, new Vector3(0, 0, 5), Clear));
        host.Attach(game);
        foreach (var scene in new[] { "Empty", "Art", "Shapes" })
        {
            game.Scenes.LoadSceneNow(scene);
            for (int i = 0; i < 3; i++) game.Step(1f / 60f);
        }
        var shown = host.Backend.Resident;

        // The last frame drawn was the shapes': nothing of the renderer or the game may still hold them.
        game.Scenes.LoadSceneNow("Empty");
        var after = host.Backend.Resident;
        Assert.Equal(shown.Meshes - 2, after.Meshes);
        Assert.Equal(shown.Textures - 3, after.Textures);

        // The kept picture is sent again when a scene draws it.
        game.Scenes.LoadSceneNow("Art");
        EndOfFrameProbe.Run(game, g =>
        {
            var s = Pixels.Screen(g);
            Pixels.AssertNear(new Color32(0, 200, 0, 255), Pixels.At(g, s, g.ScreenWidth / 2, g.ScreenHeight / 2), 8, "centre");
        });
        Assert.Equal(after.Textures + 1, host.Backend.Resident.Textures);
    }
}
