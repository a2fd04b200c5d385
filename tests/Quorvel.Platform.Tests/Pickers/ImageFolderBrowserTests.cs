using Quorvel.Platform.Pickers;

namespace Quorvel.Platform.Tests.Pickers;

public sealed class ImageFolderBrowserTests : IDisposable
{
    private readonly string _base = Path.Combine(Path.GetTempPath(), "quorvel-browse-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;
    private readonly string _outside;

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
        Assert.Equal(["art", "Zoo", "A.PNG", "b.png"], b.Entries.Select(e => e.Name));
        b.ShowAllImages = true;
        Assert.Equal(["art", "Zoo", "A.PNG", "b.png", "c.jpg"], b.Entries.Select(e => e.Name));
        Assert.Equal("Pictures", b.Location);
    }

    [Theory]
    [InlineData("beach_10.png beach_2.png beach_1.png", "beach_1.png beach_2.png beach_10.png")]
    [InlineData("IMG_0100.png img_20.png IMG_3.png", "IMG_3.png img_20.png IMG_0100.png")]
    [InlineData("b2c10.png b2c9.png b10c1.png", "b2c9.png b2c10.png b10c1.png")]
    [InlineData("x007.png x7.png x07.png", "x007.png x07.png x7.png")]
    [InlineData("a.png 99999999999999999999999.png 1.png", "1.png 99999999999999999999999.png a.png")]
    public void Pictures_are_in_natural_name_order(string files, string expected)
    {
        foreach (var f in files.Split(' ')) Touch(f);
        Assert.Equal(expected.Split(' '), Browser().Entries.Select(e => e.Name));
    }

    [Fact]
    public void Links_and_dot_dot_never_lead_out_of_the_root()
    {
        File.CreateSymbolicLink(Path.Combine(_root, "leak.png"), Path.Combine(_outside, "secret.png"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "Elsewhere"), _outside);
        var inside = Touch(Path.Combine("Trips", "beach.png"));

        var b = Browser();
        Assert.Equal(["Trips"], b.Entries.Select(e => e.Name));
        Assert.False(b.IsPickable(Path.Combine(_root, "leak.png")));
        Assert.False(b.IsPickable(Path.Combine(_root, "..", "Private", "secret.png")));
        Assert.False(b.Open(new BrowseEntry("Elsewhere", Path.Combine(_root, "Elsewhere"), true)));
        Assert.False(b.Open(new BrowseEntry("..", Path.Combine(_root, ".."), true)));
        Assert.True(b.IsPickable(inside));

        Assert.True(b.Open(b.Entries[0]));
        Assert.Equal("Pictures / Trips", b.Location);
        Assert.True(b.CanGoUp);
        b.GoUp();
        b.GoUp();
        Assert.Equal(_root, b.CurrentFolder);
        Assert.False(b.CanGoUp);
    }
}
