/*
 * Follows one photo through the app in the real window: loaded on the face screen, moved and
 * zoomed by scripted mouse input, confirmed, and then looked for on the dancers' heads. The
 * portrait is drawn by the test in three known colours, so both the capture and the dance screen
 * can be judged by colour. Run steps the game towards each condition within a frame limit, and
 * every stage needs the one before it to have finished.
 */
using System.Numerics;
using Quorvel.App;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Figures;
using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Integration.Tests.Window;

namespace Quorvel.Integration.Tests.Face;

/// <summary>
/// In the real window: a portrait given as --photo is framed with a drag and the wheel, confirmed,
/// and a dance scene then shows that face on the dancer's head.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PhotoToDanceTests(WindowFixture fx)
{
    // A face colour nothing else on the stages has, so its pixels can be told apart.
    private static readonly Color32 Skin = new(40, 220, 60);

    /// <summary>
    /// Green must lead both others by more than 60. Skin leads by 180 and 160; the backdrop (60,
    /// 90, 160) fails on blue. A margin, unlike an exact match, still accepts the face when it is
    /// lit or blended.
    /// </summary>
    private static bool IsFace(Color32 c) => c.G > c.R + 60 && c.G > c.B + 60;

    [WindowFact]
    public void A_photo_framed_by_mouse_and_confirmed_is_the_face_on_the_dancers_head()
    {
        var game = fx.NewGame();
        try
        {
            var settings = new AppSettings { DataDir = game.DataFolder, Photo = Portrait(game.DataFolder) };
            // Settings, pickers and scenes all have to be in place before the face scene loads
            // below.
            game.Services.Set(settings);
            FacePickers.Setup(game, settings);
            QuorvelApp.RegisterScenes(game);
            // Wraps the game's own source and takes its place, so scripted gestures arrive as
            // ordinary input.
            var input = new ScriptedInput(game.InputSource);
            game.InputSource = input;
            game.Scenes.LoadSceneNow(SceneNames.FaceScene);
            var screen = game.FindFirst<FaceScreen>()!;
            Assert.True(Run(game, () => screen.HasPhoto, 300), "the photo never arrived");

            var photo = game.Find("Photo")!.Transform;
            // Copies the values now, because the gestures change this same transform.
            var before = (photo.Position, photo.LocalScale.X);
            var c = new Vector2(game.ScreenWidth / 2f, game.ScreenHeight / 2f);
            // Thirty pixels down the screen; Y grows upwards, so the photo's Y has to fall.
            input.Drag(c, c + new Vector2(0, -30), 0.3f);
            input.Scroll(c, 1);
            Assert.True(Run(game, () => !input.Busy, 120));
            // One more frame lets the last scripted event reach the photo.
            game.Step(1f / 60f);
            Assert.True(photo.Position.Y < before.Position.Y - 10, $"the drag did not move the photo: {before.Position} → {photo.Position}");
            Assert.True(photo.LocalScale.X > before.X * 1.05f, "the wheel did not zoom");

            // Confirmed with a click through the UI, as the user does.
            var confirm = Button(game, "ConfirmButton")!.Object.GetComponent<UIRect>()!.ScreenRect().Center;
            // Goes in as pointer input at the button's centre, unlike Click below, which calls the
            // button directly.
            input.Tap(confirm);
            // The stored flag is the sign that the face was taken; the material is read only after
            // it.
            Assert.True(Run(game, () => game.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0) == 1, 30));
            var face = (Texture2D)MaterialMaster.instance!.getMaterial()!.MainTexture!;
            Assert.Equal(game.ScreenWidth, face.Width);
            Assert.True(IsFace(face.GetPixel(face.Width / 2, face.Height / 2)), $"the capture's centre is {face.GetPixel(face.Width / 2, face.Height / 2)}");
            AssertPhotoOnly(face);

            Assert.True(Run(game, () => Button(game, "NextButton") is not null, 60));
            Click(game, "NextButton");
            // Waits for the button as well as the scene name, since Dance1 is pressed next.
            Assert.True(Run(game, () => game.Scenes.ActiveSceneName == SceneNames.DanceChoice && Button(game, "Dance1") is not null, 120));
            Click(game, "Dance1");
            Assert.True(Run(game, () => game.Scenes.ActiveSceneName == DanceCatalog.Scene(1), 300));
            // Lets the dance run for about 0.83 seconds of game time before the screen is sampled.
            for (int i = 0; i < 50; i++) game.Step(1f / 60f);

            EndOfFrameProbe.Run(game, g =>
            {
                var px = Pixels.Screen(g);
                var cam = g.MainCamera!;
                var heads = g.FindObjectsWithTag("Prota1");
                Assert.NotEmpty(heads);
                foreach (var head in heads)
                {
                    // The point on the front of the head: up to the face's height and forward by
                    // the head's depth radius. Going through the head's transform makes it follow
                    // the dancer's pose.
                    var front = head.Transform.TransformPoint(Proportions.HeadCenter + new Vector3(0, Proportions.FaceCenterY, Proportions.HeadRadii.Z));
                    var at = cam.WorldToScreenPoint(front);
                    int faceCount = 0, total = 0;
                    // Offsets from -6 to 6 in steps of 2 give 7 x 7 = 49 samples.
                    for (int dy = -6; dy <= 6; dy += 2)
                        for (int dx = -6; dx <= 6; dx += 2)
                        {
                            int x = (int)at.X + dx, y = (int)at.Y + dy;
                            // Samples off the screen are left out of both counts; a head wholly
                            // outside leaves total at 0 and fails.
                            if (x < 0 || y < 0 || x >= g.ScreenWidth || y >= g.ScreenHeight) continue;
                            total++;
                            if (IsFace(Pixels.At(g, px, x, y))) faceCount++;
                        }
                    // Seventy per cent in whole numbers: of 49 samples at least 35 must match, as
                    // 350 reaches 343 and 340 does not.
                    Assert.True(total > 0 && faceCount * 10 >= total * 7, $"{faceCount} of {total} pixels round the face centre show the face");
                }
            });
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>Every pixel of the capture is the photo's (face, eyes and mouth, or the backdrop): no outline, guide or dimming.</summary>
    private static void AssertPhotoOnly(Texture2D face)
    {
        static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 40;
        // These have to stay the three colours that Portrait paints.
        Color32[] photo = [Skin, new(30, 20, 20), new(60, 90, 160)];
        int foreign = 0;
        for (int y = 0; y < face.Height; y++)
            for (int x = 0; x < face.Width; x++)
                if (!photo.Any(c => Near(c, face.GetPixel(x, y)))) foreign++;
        // Only the photo's own edges, blended by the resampling, may fall between its colours.
        Assert.True(foreign < face.Width * face.Height / 100, $"{foreign} pixels of the capture are not the photo's");
    }

    /// <summary>
    /// Gives null for a button that is inactive or not interactable, so waiting for a result means
    /// waiting until it can be pressed.
    /// </summary>
    private static UIButton? Button(Game game, string name) =>
        game.AllActive<UIButton>().FirstOrDefault(b => b.Object.Name == name && b.Interactable);

    private static void Click(Game game, string name)
    {
        Assert.True(Run(game, () => Button(game, name) is not null, 60), $"no button {name}");
        Button(game, name)!.Click();
    }

    private static bool Run(Game game, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            game.Step(1f / 60f);
        }
        // Looks once more, so a condition met by the last step still counts.
        return done();
    }

    /// <summary>A head-and-shoulders picture: a green face with dark eyes and mouth on blue, taller than wide.</summary>
    private static string Portrait(string folder)
    {
        const int w = 600, h = 800;
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Scales the distance from (300, 430) by the half-axes 190 and 250, so the face is
                // where the squares sum to less than 1. At x 490, y 430 the sum is exactly 1,
                // which is backdrop.
                float fx = (x - 300) / 190f, fy = (y - 430) / 250f;
                bool face = fx * fx + fy * fy < 1;
                // The eyes at y 480 lie above the mouth at 340 because rows run from the bottom
                // up.
                bool eye = face && (Math.Abs(x - 230) < 22 || Math.Abs(x - 370) < 22) && Math.Abs(y - 480) < 12;
                bool mouth = face && Math.Abs(x - 300) < 60 && Math.Abs(y - 340) < 8;
                // Eyes and mouth are tested first, since they lie inside the face and would
                // otherwise be painted as skin.
                px[y * w + x] = eye || mouth ? new Color32(30, 20, 20) : face ? Skin : new Color32(60, 90, 160);
            }
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "portrait.png");
        File.WriteAllBytes(path, PngCodec.Encode(w, h, px, withAlpha: false));
        return path;
    }
}
