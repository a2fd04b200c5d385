using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Platform.Video;

namespace Quorvel.App.Recording;

/// <summary>
/// At launch, removes what earlier runs left in the recordings folder: partial files of recordings a kill cut
/// short, the recorders' abandoned temporary folders, and older dance videos beyond a cap. Only the app's own
/// private folder is looked at; the copies the user saved to the Videos folder are never touched.
/// </summary>
public static class LeftoverRecordings
{
    /// <summary>
    /// Videos kept at launch, newest first: no screen of a new run shows an earlier run's video, so they only stay
    /// as a short-lived copy for a user who forgot to save one. Five dances are about 110 MB at the usual size.
    /// </summary>
    public const int KeepNewest = 5;

    /// <summary>Most bytes the kept videos may take together; HD videos count against it sooner.</summary>
    public const long KeepBytes = 200L * 1024 * 1024;

    /// <summary>How long a partial file held at launch is waited for; a recorder gives ffmpeg a minute to finish.</summary>
    public static readonly TimeSpan WriterPatience = TimeSpan.FromSeconds(70);

    /// <summary>The module's hook: runs before any scene, so before any recorder of this run starts.</summary>
    public static void Setup(Game game, AppSettings settings) => CleanUp(game);

    public static void CleanUp(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var folder = RecordingsFolder.Path(game);
        int parts = Mp4Recorder.DeleteUnfinished(folder);
        int temporary = Mp4Recorder.DeleteAbandonedTempFolders();
        int older = Cap(game, folder);
        if (parts + temporary + older > 0)
            game.Log.Info($"aaa LeftoverRecordings-1: removed {parts} unfinished recording(s), {temporary} temporary folder(s) and {older} older video(s)");        ClearWhenFree(game, folder);
    }

    /// <summary>
    /// A partial file still held at launch (an encoder of a killed run finishing, or another instance recording)
    /// is watched in the background and removed once its writer has ended, not left for the launch after.
    /// </summary>
    private static void ClearWhenFree(Game game, string folder)
    {
        var busy = Mp4Recorder.BusyUnfinished(folder);
        if (busy.Count == 0) return;
        var post = game.MainThread;
        _ = Task.Run(async () =>
        {
            int n = await Mp4Recorder.DeleteUnfinishedOnceFreeAsync(busy, WriterPatience).ConfigureAwait(false);
            if (n > 0) post.Post(() => game.Log.Info($"aaa LeftoverRecordings-3: removed {n} unfinished recording(s) once their writer had ended"));
        });
    }

    /// <summary>Deletes the videos past the newest <see cref="KeepNewest"/> or past <see cref="KeepBytes"/> together.</summary>
    private static int Cap(Game game, string folder)
    {
        FileInfo[] videos;
        try
        {
            videos = new DirectoryInfo(folder).Exists
                ? new DirectoryInfo(folder).GetFiles("*.mp4").Where(f => f.LinkTarget is null).OrderByDescending(f => f.LastWriteTimeUtc).ToArray()
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game.Log.Error("aaa LeftoverRecordings-2: the recordings folder can't be read: " + e.Message);
            return 0;
        }
        int kept = 0, deleted = 0;
        long bytes = 0;
        bool keeping = true;
        foreach (var video in videos)
        {
            // The first video past either limit goes, and every older one with it.
            keeping = keeping && kept < KeepNewest && bytes + video.Length <= KeepBytes;
            if (keeping)
            {
                kept++;
                bytes += video.Length;
            }
            else if (RecordingsFolder.TryDelete(game, video.FullName))
            {
                deleted++;
            }
        }
        return deleted;
    }
}
