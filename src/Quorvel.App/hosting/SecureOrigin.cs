namespace Quorvel.App.Hosting;

/// <summary>Server and web-host settings turned into the origins the app may talk to.</summary>
public static class SecureOrigin
{
    /// <summary>
    /// A host setting as an HTTPS origin: no trailing slash, "http://" raised to "https://" (plain HTTP
    /// only for loopback), a bare host name given the scheme; an unusable value falls back.
    /// </summary>
    public static string Of(string? host, string fallback)
    {
        var h = (host ?? "").Trim().TrimEnd('/');
        if (h.Length == 0) return fallback;
        if (!h.Contains("://", StringComparison.Ordinal)) h = "https://" + h;
        if (!Uri.TryCreate(h, UriKind.Absolute, out var uri) || uri.Host.Length == 0) return fallback;
        if (uri.Scheme == Uri.UriSchemeHttps) return h;
        if (uri.Scheme == Uri.UriSchemeHttp) return uri.IsLoopback ? h : "https://" + h[(uri.Scheme.Length + 3)..];
        return fallback;
    }
}
