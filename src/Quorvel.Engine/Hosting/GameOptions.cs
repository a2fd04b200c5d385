using Quorvel.Engine.Audio;
using Quorvel.Engine.Input;
using Quorvel.Engine.Net;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.Hosting;

/// <summary>Where the game keeps its files and which platform parts it talks to.</summary>
public sealed record GameOptions
{
    /// <summary>Read-only folder of the app's assets.</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Writable folder for stored settings and recordings (and the logs, unless <see cref="LogFolder"/> says).</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>Folder of the log file; null keeps it in the data folder's "logs".</summary>
    public string? LogFolder { get; init; }

    /// <summary>Log lines also go to the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Every log line goes to the console; off, only warnings and errors do (the log file keeps everything).</summary>
    public bool ConsoleEverything { get; init; } = true;

    public IDeviceInfo? Device { get; init; }
    public ISystemServices? System { get; init; }
    public IGraphicsBackend? Graphics { get; init; }
    public IInputSource? Input { get; init; }
    public IAudioSink? AudioSink { get; init; }
    public HttpOptions? Http { get; init; }

    /// <summary>Options for a game that runs on <paramref name="host"/>, with its files in the given folders.</summary>
    public static GameOptions For(IGameHost host, string dataFolder, string assetsFolder)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new GameOptions
        {
            DataFolder = dataFolder,
            AssetsFolder = assetsFolder,
            LogToConsole = host.LogToConsole,
            Graphics = host.Graphics,
            Input = host.Input,
            AudioSink = host.AudioSink,
            System = host.System,
            Device = host.Device,
        };
    }

    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "quorvel");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quorvel");
    }
}
