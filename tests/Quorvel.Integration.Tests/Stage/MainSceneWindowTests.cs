/*
 * Draws MainScene in the real window and reads the screen's pixels to check the quick face on the
 * turning head. The test first shows that no face colour appears without a quick face, then sets
 * one, reloads the scene in the same game and samples it at three moments of the turn. A second
 * method saves pictures of several casts when an environment variable names a folder. Both build
 * their game with Open and advance it with Run, whose fixed steps make the head's position depend
 * on the frame count.
 */
using System.Numerics;
using Quorvel.App;
using Quorvel.App.Cast;
using Quorvel.App.Content.Figures;
using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Integration.Tests.Window;

namespace Quorvel.Integration.Tests.Stage;

/// <summary>"MainScene" drawn in the real window: the quick face is what the turning head shows on screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class MainSceneWindowTests(WindowFixture fx)
{
    // A face colour nothing else on the screen has.
    private static readonly Color32 FaceGreen = new(40, 220, 60);

    /// <summary>
    /// Green must lead both other channels by more than 60, which leaves room for shading:
    /// FaceGreen leads by 180 and 160.
    /// </summary>
    private static bool IsFace(Color32 c) => c.G > c.R + 60 && c.G > c.B + 60;

    /// <summary>
    /// Strong red and blue with little green, the colour looked for as the marker square's corners.
    /// </summary>
    private static bool IsCorner(Color32 c) => c.R > 180 && c.B > 180 && c.G < 90;

    [WindowFact]
    public void The_turning_head_shows_the_quick_face_and_none_of_its_square_and_only_once_the_face_is_made()
    {
        using var game = Open(fx, quick: null);
        Run(game, 20);
        // Also proves that nothing else in the scene passes IsFace, so the green counted later
        // comes from the face.
        EndOfFrameProbe.Run(game, g => Assert.Equal(0, Pixels.Screen(g).Count(IsFace)));

        QuickFaceMaterial.Of(game).Material.MainTexture = TestFaces.Marker(FaceGreen);
        // The scene is loaded again after the texture is set, so it starts with the face present.
        game.Scenes.LoadSceneNow(SceneNames.MainScene);
        // At the front, at a side, and on the way back.
        foreach (int frames in new[] { 5, 120, 200 })
        {
            // The game isn't reopened between rounds, so the counts add up: the samples come after
            // about 5, 125 and 325 frames.
            Run(game, frames);
            EndOfFrameProbe.Run(game, g =>
            {
                var screen = Pixels.Screen(g);
                Assert.Equal(0, screen.Count(IsCorner));
                var head = g.FindIncludingInactive("QuickFaceHead")!;
                // Follows the head's current rotation, so the samples stay on the face when it is
                // turned to a side.
                var front = head.Transform.TransformPoint(Proportions.HeadCenter + new Vector3(0, Proportions.FaceCenterY, Proportions.HeadRadii.Z));
                var at = g.MainCamera!.WorldToScreenPoint(front);
                int face = 0, total = 0;
                for (int dy = -10; dy <= 10; dy += 2)
                    for (int dx = -10; dx <= 10; dx += 2)
                    {
                        int x = (int)at.X + dx, y = (int)at.Y + dy;
                        if (x < 0 || y < 0 || x >= g.ScreenWidth || y >= g.ScreenHeight) continue;
                        total++;
                        if (IsFace(Pixels.At(g, screen, x, y))) face++;
                    }
                // At least 90 %: of the full 11 by 11 grid of 121 samples, 109 are enough (1090 >=
                // 1089) and 108 are not. Samples off the screen don't count, and none at all is a
                // failure.
                Assert.True(total > 0 && face * 10 >= total * 9, $"{face} of {total} pixels round the face centre show the quick face");
                // The face sits in the top part of the layout, over the 3D stage and clear of the texts and cards below.
                Assert.True(at.Y > g.ScreenHeight * 0.5f, $"the face is drawn at y = {at.Y}");
                int big = screen.Count(IsFace);
                // The grid only proves a small patch, so the whole face must also cover more than
                // a sixtieth of the screen; at 360 by 640 that is more than 3840 pixels.
                Assert.True(big > g.ScreenWidth * g.ScreenHeight / 60, $"only {big} pixels of face on screen");
            });
        }
    }

    private static string? Folder => Environment.GetEnvironmentVariable("QUORVEL_MAINSCENE_SHOTS");

    /// <summary>Pictures for people to look at, written only when QUORVEL_MAINSCENE_SHOTS names a folder (in the device's language).</summary>
    [WindowFact]
    public void Writes_screenshots_of_the_faces_overview()
    {
        // Without the variable the test passes without opening a game.
        if (Folder is not { } folder) return;
        Directory.CreateDirectory(folder);
        // Frames sets how far the head has turned when the picture is taken: the two quick-face
        // entries differ in nothing else.
        var shots = new (string Name, Texture2D? Quick, bool Faces, int Kind1, int Kind2, int Dancers, int Frames)[]
        {
            ("nothing-yet", null, false, 1, 2, 1, 60),
            ("quick-face", TestFaces.Portrait(1), false, 1, 2, 1, 60),
            ("quick-face-turned", TestFaces.Portrait(1), false, 1, 2, 1, 170),
            ("all-faces", TestFaces.Portrait(1), true, 1, 2, 2, 60),
            ("all-faces-girl", TestFaces.Portrait(2), true, 2, 1, 2, 400),
            ("faces-only", null, true, 1, 2, 2, 60),
        };
        foreach (var s in shots)
        {
            // A new game for each picture, disposed before the next, so the stored cast of one
            // doesn't reach another.
            using var game = Open(fx, s.Quick, s.Faces, s.Kind1, s.Kind2, s.Dancers);
            Run(game, s.Frames);
            // The language goes into the file name, so runs in Spanish and in English can share a
            // folder.
            string lang = Texts.IsSpanish(game) ? "es" : "en";
            EndOfFrameProbe.Run(game, _ => fx.Host.SaveScreenshot(Path.Combine(folder, $"{s.Name}-{lang}.png")));
        }
    }

    /// <summary>
    /// Opens MainScene with the given cast. The quick face and the dancers' faces are independent:
    /// quick may be null while faces is true, as in "faces-only".
    /// </summary>
    private static Game Open(WindowFixture fx, Texture2D? quick, bool faces = false, int kind1 = 1, int kind2 = 2, int dancers = 1)
    {
        var game = fx.NewGame();
        QuorvelApp.RegisterScenes(game);
        game.Store.SetInt(StoredKeys.NumCharacters, dancers);
        game.Store.SetInt(StoredKeys.Personaje1, kind1);
        game.Store.SetInt(StoredKeys.Personaje2, kind2);
        FaceHolders.Ensure(game);
        if (faces)
        {
            // Needs FaceHolders.Ensure to have run, since both instances are used without a null
            // check.
            foreach (var (n, holder) in new[] { (1, MaterialMaster.instance!.getMaterial()!), (2, MaterialMaster2.instance!.getMaterial()!) })
            {
                var tex = TestFaces.Portrait(n);
                holder.MainTexture = tex;
                // The tone is measured from the same texture the holder gets, and n picks the
                // dancer it is stored for.
                if (n == 1) FaceSkinTone.Of(game).Face1 = FaceSkinTone.Measure(tex);
                else FaceSkinTone.Of(game).Face2 = FaceSkinTone.Measure(tex);
            }
            game.Store.SetInt(StoredKeys.MaterialCaraInicializada1, 1);
            game.Store.SetInt(StoredKeys.MaterialCaraInicializada2, 1);
        }
        if (quick is not null) QuickFaceMaterial.Of(game).Material.MainTexture = quick;
        // Must stay last, so the scene starts with the cast and faces set above.
        game.Scenes.LoadSceneNow(SceneNames.MainScene);
        return game;
    }

    private static void Run(Game game, int frames)
    {
        // Each step is a sixtieth of a second of game time whatever the real speed, so 60 frames
        // are one second.
        for (int i = 0; i < frames; i++) game.Step(1f / 60f);
    }
}
