/*
 * Checks how GalleryWriter saves a video into a folder: the name it picks, the album names it
 * refuses and what remains after a failure. Each test works below its own temporary root, with a
 * small source file made there, and looks at the disk after SaveVideoAsync.
 */
using Quorvel.Platform.Sharing;

namespace Quorvel.Platform.Tests.Sharing;

public sealed class GalleryWriterTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-gallery-").FullName;

    private string Source(string name = "dance.mp4", byte fill = 7)
    {
        var path = Path.Combine(_root, name);
        File.WriteAllBytes(path, Enumerable.Repeat(fill, 100_000).ToArray());
        return path;
    }

    [Fact]
    public async Task Each_save_gets_a_new_name_never_overwrites_and_keeps_the_apps_copy()
    {
        var videos = Path.Combine(_root, "Videos");
        // A fixed clock gives both saves the same base name. That name is already taken, so the
        // first save gets "-2" and the second "-3".
        var stamp = new DateTime(2026, 12, 23, 8, 0, 0);
        var writer = new GalleryWriter(videos, "Quorvel", () => stamp);
        // What the user already has under the first name stays untouched.
        Directory.CreateDirectory(videos);
        var theirs = Path.Combine(videos, "Quorvel-2026-12-23-080000.mp4");
        File.WriteAllBytes(theirs, [1, 2, 3]);
        var source = Source();

        var first = await writer.SaveVideoAsync(source, "", copy: true);
        var second = await writer.SaveVideoAsync(source, "", copy: true);

        Assert.Equal(Path.Combine(videos, "Quorvel-2026-12-23-080000-2.mp4"), first);
        Assert.Equal(Path.Combine(videos, "Quorvel-2026-12-23-080000-3.mp4"), second);
        Assert.Equal(new byte[] { 1, 2, 3 }, await File.ReadAllBytesAsync(theirs));
        Assert.Equal(await File.ReadAllBytesAsync(source), await File.ReadAllBytesAsync(first));
        // With copy set to true the source must survive the save.
        Assert.True(File.Exists(source));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    public async Task An_album_is_one_plain_folder_name(string album)
    {
        var writer = new GalleryWriter(Path.Combine(_root, "Videos"));
        await Assert.ThrowsAsync<ArgumentException>(() => writer.SaveVideoAsync(Source(), album, copy: true));
        // "../escape" joined to the Videos folder would resolve to this path, so its absence shows
        // that the name was refused before a folder was made.
        Assert.False(Directory.Exists(Path.Combine(_root, "escape")));
    }

    [Fact]
    public async Task A_missing_video_fails_and_leaves_no_file_behind()
    {
        var videos = Path.Combine(_root, "Videos");
        var writer = new GalleryWriter(videos);
        await Assert.ThrowsAsync<FileNotFoundException>(() => writer.SaveVideoAsync(Path.Combine(_root, "gone.mp4"), "", copy: true));
        // Either outcome passes: the folder was never created, or it exists and holds no partial
        // file.
        Assert.True(!Directory.Exists(videos) || Directory.GetFiles(videos).Length == 0);
    }

    public void Dispose() => Directory.Delete(_root, true);
}
