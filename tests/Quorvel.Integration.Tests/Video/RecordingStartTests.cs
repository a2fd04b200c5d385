using System.Diagnostics;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Integration.Tests.Window;

namespace Quorvel.Integration.Tests.Video;

/// <summary>A real-time recording whose first frame is slow to draw still starts on that frame, fading in, not on black.</summary>
[Collection(WindowCollection.Name)]
public sealed class RecordingStartTests(WindowFixture fx)
{
    [VideoFact]
    public void A_slow_first_frame_starts_the_video_fading_in_instead_of_on_a_stretch_of_black()
    {
        using var game = fx.NewGame();
        game.Store.SetInt(StoredKeys.Baile, 0);
        var camObj = game.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.AddComponent<Camera>().ClearColor = ColorF.White;
        // As a scene's first draw or a driver compiling its shaders would be.
        camObj.AddComponent<SlowFirstFrame>();
        var canvas = Ui.Canvas(game);
        var rate = Ui.Group(canvas, "RateUs");
        rate.SetActive(false);
        var cam = ReplayCamUi.Attach(game, canvas, rate);
        cam.UseGameClock = false;

        // Real time, at about the video's rate, for a second and a half.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            game.Step(1f / 30f);
            Thread.Sleep(25);
        }
        cam.StopRecording();
        while (cam.ruta is null && cam.FailureReason is null && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.Step(1f / 30f);
            Thread.Sleep(5);
        }
        Assert.True(cam.ruta is not null, "no file: " + cam.FailureReason);

        var lumas = Media.FrameLumasAsync(cam.ruta).GetAwaiter().GetResult();
        // Frame 0 is the fade's black; a third of the way into the 0.3 s fade the picture shows.
        Assert.True(lumas[0] < 40, $"the first frame is not faded ({lumas[0]})");
        Assert.True(lumas[4] > 60, "the video starts on black: " + string.Join(" ", lumas.Take(16)));
        Assert.True(lumas[12] > 200, "the picture never faded in: " + string.Join(" ", lumas.Take(16)));
    }

    private sealed class SlowFirstFrame : Component
    {
        private bool _done;

        public override void LateUpdate()
        {
            if (_done) return;
            _done = true;
            Thread.Sleep(400);
        }
    }
}
