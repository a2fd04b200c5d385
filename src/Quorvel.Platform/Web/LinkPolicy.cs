namespace Quorvel.Platform.Web;

/// <summary>Which addresses a view shows itself and which go to the system (a store app, a mail program).</summary>
public static class LinkPolicy
{
    private static readonly string[] s_inView = ["http", "https", "file", "about", "data", "blob"];

    // Browser-internal and local schemes never leave the view: the system would run or show local things.
    private static readonly string[] s_neverOutside = ["file", "javascript", "data", "blob", "about", "chrome",
        "chrome-extension", "chrome-untrusted", "devtools", "view-source", "filesystem", "ws", "wss"];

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

    /// <summary>True for the addresses a page view loads itself.</summary>
    public static bool OpensInView(string url) => Scheme(url) is { } s && s_inView.Contains(s);

    /// <summary>True for a link that only the system can open, such as "market://details?id=…" or "mailto:".</summary>
    public static bool OpensWithSystem(string url) =>
        Scheme(url) is { } s && !s_inView.Contains(s) && !s_neverOutside.Contains(s) && !s.StartsWith("chrome", StringComparison.Ordinal);

    /// <summary>A new window's address: web pages go to the system browser, other links as above.</summary>
    public static bool NewWindowOpensWithSystem(string url) =>
        Scheme(url) is "http" or "https" || OpensWithSystem(url);
}
