/*
 * Checks ImageFolderBrowser on real folders: what it lists, in which order, and how it moves
 * between folders. Each test fills a temporary "Pictures" place, opens a browser on it and
 * compares entry names, the current folder and the displayed location. A sibling folder outside
 * that place is the target for going up and for following a link. The last test builds the list of
 * places itself and opens one of them.
 */
using Quorvel.Platform.Pickers;

namespace Quorvel.Platform.Tests.Pickers;

public sealed class ImageFolderBrowserTests : IDisposable
{
    private readonly string _base = Path.Combine(Path.GetTempPath(), "quorvel-browse-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;
    private readonly string _outside;

    /// <summary>
    /// Private lies beside Pictures, not below it, so its file can be listed only by leaving the
    /// place or following a link.
    /// </summary>
    public ImageFolderBrowserTests()
    {
        _root = Directory.CreateDirectory(Path.Combine(_base, "Pictures")).FullName;
        _outside = Directory.CreateDirectory(Path.Combine(_base, "Private")).FullName;
        File.WriteAllBytes(Path.Combine(_outside, "secret.png"), [0]);
    }

    public void Dispose() => Directory.Delete(_base, recursive: true);

    private string Touch(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0]);
        return path;
    }

    /// <summary>
    /// The MIME type sets the requested filter, but a new browser still starts with all images
    /// shown.
    /// </summary>
    private ImageFolderBrowser Browser(string mime = "image/png") => new([new BrowseRoot("Pictures", _root)], ImageFileFilter.FromMime(mime));

    [Fact]
    public void Folders_come_first_then_pictures_of_the_kind_by_name_without_hidden_entries()
    {
        Touch("b.png");
        Touch("A.PNG");
        Touch("c.jpg");
        Touch(".hidden.png");
        Touch("notes.txt");
        Directory.CreateDirectory(Path.Combine(_root, "Zoo"));
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        Directory.CreateDirectory(Path.Combine(_root, ".cache"));

        var b = Browser();
        Assert.Equal(["All images", "PNG images"], b.Filters.Select(f => f.Label));
        Assert.True(b.ShowAllImages, "all images on first open");
        // Case does not count in the order: by character code "Zoo" would come before "art".
        // Turning ShowAllImages off below drops c.jpg from the same browser without reopening the
        // folder.
        Assert.Equal(["art", "Zoo", "A.PNG", "b.png", "c.jpg"], b.Entries.Select(e => e.Name));
        b.ShowAllImages = false;
        Assert.Equal(["art", "Zoo", "A.PNG", "b.png"], b.Entries.Select(e => e.Name));
        Assert.Equal("Pictures", b.Location);
    }

    /// <summary>
    /// Runs of digits compare as numbers, so beach_2 precedes beach_10, and in b2c9 and b2c10 the
    /// second run decides. Equal values put more leading zeros first: x007, x07, x7. The 23-digit
    /// name is too large for a 64-bit integer and must still sort after 1.
    /// </summary>
    [Theory]
    [InlineData("beach_10.png beach_2.png beach_1.png", "beach_1.png beach_2.png beach_10.png")]
    [InlineData("IMG_0100.png img_20.png IMG_3.png", "IMG_3.png img_20.png IMG_0100.png")]
    [InlineData("b2c10.png b2c9.png b10c1.png", "b2c9.png b2c10.png b10c1.png")]
    [InlineData("x007.png x7.png x07.png", "x007.png x07.png x7.png")]
    [InlineData("a.png 99999999999999999999999.png 1.png", "1.png 99999999999999999999999.png a.png")]
    public void Pictures_are_in_natural_name_order(string files, string expected)
    {
        foreach (var f in files.Split(' ')) Touch(f);
        var b = Browser();
        b.ShowAllImages = false;
        Assert.Equal(expected.Split(' '), b.Entries.Select(e => e.Name));
    }

    [Fact]
    public void Up_goes_above_the_place_to_the_top_of_the_file_system_and_links_are_followed()
    {
        Directory.CreateSymbolicLink(Path.Combine(_root, "Elsewhere"), _outside);
        var inside = Touch(Path.Combine("Trips", "beach.png"));

        var b = Browser();
        Assert.Equal(["Elsewhere", "Trips"], b.Entries.Select(e => e.Name));
        // The file is in Trips, which has not been opened yet, so being pickable does not depend
        // on the current folder.
        Assert.True(b.IsPickable(inside));
        Assert.True(b.Open(b.Entries[1]));
        Assert.Equal("Pictures / Trips", b.Location);
        b.GoUp();
        Assert.Equal(_root, b.CurrentFolder);
        Assert.True(b.CanGoUp, "above the place too");
        b.GoUp();
        Assert.Equal(_base, b.CurrentFolder);
        // Above the place no root applies, so the location changes from a label such as "Pictures
        // / Trips" to the full path.
        Assert.Null(b.CurrentRoot);
        Assert.Equal(_base, b.Location);
        Assert.Equal(["Pictures", "Private"], b.Entries.Select(e => e.Name));
        while (b.CanGoUp) b.GoUp();
        // The loop ends only when CanGoUp turns false, which must happen at the file system's
        // root.
        Assert.Equal(Path.GetPathRoot(_base), b.CurrentFolder);

        b.OpenRoot(b.Roots[0]);
        // Entry 0 is the link Elsewhere; opening it makes the link's target the current folder,
        // not the path through the link.
        Assert.True(b.Open(b.Entries[0]));
        Assert.Equal(_outside, b.CurrentFolder);
        Assert.Equal(["secret.png"], b.Entries.Select(e => e.Name));
    }

    [Fact]
    public void The_places_are_pictures_home_desktop_downloads_then_drives_each_once_when_there()
    {
        string Dir(string name) => Directory.CreateDirectory(Path.Combine(_base, name)).FullName;
        var home = Dir("home");
        var downloads = Dir(Path.Combine("home", "Downloads"));
        var usb = Dir("usb");

        // The arguments are home, pictures, desktop, downloads and drives, while the result lists
        // pictures before home.
        var places = ImageFolderBrowser.Places(home, _root, home, downloads, [new BrowseRoot("usb", usb), new BrowseRoot("gone", Path.Combine(_base, "gone"))]);

        // The desktop folder set to the home folder is listed once; a drive that is not there is left out.
        Assert.Equal(["Pictures", "Home", "Downloads", "usb"], places.Select(p => p.Label));
        Assert.Equal([_root, home, downloads, usb], places.Select(p => p.Path));
        var b = new ImageFolderBrowser(places, ImageFileFilter.FromMime("image/png"));
        b.OpenRoot(b.Roots[2]);
        // Downloads also lies inside Home; the location is named after the place that was opened,
        // not "Home / Downloads".
        Assert.Equal("Downloads", b.Location);
    }
}
