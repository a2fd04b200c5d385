using Quorvel.App.Ads.Mediation;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Shell;
using Quorvel.App.Stage;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.App.Widgets;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Recording;

/// <summary>
/// A headless dance scene reduced to what the recorder needs: a main camera with the listener, a
/// canvas with a stand-in rate-us dialog, and the recorder's screens. Frames stand for 1/30 s and
/// the recording is stamped with game time.
/// </summary>
internal sealed class ReplayHost : IDisposable
{
    /// <summary>A configured ffmpeg that is not there: the recorder fails at once, as without ffmpeg.</summary>
    public const string MissingFfmpeg = "/nonexistent/quorvel-test/ffmpeg";

    public ReplayHost(int width = 540, int height = 960, string? ffmpeg = MissingFfmpeg)
    {
        Host = new HeadlessHost(width, height, frameTime: 1f / 30f);
        Game.Services.Set(new AppSettings { DataDir = Host.DataFolder, FfmpegPath = ffmpeg, FixedFrameTime = 1f / 30f });
        Ffmpeg = ffmpeg;
        Publi = PubliKit.Start(Game);
    }

    public HeadlessHost Host { get; }
    public Game Game => Host.Game;
    public SettingsStore Store => Game.Store;
    public PubliController Publi { get; }
    public string? Ffmpeg { get; }
    public ReplayCam? Cam { get; private set; }
    public SceneObject? RateUs { get; private set; }

    public string Recordings => RecordingsFolder.Ensure(Game);

    /// <summary>Builds the scene; its recording starts with the next frame.</summary>
    public ReplayCam BuildScene()
    {
        var camObj = Game.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.AddComponent<Camera>();
        camObj.AddComponent<AudioListener>();
        var canvas = Ui.Canvas(Game);
        RateUs = Ui.Group(canvas, "RateUs");
        RateUs.SetActive(false);
        Cam = ReplayCamUi.Attach(Game, canvas, RateUs);
        Cam.FfmpegPath = Ffmpeg;
        return Cam;
    }

    /// <summary>
    /// The screens of a dance scene as its builder makes them: the real dance chrome (back, rate-us) on a canvas,
    /// with the recorder's screens wired to it. The back button goes to the dance choice through the scene's
    /// navigation; no scene of that name is here, so each ask is logged and the scene stays (see <see cref="Navigations"/>).
    /// </summary>
    public (SceneObject Canvas, DanceSceneChrome Chrome, ReplayCam Cam) BuildDanceScreens()
    {
        var canvas = Ui.Canvas(Game);
        var nav = Game.CreateObject("SceneManager").AddComponent<sceneManager>();
        var chrome = DanceSceneChrome.Build(canvas, nav, dance: null);
        Cam = ReplayCamUi.Attach(Game, canvas, chrome.RateUs!.Object);
        Cam.FfmpegPath = Ffmpeg;
        return (canvas, chrome, Cam);
    }

    /// <summary>How many times the screens asked for the dance choice.</summary>
    public int Navigations =>
        Game.Log.Recent.Count(l => l.Text == $"Scene '{SceneNames.DanceChoice}' couldn't be loaded because it is not in the build.");

    /// <summary>A file in the recordings folder, as an earlier dance would have left it.</summary>
    public string EarlierVideo(string name = "earlier.mp4")
    {
        var path = Path.Combine(Recordings, name);
        File.WriteAllBytes(path, [1, 2, 3]);
        return path;
    }

    public void Mark(string path)
    {
        Store.SetInt(StoredKeys.Borrar, 1);
        Store.SetString(StoredKeys.BorrarRuta, path);
        Store.Save();
    }

    public void Step() => Host.Step();

    /// <summary>Runs frames until the scene's clock reaches <paramref name="seconds"/> after its start.</summary>
    public void RunUntilSceneTime(double seconds)
    {
        while (Cam!.StartedAt < 0 || Game.Time.TimeSinceStart - Cam.StartedAt < seconds - 1e-6) Step();
    }

    /// <summary>Steps frames, letting background work (ffmpeg) catch up in real time, until the condition holds.</summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 20) => Host.StepUntil(condition, realSeconds);

    public void Dispose() => Host.Dispose();
}
