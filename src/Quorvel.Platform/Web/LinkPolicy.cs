namespace Quorvel.Platform.Web;

/// <summary>
/// Which addresses a page may hand to the system: web pages, and the store's own links turned into the
/// store's web page (a desktop has no store app). Nothing else ever leaves a view: the system's handlers
/// for other schemes (ssh, smb, apt, settings, help, even its own link opener) would run local things.
/// </summary>
public static class LinkPolicy
{
    public const string DefaultStoreWebHost = "https://play.google.com";

    // The store's links and the page of its web site that shows the same thing.
    private static readonly (string Link, string WebPath)[] s_storePages =
    [
        ("details", "/store/apps/details"),
        ("search", "/store/search"),
        ("dev", "/store/apps/dev"),
        ("developer", "/store/apps/developer"),
    ];

    // Addresses a view navigates to itself; a page's move to any other scheme is an ask to go outside.
    private static readonly string[] s_inView = ["http", "https", "file", "about", "data", "blob", "javascript"];

    /// <summary>True for the addresses a page view loads (or runs) itself.</summary>
    public static bool OpensInView(string url) => Scheme(url) is { } s && s_inView.Contains(s);

    public static string? Scheme(string url)
    {
        int colon = url.IndexOf(':');
        if (colon <= 0) return null;
        var scheme = url[..colon];
        if (!char.IsAsciiLetter(scheme[0])) return null;
        foreach (var c in scheme)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.')) return null;
        return scheme.ToLowerInvariant();
    }

    /// <summary>
    /// The address to give the system for a page's outside link, or null when none may leave the view:
    /// http and https as they are, "market://details?id=…" (and the store's other links) as the store's
    /// https page on <paramref name="storeWebHost"/>.
    /// </summary>
    public static string? OutsideAddress(string url, string storeWebHost = DefaultStoreWebHost)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        switch (Scheme(url))
        {
            case "http" or "https":
                return uri.Host.Length > 0 ? uri.AbsoluteUri : null;
            case "market":
                foreach (var (link, webPath) in s_storePages)
                    if (string.Equals(uri.Host, link, StringComparison.OrdinalIgnoreCase) && uri.AbsolutePath is "" or "/")
                        return StoreOrigin(storeWebHost) + webPath + uri.Query;
                return null;
            default:
                return null;
        }
    }

    private static string StoreOrigin(string host) =>
        Uri.TryCreate(host, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && u.Host.Length > 0
            ? u.GetLeftPart(UriPartial.Authority)
            : DefaultStoreWebHost;
}
