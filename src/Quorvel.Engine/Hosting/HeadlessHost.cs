using Quorvel.Engine.Core;
using Quorvel.Engine.Input;

namespace Quorvel.Engine.Hosting;

/// <summary>Runs a game without a window: a manual clock with a fixed frame time, scripted input, a software framebuffer.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 1080, int height = 1920, string? dataFolder = null, string? assetsFolder = null,
        IDeviceInfo? device = null, float frameTime = 1f / 60f)
    {
        Graphics = new SoftwareGraphicsBackend(width, height);
        Input = new ScriptedInput();
        System = new RecordingSystemServices();
        OwnsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "quorvel-test-" + Guid.NewGuid().ToString("N"));
        Game = new Game(new GameOptions
        {
            DataFolder = DataFolder,
            AssetsFolder = assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
            Device = device ?? new FixedDeviceInfo(),
            System = System,
            Graphics = Graphics,
            Input = Input,
        });
        FrameTime = frameTime;
    }

    public Game Game { get; private set; }
    public SoftwareGraphicsBackend Graphics { get; }
    public ScriptedInput Input { get; }
    public RecordingSystemServices System { get; }
    public string DataFolder { get; }
    private bool OwnsDataFolder { get; }
    public float FrameTime { get; set; }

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

    /// <summary>Runs frames until the condition holds or the time runs out; true when it held.</summary>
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

    /// <summary>Ends the game and starts a new one on the same data folder, as a restart of the app would.</summary>
    public void Restart()
    {
        Game.Dispose();
        Game = new Game(new GameOptions
        {
            DataFolder = DataFolder,
            AssetsFolder = Game.AssetsFolder,
            LogToConsole = false,
            Device = Game.Device,
            System = System,
            Graphics = Graphics,
            Input = Input,
        });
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
