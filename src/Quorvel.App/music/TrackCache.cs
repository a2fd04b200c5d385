using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Quorvel.App.Content.Music;
using Quorvel.Engine.IO;

namespace Quorvel.App.Music;

/// <summary>
/// Rendered tracks kept as files in the data folder ("cache/music"), so a track is synthesized once per build of
/// the scores and later read back in milliseconds instead of living in memory for the whole run. A file holds the
/// track's 16-bit samples as they are in memory (interleaved; the file never leaves the machine); its name carries a key of the scores' and the
/// synthesizer's builds, so a new build renders afresh, and files of other builds are removed.
/// </summary>
public sealed class TrackCache
{
    public const string FolderName = "music";

    private readonly string _folder;

    public TrackCache(string dataFolder) => _folder = Path.Combine(dataFolder, "cache", FolderName);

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

    /// <summary>Writes the track's file (temporary file, then rename) and removes its files of other builds; false when it could not.</summary>
    public bool TryWrite(int track, short[] samples)
    {
        var path = PathOf(track);
        var tmp = path + ".tmp";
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
}
