namespace Quorvel.App.Hosting;

/// <summary>What the command line (and the settings file in the config folder) asked for.</summary>
public sealed record AppSettings
{
    public string DataDir { get; init; } = Engine.Hosting.GameOptions.DefaultDataFolder();
    /// <summary>Where config.json, the cache and the logs are; null keeps them all in <see cref="DataDir"/>.</summary>
    public AppFolders? Folders { get; init; }
    public AppFolders Places => Folders ?? AppFolders.InOne(DataDir);
    /// <summary>What the launch moved from earlier versions' places, for the log.</summary>
    public IReadOnlyList<string> MovedAtLaunch { get; init; } = [];
    public string? AdServer { get; init; }
    public string? AnalyticsServer { get; init; }
    public string? WebHost { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public string? Script { get; init; }
    public double? ExitAfter { get; init; }
    public bool Stats { get; init; }
    /// <summary>Every log line on the console; without it only warnings and errors (the log file keeps all).</summary>
    public bool Verbose { get; init; }
    /// <summary>Runs without a window, drawing into memory (scripted runs on machines without a display).</summary>
    public bool Headless { get; init; }
    /// <summary>Every frame stands for this much time instead of the wall clock (recordings, tests).</summary>
    public float? FixedFrameTime { get; init; }
    public string? Face1 { get; init; }
    public string? Face2 { get; init; }
    /// <summary>Faces 3 to 5 of a group dance.</summary>
    public string? Face3 { get; init; }
    public string? Face4 { get; init; }
    public string? Face5 { get; init; }

    /// <summary>The face files given, by face number (1 to 5); null where none was.</summary>
    public IReadOnlyList<string?> FaceFileList => [Face1, Face2, Face3, Face4, Face5];
    public string? Photo { get; init; }
    public string? FfmpegPath { get; init; }
    public string? ChromiumPath { get; init; }
    /// <summary>The folder of OpenCV's face and eye cascades, when not the system's.</summary>
    public string? FaceCascades { get; init; }
    /// <summary>The store's web site; the app's page is found under it.</summary>
    public string StoreWebHost { get; init; } = "https://play.google.com";
    public string AssetsDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
