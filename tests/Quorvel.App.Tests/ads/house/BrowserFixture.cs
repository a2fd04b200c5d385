using Quorvel.Platform.Web;

namespace Quorvel.App.Tests.Ads.House;

/// <summary>One real Chromium shared by the house-ads tests (views start their pages in it, whether or not a test waits for them).</summary>
public sealed class BrowserFixture : IDisposable
{
    public WebBrowserHost Host { get; } = new(new WebBrowserOptions { ProfilesFolder = Path.Combine(Path.GetTempPath(), "quorvel-web-tests") });

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<BrowserFixture>
{
    public const string Name = "house ads browser";
}
