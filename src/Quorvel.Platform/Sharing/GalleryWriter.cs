using System.Globalization;

namespace Quorvel.Platform.Sharing;

/// <summary>
/// The desktop gallery: the user's videos folder. Each save gets a new name there, so nothing the
/// user already has is ever overwritten.
/// </summary>
public sealed class GalleryWriter : IGalleryWriter
{
    private const int MaxAttempts = 1000;

    private readonly Func<DateTime> _now;

    /// <param name="videosFolder">The gallery folder; null is the user's videos folder.</param>
    /// <param name="filePrefix">First part of the new names.</param>
    /// <param name="now">The clock the names are stamped with (tests).</param>
    public GalleryWriter(string? videosFolder = null, string filePrefix = "Quorvel", Func<DateTime>? now = null)
    {
        if (string.IsNullOrEmpty(filePrefix) || !IsSafeName(filePrefix))
        {
            throw new ArgumentException("The prefix must be a plain file name part.", nameof(filePrefix));
        }
        Folder = Path.GetFullPath(videosFolder ?? UserFolders.Videos());
        FilePrefix = filePrefix;
        _now = now ?? (() => DateTime.Now);
    }

    public string Folder { get; }

    public string FilePrefix { get; }

    public async Task<string> SaveVideoAsync(string path, string album, bool copy, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var source = Path.GetFullPath(path);
        if (!File.Exists(source))
        {
            throw new FileNotFoundException("There is no video to save.", source);
        }
        var folder = AlbumFolder(album ?? "");
        Directory.CreateDirectory(folder);
        var extension = Path.GetExtension(source);
        if (extension.Length == 0 || !IsSafeName(extension[1..]))
        {
            extension = ".mp4";
        }
        var (target, stream) = ClaimName(folder, extension);
        var done = false;
        try
        {
            await using (stream.ConfigureAwait(false))
            {
                var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
                await using (input.ConfigureAwait(false))
                {
                    await input.CopyToAsync(stream, 1 << 16, cancellationToken).ConfigureAwait(false);
                }
                await stream.FlushAsync(cancellationToken).ConfigureAwait(false);
            }
            done = true;
        }
        finally
        {
            if (!done)
            {
                TryDelete(target);
            }
        }
        if (!copy)
        {
            TryDelete(source);
        }
        return target;
    }

    /// <summary>The album's folder inside the gallery; an album name is one plain folder name.</summary>
    private string AlbumFolder(string album)
    {
        var name = album.Trim();
        if (name.Length == 0)
        {
            return Folder;
        }
        if (!IsSafeName(name) || name is "." or "..")
        {
            throw new ArgumentException("An album is one plain folder name.", nameof(album));
        }
        return Path.Combine(Folder, name);
    }

    /// <summary>Creates the next free name: prefix and time, then -2, -3 … when that is taken.</summary>
    private (string Path, FileStream Stream) ClaimName(string folder, string extension)
    {
        var stamp = _now().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            var suffix = attempt == 1 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture);
            var target = Path.Combine(folder, $"{FilePrefix}-{stamp}{suffix}{extension}");
            try
            {
                // CreateNew claims the name atomically: a file that appeared meanwhile is never overwritten.
                return (target, new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true));
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
            }
        }
        throw new IOException($"No free name for the video in {folder}.");
    }

    private static bool IsSafeName(string name) =>
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\', ':']) < 0;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
