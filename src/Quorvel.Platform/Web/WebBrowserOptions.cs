namespace Quorvel.Platform.Web;

/// <summary>How the run's browser is found and started.</summary>
public sealed record WebBrowserOptions
{
    /// <summary>The Chromium program (a file, or a folder holding it); null looks on PATH.</summary>
    public string? ChromiumPath { get; init; }

    /// <summary>Where the browser's throw-away profiles go.</summary>
    public string ProfilesFolder { get; init; } = Path.Combine(Path.GetTempPath(), "quorvel-web");

    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The browser is stopped once no view has held a page for this long (the next page starts it again); null
    /// keeps it until the host stops. Its processes hold well over 100 MB of their own, a page or none.
    /// </summary>
    public TimeSpan? StopWhenUnusedFor { get; init; }

    /// <summary>The store's web site, where a page's store links ("market://details?id=…") are opened.</summary>
    public string StoreWebHost { get; init; } = LinkPolicy.DefaultStoreWebHost;

    /// <summary>Receives the browser's own lines (start, failures); called on any thread.</summary>
    public Action<string>? Log { get; init; }
}
