using System.Diagnostics;
using System.Numerics;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Widgets;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Integration.Tests.Window;
using Xunit.Abstractions;

namespace Quorvel.Integration.Tests.Video;

/// <summary>
/// Picture and sound stay in step through the whole recording path: a scene flashes white and
/// clicks on the same frame every half second, the recorder films it in the real window, and the
/// file's flashes and clicks are found and compared.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AvSyncTests(WindowFixture fx, ITestOutputHelper output)
{
    private const float Step = 1f / 30f;

    [VideoFact]
    public void Flashes_and_clicks_made_on_the_same_frame_land_together_in_the_file()
    {
        using var game = fx.NewGame();
        game.Store.SetInt(StoredKeys.Baile, 0);
        var camObj = game.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        var camera = camObj.AddComponent<Camera>();
        camera.ClearColor = ColorF.Black;
        var flasher = camObj.AddComponent<Flasher>();
        flasher.Target = camera;
        flasher.Click = camObj.AddComponent<AudioSource>();
        flasher.Click.Clip = ClickClip(game.Audio.SampleRate);
        var canvas = Ui.Canvas(game);
        var rate = Ui.Group(canvas, "RateUs");
        rate.SetActive(false);
        var cam = ReplayCamUi.Attach(game, canvas, rate);
        cam.UseGameClock = true;

        var clock = Stopwatch.StartNew();
        while (cam.ruta is null && clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            game.Step(Step);
            if (cam.Stopped) Thread.Sleep(5);
        }
        Assert.True(cam.ruta is not null, "no file: " + cam.FailureReason);
        Assert.True(cam.panel!.ActiveSelf);

        // Blocking on purpose: the window tests after this one need this thread, where the GL context is.
        var lumas = Media.FrameLumasAsync(cam.ruta).GetAwaiter().GetResult();
        var (sound, rate48) = Media.MonoSamplesAsync(cam.ruta).GetAwaiter().GetResult();
        var flashes = Onsets(lumas.Select(l => l / 255f).ToArray(), 0.5f, 5).Select(i => i / 30.0).ToList();
        var clicks = Onsets(sound.Select(Math.Abs).ToArray(), 0.2f, rate48 / 5).Select(i => (double)i / rate48).ToList();

        Assert.Equal(flasher.Beats, flashes.Count);
        Assert.Equal(flasher.Beats, clicks.Count);
        var offsets = flashes.Zip(clicks, (f, c) => c - f).ToList();
        output.WriteLine("click - flash (ms): " + string.Join(" ", offsets.Select(o => (o * 1000).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        // Each flash is where it was drawn: the first at 1 s of scene time.
        Assert.InRange(flashes[0], 1 - Step - 1e-3, 1 + Step + 1e-3);
        // Both are stamped with the same game time here, so even a one-frame slip is a fault.
        Assert.All(offsets, o => Assert.InRange(o, -0.5 * Step, 0.5 * Step));
    }

    /// <summary>Indices where the level first rises over the threshold after at least <paramref name="quiet"/> values below it.</summary>
    private static List<int> Onsets(float[] level, float threshold, int quiet)
    {
        var found = new List<int>();
        int below = quiet;
        for (int i = 0; i < level.Length; i++)
        {
            if (level[i] >= threshold)
            {
                if (below >= quiet) found.Add(i);
                below = 0;
            }
            else below++;
        }
        return found;
    }

    private static AudioClip ClickClip(int rate)
    {
        int n = rate / 20;
        var s = new float[n * 2];
        for (int i = 0; i < n; i++) s[2 * i] = s[2 * i + 1] = 0.8f * MathF.Sin(2 * MathF.PI * 1000 * i / rate);
        return new AudioClip("click", s, 2, rate);
    }

    /// <summary>From 1 s of scene time on, every half second: a white frame (for 0.1 s) and a click, both started in the same update.</summary>
    private sealed class Flasher : Component
    {
        public Camera? Target;
        public AudioSource? Click;
        private double _start = -1, _next = 1, _offAt = -1;

        public int Beats { get; private set; }

        public override void Update()
        {
            if (_start < 0) _start = Game.Time.TimeSinceStart;
            double t = Game.Time.TimeSinceStart - _start;
            if (t >= _next - 1e-6 && _next <= 8.5 + 1e-6)
            {
                Target!.ClearColor = ColorF.White;
                Click!.Play();
                _offAt = _next + 0.1;
                _next += 0.5;
                Beats++;
            }
            else if (_offAt > 0 && t >= _offAt - 1e-6)
            {
                Target!.ClearColor = ColorF.Black;
                _offAt = -1;
            }
        }
    }
}
