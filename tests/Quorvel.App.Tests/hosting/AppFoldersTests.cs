/*
 * Covers where the app keeps its files: the four folders worked out from the XDG variables or from
 * one data folder, config.json read from the config folder, and OldPlaces.Move taking files out of
 * the old all-in-one layout. The move tests lay out files with Write under folders that Xdg places
 * in a temporary root, run the move, then compare Snapshot results to show that repeating it
 * changes nothing. The root belongs to one test and is deleted with all its contents in Dispose.
 */
using Quorvel.App.Hosting;

namespace Quorvel.App.Tests.Hosting;

public sealed class AppFoldersTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-folders-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [Theory]
    // XDG_DATA_HOME, XDG_CONFIG_HOME, XDG_CACHE_HOME, XDG_STATE_HOME ("" empty, null unset) → data, config, cache, logs
    // (a leading "~" stands for home)
    [InlineData(null, null, null, null, "~/.local/share/quorvel", "~/.config/quorvel", "~/.cache/quorvel", "~/.local/state/quorvel/logs")]
    [InlineData("/d", "/c", "/k", "/s", "/d/quorvel", "/c/quorvel", "/k/quorvel", "/s/quorvel/logs")]
    [InlineData("/d", null, "/k", null, "/d/quorvel", "~/.config/quorvel", "/k/quorvel", "~/.local/state/quorvel/logs")]
    // Empty and relative values are not taken (the base directory rules).
    [InlineData("", "relative/config", "", "./state", "~/.local/share/quorvel", "~/.config/quorvel", "~/.cache/quorvel", "~/.local/state/quorvel/logs")]
    public void The_folders_follow_the_xdg_variables(string? data, string? config, string? cache, string? state,
        string wantData, string wantConfig, string wantCache, string wantLogs)
    {
        const string home = "/home/ana";
        var vars = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_CACHE_HOME"] = cache, ["XDG_STATE_HOME"] = state,
        };
        // Variables and home are passed in instead of being read from the process, so the rows
        // give the same result on any machine. A null in the dictionary comes back as null, which
        // stands for an unset variable.
        var folders = AppFolders.FromEnvironment(n => vars.GetValueOrDefault(n), home);
        // Drops the "~" but keeps the slash after it: "~/.cache/quorvel" becomes
        // "/home/ana/.cache/quorvel", while "/d/quorvel" passes through unchanged.
        static string Home(string p) => p.StartsWith('~') ? home + p[1..] : p;
        // Compares a newly built AppFolders with the result, which relies on value equality; the
        // arguments run data, config, cache, logs.
        Assert.Equal(new AppFolders(Home(wantData), Home(wantConfig), Home(wantCache), Home(wantLogs)), folders);
    }

    [Fact]
    public void Data_dir_keeps_everything_in_its_one_folder_and_the_log_goes_there()
    {
        var dir = Path.Combine(_root, "one");
        Assert.Equal(new AppFolders(dir, dir, Path.Combine(dir, "cache"), Path.Combine(dir, "logs")), AppFolders.InOne(dir));
        // Settings made with a data folder alone (as --data-dir and the tests make them) keep that layout.
        Assert.Equal(AppFolders.InOne(dir), new AppSettings { DataDir = dir }.Places);
    }

    [Fact]
    public void Config_json_is_read_from_the_config_folder()
    {
        // Data and config are different folders, and the file is written only to config. A merge
        // that looked in the data folder would find no config.json there and miss the ffmpeg path.
        var folders = new AppFolders(Path.Combine(_root, "data"), Path.Combine(_root, "config"), Path.Combine(_root, "cache"), Path.Combine(_root, "logs"));
        Directory.CreateDirectory(folders.Config);
        File.WriteAllText(Path.Combine(folders.Config, "config.json"), """{ "ffmpeg": "/opt/ffmpeg/bin/ffmpeg" }""");
        var merged = AppSettingsFile.Merge(new AppSettings { DataDir = folders.Data, Folders = folders });
        Assert.Equal("/opt/ffmpeg/bin/ffmpeg", merged.FfmpegPath);
    }

    [Fact]
    public void Old_files_move_once_to_their_new_places_and_nothing_is_lost()
    {
        var folders = Xdg();
        // What an earlier version left: everything in the data folder.
        Write(folders.Data, "config.json", "{ \"webHost\": \"https://example.org\" }");
        Write(folders.Data, "cache/music/track01-abc.pcm16", "pcm");
        Write(folders.Data, "logs/quorvel.log", "old log");
        Write(folders.Data, "logs/quorvel.log.1", "older log");
        Write(folders.Data, "settings.json", "{}");
        Write(folders.Data, "recordings/dance.mp4", "video");

        var report = OldPlaces.Move(folders);

        // The report has one line per place, not per file: four files move, but the two logs share
        // a line, which leaves config, cache and logs.
        Assert.Equal(3, report.Count);
        Assert.All(report, line => Assert.StartsWith("Moved ", line, StringComparison.Ordinal));
        Assert.Equal("{ \"webHost\": \"https://example.org\" }", File.ReadAllText(Path.Combine(folders.Config, "config.json")));
        Assert.Equal("pcm", File.ReadAllText(Path.Combine(folders.Cache, "music/track01-abc.pcm16")));
        Assert.Equal("old log", File.ReadAllText(Path.Combine(folders.Logs, "quorvel.log")));
        Assert.Equal("older log", File.ReadAllText(Path.Combine(folders.Logs, "quorvel.log.1")));
        // The data folder keeps its own files and loses only what moved.
        Assert.Equal("{}", File.ReadAllText(Path.Combine(folders.Data, "settings.json")));
        Assert.Equal("video", File.ReadAllText(Path.Combine(folders.Data, "recordings/dance.mp4")));
        // Path.Exists is true for directories as well as files, so the emptied cache and logs
        // folders must be gone too, not just their contents.
        Assert.False(Path.Exists(Path.Combine(folders.Data, "config.json")));
        Assert.False(Path.Exists(Path.Combine(folders.Data, "cache")));
        Assert.False(Path.Exists(Path.Combine(folders.Data, "logs")));

        // With nothing left in the old places, a second move must report nothing and leave every
        // path and file content as it was.
        var before = Snapshot();
        Assert.Empty(OldPlaces.Move(folders));
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_file_already_at_its_new_place_is_kept_and_the_old_one_stays_where_it_was()
    {
        var folders = Xdg();
        Write(folders.Data, "config.json", "old");
        Write(folders.Config, "config.json", "new");
        // Clashes are settled file by file, not by folder: quorvel.log exists on both sides and
        // stays put, while quorvel.log.1 has no rival and moves in beside the new log.
        Write(folders.Data, "logs/quorvel.log", "old log");
        Write(folders.Data, "logs/quorvel.log.1", "older log");
        Write(folders.Logs, "quorvel.log", "new log");

        var report = OldPlaces.Move(folders);

        Assert.Equal("new", File.ReadAllText(Path.Combine(folders.Config, "config.json")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(folders.Data, "config.json")));
        Assert.Equal("new log", File.ReadAllText(Path.Combine(folders.Logs, "quorvel.log")));
        Assert.Equal("old log", File.ReadAllText(Path.Combine(folders.Data, "logs/quorvel.log")));
        Assert.Equal("older log", File.ReadAllText(Path.Combine(folders.Logs, "quorvel.log.1")));
        Assert.Contains(report, l => l.StartsWith("Left 1 file in " + Path.Combine(folders.Data, "config.json"), StringComparison.Ordinal));
        Assert.Contains(report, l => l.StartsWith("Moved 1 file from " + Path.Combine(folders.Data, "logs"), StringComparison.Ordinal));

        // Two old files are still in the data folder, so the second run meets the same clashes
        // again. Only the tree is compared; this test does not pin what the second report says.
        var before = Snapshot();
        OldPlaces.Move(folders);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Xdg_folders_that_point_into_the_data_folder_move_nothing()
    {
        var data = Path.Combine(_root, "share", "quorvel");
        // Config and cache are already at their old places, and the new logs folder lies inside
        // the old one. Moving "logs" into "logs/more" would put a folder into its own child, so
        // the files must stay where they are.
        var folders = new AppFolders(data, data, Path.Combine(data, "cache"), Path.Combine(data, "logs", "more"));
        Write(data, "config.json", "{}");
        Write(data, "cache/music/t.pcm16", "pcm");
        Write(data, "logs/quorvel.log", "log");
        var before = Snapshot();

        Assert.Empty(OldPlaces.Move(folders));
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// All bases, home included, lie under the temporary root, so the moves stay inside it. Data
    /// becomes share/quorvel and logs become state/quorvel/logs, which keeps the four places apart
    /// as siblings.
    /// </summary>
    private AppFolders Xdg() => AppFolders.FromEnvironment(n => n switch
    {
        "XDG_DATA_HOME" => Path.Combine(_root, "share"),
        "XDG_CONFIG_HOME" => Path.Combine(_root, "config"),
        "XDG_CACHE_HOME" => Path.Combine(_root, "cache"),
        "XDG_STATE_HOME" => Path.Combine(_root, "state"),
        _ => null,
    }, Path.Combine(_root, "home"));

    /// <summary>
    /// The relative path may name subfolders, as in "cache/music/t.pcm16"; they are created first
    /// because WriteAllText does not make missing directories.
    /// </summary>
    private static void Write(string folder, string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Describes the whole tree as lines such as "config/quorvel/config.json=new" for a file and
    /// "config/quorvel/" for a folder, so changed text, moved files and stray empty folders all
    /// show up. Sorting is needed because the file system promises no order.
    /// </summary>
    private List<string> Snapshot() =>
        Directory.GetFileSystemEntries(_root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(_root, p) + (File.Exists(p) ? "=" + File.ReadAllText(p) : "/"))
            .Order(StringComparer.Ordinal).ToList();
}
