using Quorvel.App.Ads.House;
using Quorvel.App.Ads.Networks;
using Quorvel.App.Cast;
using Quorvel.App.Consent;
using Quorvel.App.Content;
using Quorvel.App.Content.Caches;
using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Scenes;
using Quorvel.App.Shell;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Device;

namespace Quorvel.App;

/// <summary>
/// The one place the app is put together, for the window, the headless run and the tests alike: the
/// game on its host, the modules' start-up hooks in order, every scene, and the loop around it.
/// </summary>
public static class QuorvelApp
{
    /// <summary>The subsystems' start-up hooks, in the order they run. A new subsystem adds its hook here.</summary>
    public static IReadOnlyList<AppModule> Modules { get; } =
    [
        new("hosting: the built-in ad server on 127.0.0.1 when no server is given (first: the others read its address)", EmbeddedAdServer.Setup),
        new("ads/house: the browser of the page views (--chromium), started by the first page, stopped with the game", HouseBrowser.Setup),
        new("shell: the one-line notices of our pickers, drop target, recorder and share panel", (g, _) => NoticeToast.Ensure(g)),
        new("recording: what earlier runs left of their recordings goes (unfinished files, temporary folders, videos past the cap)", LeftoverRecordings.Setup),
        new("face: the face detector that frames new photos", FaceFinding.Setup),
        new("face: camera and gallery pickers, --photo", FacePickers.Setup),
        new("music: each track is read from its cache or synthesized in the background when first played", MusicClips.Setup),
        new("content: a scene load lets go of the shapes and pictures built for the scene before", (g, _) => g.Scenes.SceneLoaded += _ => SceneContent.Release()),
        new("shell: every scene fades in", SceneFade.FadeEveryScene),
        new("cast: --face1 and --face2", FaceFiles.Setup),
        new("ads/networks: the outside networks' stand-in SDKs load from the makers' test ad exchange", OutsideNetworks.ConnectExchange),
        new("consent: the consent popup is filled once the ad networks are set up", ConsentSetup.Setup),
    ];

    /// <summary>Every scene's builder. A new scene adds its builder here.</summary>
    public static IReadOnlyList<ISceneBuilder> Scenes { get; } =
    [
        new LaunchSceneBuilder(),
        new SplashSceneBuilder(),
        new FaceSceneBuilder(),
        new DanceChoiceSceneBuilder(),
        new DanceSceneBuilder(),
        new MenuSceneBuilder(),
        new MainSceneBuilder(),
        new QuickFaceSceneBuilder(),
    ];

    /// <summary>The game on <paramref name="host"/> with every module set up and every scene registered, not yet started.</summary>
    public static Game CreateGame(AppSettings settings, IGameHost host)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var game = Game.Create(GameOptions.For(host, settings.DataDir, settings.AssetsDir) with
        {
            Device = host.Device ?? new SystemDeviceInfo(() => host.Graphics.GraphicsMemoryMB, () => host.Graphics.RendererName),
            ConsoleEverything = settings.Verbose,
            LogFolder = settings.Places.Logs,
        });
        foreach (var line in settings.MovedAtLaunch) game.Log.Info(line);
        if (host.System is null) game.System = new DesktopSystemServices(game.Log, host.Clipboard);
        game.Services.Set(settings);
        foreach (var module in Modules) module.Setup(game, settings);
        RegisterScenes(game);
        return game;
    }

    /// <summary>Registers every scene of <see cref="Scenes"/> by its names.</summary>
    public static void RegisterScenes(Game game)
    {
        foreach (var builder in Scenes)
            foreach (var name in builder.SceneNames)
            {
                var b = builder;
                game.Scenes.Register(name, g => b.Build(g, name));
            }
    }

    /// <summary>Runs the game made by <see cref="CreateGame"/> on its host until it quits; gives the exit code.</summary>
    public static int Run(AppSettings settings, IGameHost host, Game game)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Attach(game);
        var loop = new AppLoop(game, settings, host.Input);
        using var signals = new ShutdownSignals(game.Shutdown);
        Start(game);
        host.Run(game, () => loop.ShouldQuit);
        // The loop also ends when the window is closed, which no one else sees.
        game.Shutdown.Request(loop.QuitReason ?? "the window was closed");
        game.Log.Info("Shutdown: " + game.Shutdown.Reason);
        game.Shutdown.Run();
        return loop.Finish();
    }

    /// <summary>Opens the launch scene.</summary>
    public static void Start(Game game) => game.Scenes.LoadSceneNow(SceneNames.Launch);

    /// <summary>A --headless run: the same game and loop as in the window, drawn into memory.</summary>
    public static int RunHeadless(AppSettings settings)
    {
        using var host = OpenHeadless(settings);
        return Run(settings, host, host.Game);
    }

    /// <summary>The host of a --headless run: drawing into memory, frames of the fixed step (a 60th of a second by default).</summary>
    public static HeadlessHost OpenHeadless(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new HeadlessHost(settings.WindowWidth, settings.WindowHeight, settings.DataDir, settings.AssetsDir,
            device: new SystemDeviceInfo(() => 0), frameTime: settings.FixedFrameTime ?? 1f / 60f,
            createGame: h => CreateGame(settings, h), logToConsole: true);
    }
}
