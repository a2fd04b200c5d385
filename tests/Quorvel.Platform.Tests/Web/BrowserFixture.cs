/*
 * Shares one WebBrowserHost among the test classes that join the "browser" collection, so xUnit
 * creates it once and disposes it after the last of them.
 */
using Quorvel.Platform.Web;

namespace Quorvel.Platform.Tests.Web;

/// <summary>One real Chromium for the web tests of this project, stopped when they end.</summary>
public sealed class BrowserFixture : IDisposable
{
    public BrowserFixture()
    {
        // The host is built even where no Chromium is found, so tests check Available before
        // relying on it.
        Available = ProgramLocator.Find(null, Environment.GetEnvironmentVariable("PATH"), "chromium", "chromium-browser") is not null;
        Host = new WebBrowserHost(new WebBrowserOptions { ProfilesFolder = Path.Combine(Path.GetTempPath(), "quorvel-web-tests") });
    }

    public bool Available { get; }
    public WebBrowserHost Host { get; }

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<BrowserFixture>
{
    public const string Name = "browser";
}
