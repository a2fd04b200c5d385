/*
 * Checks how TrackCache keeps a track's 16-bit samples as a file below a data folder, using a real
 * temporary directory. The tests arrange the folder or the reported free space first, then compare
 * what TryWrite, Has and TryRead answer with what is on disk. xUnit makes a new instance per test
 * case, so each case gets its own directory, which Dispose deletes.
 */
using Quorvel.App.Content.Music;
using Quorvel.App.Music;

namespace Quorvel.App.Tests.Music;

public sealed class TrackCacheTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quorvel-trackcache-").FullName;
    private const int Track = 2;

    public void Dispose() => Directory.Delete(_data, true);

    private static short[] Samples()
    {
        var s = new short[MusicLibrary.Track(Track).FrameCount * MusicLibrary.Channels];
        // The cast keeps the low 16 bits, so the values wrap and turn negative too: i = 5 gives
        // 39595, stored as -25941. Repeated calls give equal arrays, which lets the tests compare
        // against a fresh one.
        for (int i = 0; i < s.Length; i++) s[i] = (short)(i * 7919);
        return s;
    }

    [Fact]
    public void A_written_track_reads_back_the_same_and_replaces_the_files_of_other_builds()
    {
        var cache = new TrackCache(_data);
        Directory.CreateDirectory(cache.Folder);
        var stale = Path.Combine(cache.Folder, $"track{Track:00}-0000000000000000.pcm16");
        File.WriteAllText(stale, "an older build's samples");
        // A different track number, so the clean-up after writing track 2 must leave it alone.
        var other = Path.Combine(cache.Folder, "track03-0000000000000000.pcm16");
        File.WriteAllText(other, "another track");

        Assert.True(cache.TryWrite(Track, Samples()));

        Assert.True(cache.Has(Track));
        Assert.Equal(Samples(), cache.TryRead(Track));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(other));
    }

    [Theory]
    [InlineData(TrackCache.KeepFreeBytes * 4, true)]
    [InlineData(TrackCache.KeepFreeBytes + 1024, false)]
    [InlineData(1024L * 1024, false)]
    public void A_track_is_written_only_when_the_disk_keeps_room_and_is_written_again_once_missing(long freeBytes, bool written)
    {
        // The delegate supplies the free space, so no disk has to be filled. With KeepFreeBytes +
        // 1024 the write is refused because a whole track takes more than the spare 1024 bytes.
        var cache = new TrackCache(_data, _ => freeBytes);
        Assert.Equal(written, cache.TryWrite(Track, Samples()));
        Assert.Equal(written, cache.Has(Track));
        if (!written)
        {
            Assert.False(Directory.Exists(cache.Folder) && Directory.EnumerateFileSystemEntries(cache.Folder).Any());
            return;
        }
        File.Delete(cache.PathOf(Track));
        Assert.False(cache.Has(Track));
        Assert.True(cache.TryWrite(Track, Samples()));
        Assert.Equal(Samples(), cache.TryRead(Track));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("long")]
    [InlineData("fifo")]
    [InlineData("missing")]
    public async Task A_file_that_is_not_the_whole_track_is_not_used(string kind)
    {
        if (kind == "fifo" && !OperatingSystem.IsLinux()) return;
        var cache = new TrackCache(_data);
        Directory.CreateDirectory(cache.Folder);
        var path = cache.PathOf(Track);
        // Two bytes per sample, so the short and long files are off by exactly one sample.
        var good = Samples().Length * 2;
        switch (kind)
        {
            case "short": File.WriteAllBytes(path, new byte[good - 2]); break;
            case "long": File.WriteAllBytes(path, new byte[good + 2]); break;
            case "fifo": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
        }

        // Opening a fifo for reading blocks until a writer comes. Running on another thread with a
        // time limit turns such a hang into a failed test.
        var read = await Task.Run(() => (cache.Has(Track), cache.TryRead(Track))).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal((false, null), read);
    }
}
