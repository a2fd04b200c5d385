namespace Quorvel.App.Hosting;

/// <summary>
/// Where the app keeps its files. By default the desktop's places (the XDG base directories): stored settings, faces
/// and recordings in the data folder, config.json in the config folder, the rendered music in the cache and the logs
/// in the state folder. With --data-dir everything lives in that one folder.
/// </summary>
public sealed record AppFolders(string Data, string Config, string Cache, string Logs)
{
    public const string AppName = "quorvel";

    /// <summary>Everything in one folder: config.json at its top, "cache" and "logs" inside it.</summary>
    public static AppFolders InOne(string folder) =>
        new(folder, folder, Path.Combine(folder, "cache"), Path.Combine(folder, "logs"));

    /// <summary>
    /// The desktop's places from the XDG variables; one that is unset, empty or relative is ignored (the base
    /// directory rules) and its default under <paramref name="home"/> taken.
    /// </summary>
    public static AppFolders FromEnvironment(Func<string, string?> variable, string home)
    {
        ArgumentNullException.ThrowIfNull(variable);
        string Base(string name, string belowHome) =>
            variable(name) is { Length: > 0 } value && Path.IsPathFullyQualified(value) ? value : Path.Combine(home, belowHome);
        return new(
            Path.Combine(Base("XDG_DATA_HOME", ".local/share"), AppName),
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppName),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppName),
            Path.Combine(Base("XDG_STATE_HOME", ".local/state"), AppName, "logs"));
    }

    /// <summary>This user's places: the XDG ones on Linux, the one data folder elsewhere.</summary>
    public static AppFolders ForThisUser()
    {
        if (!OperatingSystem.IsLinux()) return InOne(Engine.Hosting.GameOptions.DefaultDataFolder());
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return FromEnvironment(Environment.GetEnvironmentVariable, home);
    }
}
