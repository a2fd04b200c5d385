using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.Hosting;

/// <summary>Runs a game without a window: a manual clock with a fixed frame time, scripted input, a software framebuffer.</summary>
public sealed class HeadlessHost : IGameHost
{
    private readonly Func<HeadlessHost, Game> _createGame;

    /// <param name="createGame">Makes the host's game (again on <see cref="Restart"/>); by default a bare game on the host's parts.</param>
    public HeadlessHost(int width = 1080, int height = 1920, string? dataFolder = null, string? assetsFolder = null,
        IDeviceInfo? device = null, float frameTime = 1f / 60f, Func<HeadlessHost, Game>? createGame = null, bool logToConsole = false)
    {
        Graphics = new SoftwareGraphicsBackend(width, height);
        Input = new ScriptedInput();
        System = new RecordingSystemServices();
        Device = device ?? new FixedDeviceInfo();
        LogToConsole = logToConsole;
        OwnsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "quorvel-test-" + Guid.NewGuid().ToString("N"));
        AssetsFolder = assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets");
        FrameTime = frameTime;
        _createGame = createGame ?? (h => Game.Create(GameOptions.For(h, h.DataFolder, h.AssetsFolder)));
        Game = _createGame(this);
    }

    public Game Game { get; private set; }
    public SoftwareGraphicsBackend Graphics { get; }
    public ScriptedInput Input { get; }
    public RecordingSystemServices System { get; }
    public IDeviceInfo Device { get; }
    public bool LogToConsole { get; }
    public string DataFolder { get; }
    public string AssetsFolder { get; }
    private bool OwnsDataFolder { get; }
    public float FrameTime { get; set; }

    IGraphicsBackend IGameHost.Graphics => Graphics;
    IAudioSink? IGameHost.AudioSink => null;
    ISystemServices? IGameHost.System => System;
    IDeviceInfo? IGameHost.Device => Device;
    IClipboard? IGameHost.Clipboard => null;

    /// <summary>Nothing to join: the headless host has no clipboard or keys of its own.</summary>
    public void Attach(Game game) { }

    /// <summary>Runs one frame of <see cref="FrameTime"/> seconds, or of the given length.</summary>
    public void Step(float? seconds = null) => Game.Step(seconds ?? FrameTime);

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(double seconds)
    {
        double end = Game.Time.UnscaledTimeSinceStart + seconds - 1e-9;
        while (Game.Time.UnscaledTimeSinceStart < end) Step();
    }

    /// <summary>Steps <paramref name="game"/> by <see cref="FrameTime"/> until <paramref name="shouldQuit"/> says so.</summary>
    public void Run(Game game, Func<bool> shouldQuit)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(shouldQuit);
        while (!shouldQuit()) game.Step(FrameTime);
    }

    /// <summary>Runs frames until the condition holds or the game time runs out; true when it held.</summary>
    /// <remarks>Game time only: waits on background work use <see cref="StepUntil(Func{bool}, double)"/>.</remarks>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        double end = Game.Time.UnscaledTimeSinceStart + maxSeconds;
        while (!condition())
        {
            if (Game.Time.UnscaledTimeSinceStart >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>
    /// Runs frames until the condition holds or <paramref name="realSeconds"/> of real time have passed; true when
    /// it held. For waits on background work (file reads, decoding, ffmpeg), which takes real time however short
    /// the game's frames are.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 20) => StepUntil(condition, realSeconds, () => Step());

    /// <summary>
    /// Steps <paramref name="game"/> (on any host, the window's too) by <paramref name="frameSeconds"/> until the
    /// condition holds or <paramref name="realSeconds"/> of real time have passed; true when it held.
    /// </summary>
    public static bool StepUntil(Game game, Func<bool> condition, double realSeconds, float frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(game);
        return StepUntil(condition, realSeconds, () => game.Step(frameSeconds));
    }

    private static bool StepUntil(Func<bool> condition, double realSeconds, Action step)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = global::System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) return false;
            step();
            // Leaves the processor to the background work when there are fewer cores than threads.
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>Ends the game and makes a new one on the same data folder, as a restart of the app would.</summary>
    public void Restart()
    {
        Game.Dispose();
        Game = _createGame(this);
    }

    public void Dispose()
    {
        Game.Dispose();
        if (OwnsDataFolder)
        {
            try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
