using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.HttpOverrides;

namespace Quorvel.AdServer;

/// <summary>Where and how an instance listens: its addresses, Kestrel's limits, TLS and the proxies it believes.</summary>
public static partial class AdServerHost
{
    private const long MaxBodyBytes = 16 * 1024;

    private static void ConfigureListening(WebApplicationBuilder builder, ServerOptions options)
    {
        if (options.ListenHandle is null) builder.WebHost.UseUrls([.. options.Urls]);
        var certificate = LoadCertificate(options);
        // TLS is set up only where a certificate is served: plain HTTP on loopback (the embedded server) spares its cost.
        if (certificate is not null) builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            if (options.ListenHandle is { } handle) k.ListenHandle(handle);
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestHeaderCount = 50;
            if (certificate is not null) k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate);
        });
        if (options.KnownProxies.Count == 0) return;
        builder.Services.Configure<ForwardedHeadersOptions>(f =>
        {
            // The client's address and the scheme it used, from the given proxies only (not even
            // loopback's by default); the Host stays this server's own.
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            f.KnownProxies.Clear();
            f.KnownIPNetworks.Clear();
            foreach (var network in options.KnownProxies) f.KnownIPNetworks.Add(network);
        });
    }

    /// <summary>Plain HTTP travels in the clear, so it is for loopback only; a public address needs HTTPS,
    /// unless a known proxy ends TLS in front of the server (<see cref="PlainHttpGuard"/> then takes
    /// plain HTTP from it alone).</summary>
    internal static void CheckUrl(string url, bool behindProxy)
    {
        if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri))
            throw new ArgumentException($"--urls '{url}' is not an address to listen on");
        if (uri.Scheme == Uri.UriSchemeHttps) return;
        if (uri.Scheme != Uri.UriSchemeHttp) throw new ArgumentException($"--urls '{url}': only http and https are served");
        bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (!loopback && !behindProxy)
            throw new ArgumentException($"--urls '{url}': plain HTTP is served on loopback only; use https:// with --cert for other addresses, or name the proxy that ends TLS with --known-proxy");
    }

    private static X509Certificate2? LoadCertificate(ServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.CertificatePath))
        {
            if (options.Urls.Any(u => u.StartsWith("https:", StringComparison.OrdinalIgnoreCase)))
                throw new ArgumentException("an https:// address needs a certificate (--cert FILE)");
            return null;
        }
        if (options.CertificateKeyPath is { Length: > 0 } keyPath)
            return X509Certificate2.CreateFromPemFile(options.CertificatePath, keyPath);
        return X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
    }
}
