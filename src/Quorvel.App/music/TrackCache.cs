using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Quorvel.App.Content.Music;
using Quorvel.Engine.IO;

namespace Quorvel.App.Music;

/// <summary>
/// Rendered tracks kept as files in the cache folder ("music"), so a track is synthesized once per build of
/// the scores and later read back in milliseconds instead of living in memory for the whole run. A file holds the
/// track's 16-bit samples as they are in memory (interleaved; the file never leaves the machine); its name carries a key of the scores' and the
/// synthesizer's builds, so a new build renders afresh, and files of other builds are removed.
/// </summary>
public sealed class TrackCache
{
    public const string FolderName = "music";

    /// <summary>Room a disk keeps after a track's file is written; below it the track stays in memory (recordings need the space more).</summary>
    public const long KeepFreeBytes = 256L * 1024 * 1024;

    private readonly string _folder;
    private readonly Func<string, long?> _freeBytes;

    /// <param name="freeBytes">The free bytes of the disk holding a folder, or null when unknown (tests give their own).</param>
    public TrackCache(string cacheFolder, Func<string, long?>? freeBytes = null)
    {
        _folder = Path.Combine(cacheFolder, FolderName);
        _freeBytes = freeBytes ?? FreeBytes;
    }

    public string Folder => _folder;

    /// <summary>The build key: what the samples depend on (the scores, the synthesizer, the format).</summary>
    private static readonly string Key = MakeKey();

    private static string MakeKey()
    {
        var text = $"{typeof(MusicLibrary).Assembly.ManifestModule.ModuleVersionId}|{typeof(Quorvel.Synth.SynthFormat).Assembly.ManifestModule.ModuleVersionId}|{MusicLibrary.SampleRate}|{MusicLibrary.Channels}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
    }

    public string PathOf(int track) => Path.Combine(_folder, $"track{track:00}-{Key}.pcm16");

    private static int SampleCount(int track) => MusicLibrary.Track(track).FrameCount * MusicLibrary.Channels;

    /// <summary>True when the track's file is there, of this build and of the right length.</summary>
    public bool Has(int track)
    {
        var path = PathOf(track);
        return RegularFile.IsRegular(path) && new FileInfo(path).Length == SampleCount(track) * 2L;
    }

    /// <summary>The track's samples from its file, or null when there is no good file.</summary>
    public short[]? TryRead(int track)
    {
        var samples = new short[SampleCount(track)];
        try
        {
            var path = PathOf(track);
            RegularFile.Check(path);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length != samples.Length * 2L) return null;
            stream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return samples;
    }

    /// <summary>
    /// Writes the track's file (temporary file, then rename) and removes its files of other builds; false when it
    /// could not, or when the disk would keep less than <see cref="KeepFreeBytes"/> free. A missing file is written again on the next need.
    /// </summary>
    public bool TryWrite(int track, short[] samples)
    {
        var path = PathOf(track);
        var tmp = path + ".tmp";
        // The cache is only a speed-up: it never takes the last of a small disk from the recordings.
        if (_freeBytes(_folder) is { } free && free - samples.Length * 2L < KeepFreeBytes) return false;
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
            File.Move(tmp, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(_folder, $"track{track:00}-*.pcm16"))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception) { /* the next write replaces it */ }
            return false;
        }
    }

    /// <summary>The free bytes of the disk of <paramref name="folder"/> (or of its nearest existing parent).</summary>
    private static long? FreeBytes(string folder)
    {
        try
        {
            var dir = Path.GetFullPath(folder);
            while (!Directory.Exists(dir) && Path.GetDirectoryName(dir) is { } parent) dir = parent;
            return new DriveInfo(dir).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
