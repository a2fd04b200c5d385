/*
 * Builds the game and picks how it runs: headless here, or in a window through WindowRunner. Both
 * ways keep the same order: CreateGame, an AppLoop around the game, Start for the launch scene,
 * then frames until the loop's ShouldQuit, and the result of its Finish is what Run returns.
 */
using Quorvel.App.Scenes;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;

namespace Quorvel.App.Hosting;

/// <summary>Puts the app together: the game, its services and scenes, and the loop around it.</summary>
public static class QuorvelApp
{
    public static int Run(AppSettings settings) =>
        settings.Headless ? RunHeadless(settings) : WindowRunner.Run(settings);

    /// <summary>The game with every scene registered and the app's services set, not yet started.</summary>
    public static Game CreateGame(AppSettings settings, IGraphicsBackend graphics, IInputSource? input,
        IAudioSink? sink = null, ISystemServices? system = null, IDeviceInfo? device = null)
    {
        var game = new Game(new GameOptions
        {
            DataFolder = settings.DataDir,
            AssetsFolder = settings.AssetsDir,
            Graphics = graphics,
            Input = input,
            AudioSink = sink,
            System = system,
            Device = device,
        });
        // Set before the setups run, because a setup may replace this service: EmbeddedAdServer
        // stores a copy naming its own server. Each setup is still passed the settings as given,
        // so changed values must be read from the service.
        game.Services.Set(settings);
        foreach (var setup in AppSetup.All()) setup(game, settings);
        SceneCatalog.RegisterAll(game);
        return game;
    }

    /// <summary>Opens the launch scene.</summary>
    public static void Start(Game game) => game.Scenes.LoadSceneNow(SceneNames.Launch);

    private static int RunHeadless(AppSettings settings)
    {
        var graphics = new SoftwareGraphicsBackend(settings.WindowWidth, settings.WindowHeight);
        var input = new ScriptedInput();
        using var game = CreateGame(settings, graphics, input, system: new RecordingSystemServices());
        var loop = new AppLoop(game, settings, input);
        Start(game);
        // Without a fixed frame time each step counts as 1/60 s, however long it really took.
        float dt = settings.FixedFrameTime ?? 1f / 60f;
        while (!loop.ShouldQuit) game.Step(dt);
        return loop.Finish();
    }
}
