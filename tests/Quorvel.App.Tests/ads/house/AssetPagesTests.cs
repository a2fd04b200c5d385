/*
 * Checks how pages kept in the assets folder reach a web view: which names AssetPages accepts, and
 * what cargarDireccion does with a good and a refused one. Each test gets its own temporary assets
 * folder and headless host, while the browser comes from the fixture shared by the collection and
 * is registered as a service before any view is made.
 */
using Quorvel.App.Ads.House;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Web;

namespace Quorvel.App.Tests.Ads.House;

[Collection(BrowserCollection.Name)]
public sealed class AssetPagesTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("quorvel-assets-").FullName;
    private readonly HeadlessHost _h;

    public AssetPagesTests(BrowserFixture browser)
    {
        _h = new HeadlessHost(540, 960, assetsFolder: _assets);
        _h.Game.Services.Set(browser.Host);
    }

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_assets, true);
    }

    /// <summary>
    /// The folder is empty here, so the check is on the name alone. "pages/../a.html" would land
    /// back inside the folder, yet it must be refused too.
    /// </summary>
    [Theory]
    [InlineData("pages/a.html", true)]
    [InlineData("pages/../a.html", false)]
    [InlineData("../secret.html", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("c:\\x.html", false)]
    [InlineData("", false)]
    public void An_asset_name_resolves_only_inside_its_folder(string name, bool inside) =>
        Assert.Equal(inside, AssetPages.Inside(_assets, name) is not null);

    [Fact]
    public void An_asset_page_is_copied_with_its_picture_and_script_and_loaded_from_the_copy()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "promo"));
        // The blank in "my ad" makes the later address checks cover escaping.
        foreach (var ext in new[] { ".html", ".js", ".jpg" }) File.WriteAllText(Path.Combine(_assets, "promo", "my ad" + ext), ext);
        var rig = _h.Game.CreateObject("ZuNuestraController").AddComponent<ZuNuestraController>();
        var view = rig.nuevaVista("WebViewInter", ZuNuestraController.VistaInter);

        rig.cargarDireccion(view, "promo/my ad.html");
        var copies = Path.Combine(_h.Game.DataFolder, ZuNuestraController.CarpetaPaginas, "promo");
        Assert.True(File.Exists(Path.Combine(copies, "my ad.js")) && File.Exists(Path.Combine(copies, "my ad.jpg")));
        Assert.Equal("file://" + Path.Combine(copies, "my ad.html").Replace(" ", "%20", StringComparison.Ordinal), view.Url);

        rig.cargarDireccion(view, "../outside.html");
        Assert.Contains(_h.Game.Log.Recent, l => l.Text.StartsWith("aaa AssetPages-1: refused", StringComparison.Ordinal));
        // The view still holds the address of the first page, so the refused name loaded nothing.
        Assert.EndsWith("my%20ad.html", view.Url, StringComparison.Ordinal);
    }
}
