/*
 * Drives the quick face flow from the menu to the main scene twice: once inside the test's own
 * window with scripted input, once in a separate app process that follows a script file. The first
 * test reaches into live objects to check scale, position and the resulting face texture, while
 * the second can judge only the exit code, the log and the saved screenshot. Both use the picture
 * that Portrait paints, whose skin colour is later searched for in the face texture. In-process
 * steps depend on Run and RunRealTime to advance frames, since nothing moves unless the game is
 * stepped.
 */
using System.Numerics;
using Quorvel.App;
using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Integration.Tests.Flow;
using Quorvel.Integration.Tests.Window;

namespace Quorvel.Integration.Tests.Face;

/// <summary>
/// In the real window, driven like a script: the menu's quick face button, a photo dropped on the window,
/// a pinch, the wheel and a drag, then confirm, the screenshot file and "MainScene".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickFaceTests(WindowFixture fx)
{
    /// <summary>
    /// Shared by Portrait, which paints the face with it, and by the pixel count at the end of the
    /// first test, so both must keep using the same value.
    /// </summary>
    private static readonly Color32 Skin = new(232, 180, 143);

    /// <summary>
    /// The gestures build on each other: the wheel check adds to the pinched scale, and the drag
    /// limit is computed from the scale that both leave behind. Reordering them changes the
    /// expected numbers.
    /// </summary>
    [WindowFact]
    public void Menu_to_quick_face_a_dropped_photo_framed_by_pinch_wheel_and_drag_confirmed_into_main_scene()
    {
        var game = fx.NewGame();
        try
        {
            var settings = new AppSettings { DataDir = game.DataFolder };
            game.Services.Set(settings);
            FacePickers.Setup(game, settings);
            QuorvelApp.RegisterScenes(game);
            // The scripted source wraps the window's own input source and takes its place before
            // the first scene loads.
            var input = new ScriptedInput(game.InputSource);
            game.InputSource = input;
            game.Scenes.LoadSceneNow(SceneNames.Menu);
            Run(game, () => false, 3);

            input.Tap(Centre(game, "QuickFaceButton"));
            // The scene name alone is not enough: the pending load must be over too, so that the
            // search for the screen below runs against a finished scene.
            Assert.True(Run(game, () => game.Scenes.ActiveSceneName == SceneNames.QuickFace && !game.Scenes.HasPendingLoad, 120), "the quick face did not open");
            var screen = game.FindFirst<QuickFaceScreen>()!;
            input.Drop(Portrait(game.DataFolder));
            // Waits on the wall clock rather than a frame count, because the time the photo takes
            // to arrive is not tied to the number of frames stepped.
            Assert.True(RunRealTime(game, () => screen.HasPhoto, 20), "the dropped photo never arrived");
            Run(game, () => false, 2);
            var pivot = screen.pinch!.parentObject!.Transform;
            var photo = screen.pinch.Transform;
            // Pins the starting scale at one, so the growth measured after the pinch comes from
            // the gesture alone.
            Assert.Equal(Vector3.One, pivot.LocalScale);

            var c = new Vector2(game.ScreenWidth / 2f, game.ScreenHeight / 2f);
            input.Pinch(c, 120, 180, 0.1f);
            Assert.True(Run(game, () => !input.Busy, 120));
            Run(game, () => false, 2);
            float pinched = pivot.LocalScale.X;
            // Deliberately loose: the distance grows by half, from 120 to 180, but any scale above
            // 1.1 passes. The exact value is kept in pinched for the wheel check.
            Assert.True(pinched > 1.1f, $"the pinch left the scale at {pinched}");

            input.Scroll(c, 2);
            Run(game, () => false, 3);
            // Two wheel steps add 0.2, so one step adds 0.1 to the scale instead of multiplying
            // it: a pinched scale of 1.5 would become 1.7. The comparison is to three decimals.
            Assert.Equal(pinched + 0.2f, pivot.LocalScale.X, 3);

            // Far to the right: the photo stops where its left edge meets the screen's.
            input.Drag(c, c + new Vector2(game.ScreenWidth * 2, 0), 0.5f);
            Assert.True(Run(game, () => !input.Busy, 120));
            Run(game, () => false, 2);
            // The limit grows with the zoom and is zero at scale 1. With a width of 540 and a
            // scale of 1.7 it is 540 * 0.7 = 378, well short of the drag of two screen widths, so
            // the photo must have been stopped by the limit.
            float bound = screen.pinch.ScreenSize.X * (pivot.LocalScale.X - 1);
            Assert.Equal(bound, photo.Position.X, 2);

            input.Tap(Centre(game, "QuickFaceConfirmButton"));
            Assert.True(Run(game, () => game.Scenes.ActiveSceneName == SceneNames.MainScene, 120), "confirm did not open MainScene");

            // Joined by plain concatenation, because the log line checked next must contain this
            // path character for character.
            var path = game.DataFolder + ImagesController.ScreenshotName;
            Assert.True(game.Log.Contains("Screenshot (" + path + ") saved!"));
            var shot = new Texture2D(2, 2);
            Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
            // The initial 2 by 2 size of the texture is replaced by the loaded image, so this
            // compares the size stored in the file with the window's.
            Assert.Equal((game.ScreenWidth, game.ScreenHeight), (shot.Width, shot.Height));
            var face = (Texture2D)QuickFaceMaterial.Of(game).Material.MainTexture!;
            // 540 pixels of window, 1080 layout units of frame: the face follows the frame.
            Assert.Equal(1080, face.Width);
            Assert.Equal(1080, face.Height);
            Assert.True(QuickFaceMaterial.Of(game).HasFace);
            int skin = 0;
            // Every eighth pixel in both directions is sampled: 1080 / 8 = 135 per axis, 18225 in
            // all. More than 100 of them must be close to skin, which an empty or plain
            // wall-coloured texture would not reach.
            for (int y = 0; y < face.Height; y += 8)
                for (int x = 0; x < face.Width; x += 8)
                    if (Near(face.GetPixel(x, y), Skin)) skin++;
            Assert.True(skin > 100, $"only {skin} sampled pixels of the face are skin");
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>The same walk as a user's --script runs it, the photo given as --photo, in the app's own window.</summary>
    // Synchronous on purpose: the window tests of this run keep their GL context on the runner's one thread.
#pragma warning disable xUnit1031
    [DisplayFact]
    public void A_script_walks_from_the_menu_through_the_quick_face_to_main_scene()
    {
        var root = Directory.CreateTempSubdirectory("quorvel-quickface-").FullName;
        try
        {
            // The app gets a data folder below the temporary root, so the photo and the script
            // stay outside the folder the app writes to.
            var data = Path.Combine(root, "data");
            var photo = Portrait(root);
            var saved = Path.Combine(data, "photoName.png");
            var script = Path.Combine(root, "walk.txt");
            // An expectation that is not met makes the app exit with a non-zero code, which is how
            // a failed step reaches the assertion on the exit code. The log line is built from the
            // same constants the app uses.
            File.WriteAllText(script, $"""
                expect-visible Aceptar 40
                click Aceptar 5
                load Menu
                expect-scene Menu 5
                click QuickFaceButton 5
                expect-scene {SceneNames.QuickFace} 5
                click QuickFaceConfirmButton 20
                expect-scene {SceneNames.MainScene} 10
                expect-log "Screenshot ({data}{ImagesController.ScreenshotName}) saved!" 5
                quit 0
                """);
            var run = AppProcess.RunAsync(data, TimeSpan.FromMinutes(2), "--window", "540x960", "--exit-after", "90", "--photo", photo, "--script", script)
                .GetAwaiter().GetResult();
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            var shot = new Texture2D(2, 2);
            Assert.True(shot.LoadImage(File.ReadAllBytes(saved)));
            // Matches the size given with --window, so the screenshot covers the whole window.
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            Assert.DoesNotContain("aaa ImagesController-", run.Log, StringComparison.Ordinal);
        }
        finally
        {
            // Clean-up is best effort: a file still held open must not turn a passed test into a
            // failure or hide the real one.
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
#pragma warning restore xUnit1031

    /// <summary>
    /// Sums the differences of the three colour channels and ignores alpha. A pixel off by 10 in
    /// each channel gives 30 and passes; one off by 15 in each gives 45 and does not.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 45;

    /// <summary>
    /// Waits up to 120 frames for an active, interactable button of that name, then returns the
    /// middle of its screen rectangle as the point to tap. Fails the test, naming the button, when
    /// none appears.
    /// </summary>
    private static Vector2 Centre(Game game, string button)
    {
        Assert.True(Run(game, () => Find(game, button) is not null, 120), $"no button {button}");
        return Find(game, button)!.Object.GetComponent<UIRect>()!.ScreenRect().Center;
    }

    private static UIButton? Find(Game game, string name) =>
        game.AllActive<UIButton>().FirstOrDefault(b => b.Object.Name == name && b.Interactable);

    /// <summary>
    /// Steps frames of 1/60 s until the condition holds, testing it before each step and once more
    /// after the last. With a condition that is constantly false it simply advances the given
    /// number of frames; 120 frames are two seconds of game time.
    /// </summary>
    private static bool Run(Game game, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            game.Step(1f / 60f);
        }
        return done();
    }

    /// <summary>
    /// Like Run, but limited by elapsed real time. The condition is tested before the clock, so one
    /// that already holds succeeds even after the time is up.
    /// </summary>
    private static bool RunRealTime(Game game, Func<bool> done, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            game.Step(1f / 60f);
        }
        return true;
    }

    /// <summary>A head and shoulders on a blue wall: skin, hair, eyes and mouth, taller than wide.</summary>
    private static string Portrait(string folder)
    {
        const int w = 600, h = 800;
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Rows from the bottom, as the codec writes them.
                float fx = (x - 300) / 170f, fy = (y - 450) / 220f;
                // The hair is a larger ellipse with its centre 50 rows higher than the face's. It
                // reaches row 750 while the face ends at 670, which leaves a rim of hair around
                // the top of the head.
                float hx = (x - 300) / 200f, hy = (y - 500) / 250f;
                bool face = fx * fx + fy * fy < 1;
                bool hair = !face && hx * hx + hy * hy < 1 && y > 420;
                bool shoulders = y < 180 && Math.Abs(x - 300) < 260 - y / 3;
                bool eye = face && (Math.Abs(x - 240) < 20 || Math.Abs(x - 360) < 20) && Math.Abs(y - 500) < 10;
                bool mouth = face && Math.Abs(x - 300) < 55 && Math.Abs(y - 370) < 7;
                // The order of the cases is the drawing order: eyes and mouth lie over the face,
                // the face over the hair, and the wall fills what is left. The wall's casts cannot
                // overflow, since the top row 799 gives 70 + 49 and 110 + 66.
                px[y * w + x] = eye || mouth ? new Color32(40, 22, 18)
                    : face ? Skin
                    : hair ? new Color32(59, 36, 20)
                    : shoulders ? new Color32(194, 24, 91)
                    : new Color32((byte)(70 + y / 16), (byte)(110 + y / 12), 190);
            }
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "portrait.png");
        File.WriteAllBytes(path, PngCodec.Encode(w, h, px, withAlpha: false));
        return path;
    }
}
