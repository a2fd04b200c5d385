using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Quorvel.AdServer.Endpoints;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer;

/// <summary>Builds one server instance: Kestrel with its limits, the database, the pages and every endpoint.</summary>
public static class AdServerHost
{
    private const long MaxBodyBytes = 16 * 1024;
    private static readonly string[] PageFolders = ["/ovd", "/publi", "/assets"];

    /// <summary>Opens the database (migrating it and importing the sample data when empty) and builds the app; not started.</summary>
    public static async Task<WebApplication> BuildAsync(ServerOptions options, CancellationToken ct = default)
    {
        foreach (var url in options.Urls) CheckUrl(url);
        if (options.PublicUrl is { } pub && !(Uri.TryCreate(pub, UriKind.Absolute, out var pu) && pu.Scheme is "http" or "https"))
            throw new ArgumentException($"--public-url '{pub}' is not an http(s) address");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.ContentRoot, Args = [] });
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.UseUrls([.. options.Urls]);
        var certificate = LoadCertificate(options);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestHeaderCount = 50;
            if (certificate is not null) k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate);
        });
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.ShutdownTimeout);
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (options.Log is { } log) builder.Logging.AddProvider(new LineLoggerProvider(log));
        builder.AddServerMetrics();
        builder.AddServerHealth();

        var db = Database.Open(options);
        try
        {
            await Migrations.ApplyAsync(db, Path.Combine(options.ContentRoot, "sample"), ct);
            await Retention.PruneAsync(db, ct);
        }
        catch
        {
            await db.DisposeAsync();
            throw;
        }
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(options.ReportKey is { Length: > 0 } k ? new ReportKey(k) : ReportKey.ForDataFolder(options.DataDir));
        // The configuration and the feed are the same for everyone asking the same thing: each instance
        // keeps its answers for two seconds, so bursts of app starts read the database once.
        builder.Services.AddOutputCache(o =>
        {
            o.SizeLimit = 16 * 1024 * 1024;
            o.MaximumBodySize = 256 * 1024;
            // The answers depend on the address the request came in on, never on its Host header.
            o.AddPolicy(Policies.ShortCache, p => p.Expire(TimeSpan.FromSeconds(2)).SetVaryByQuery("*").SetVaryByHost(false)
                .VaryByValue(c => new("local", c.Connection.LocalIpAddress + " " + c.Connection.LocalPort.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.AddPolicy(Policies.PerClient, context => PerClient(context, options.RateLimitPerSecond));
        });

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(() => db.DisposeAsync().AsTask().GetAwaiter().GetResult());
        app.UseExceptionHandler(e => e.Run(context =>
        {
            // A body over the limit or cut short surfaces as a bad request while it is read.
            var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            bool bad = error is BadHttpRequestException;
            context.Response.StatusCode = error is BadHttpRequestException b ? b.StatusCode : StatusCodes.Status500InternalServerError;
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync(bad ? "bad request\n" : "server error\n");
        }));
        app.UseMiddleware<SecurityHeaders>();
        app.UseMiddleware<RefuseNul>();
        app.UseRateLimiter();
        app.UseOutputCache();
        var pages = new StaticFileOptions
        {
            // One fixed root; the provider refuses any path that leaves it, and dot files.
            FileProvider = new PhysicalFileProvider(Path.Combine(options.ContentRoot, "www"), ExclusionFilters.Sensitive),
            ServeUnknownFileTypes = false,
            ContentTypeProvider = PageTypes(),
        };
        // Only the page folders look at the disk; the endpoints' requests never do.
        app.UseWhen(c => PageFolders.Any(f => c.Request.Path.StartsWithSegments(f, StringComparison.Ordinal)), b => b.UseStaticFiles(pages));
        app.MapGet("/health", () => "ok");
        app.MapServerMetrics();
        app.MapServerHealth();
        AppConfigEndpoint.Map(app);
        CampaignFeedEndpoint.Map(app);
        InstallEndpoint.Map(app);
        PageEventEndpoint.Map(app);
        SocialEventEndpoint.Map(app);
        ExchangeEndpoints.Map(app);
        ReportPage.Map(app);
        return app;
    }

    /// <summary>Our pages, styles and scripts are UTF-8; saying so spares browsers a guess.</summary>
    private static FileExtensionContentTypeProvider PageTypes()
    {
        var types = new FileExtensionContentTypeProvider();
        foreach (var (ext, type) in new[] { (".html", "text/html"), (".css", "text/css"), (".js", "text/javascript"), (".json", "application/json") })
            types.Mappings[ext] = type + "; charset=utf-8";
        return types;
    }

    /// <summary>Plain HTTP travels in the clear, so it is for loopback only; a public address needs HTTPS.</summary>
    private static void CheckUrl(string url)
    {
        if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri))
            throw new ArgumentException($"'{url}' is not an address to listen on");
        if (uri.Scheme == Uri.UriSchemeHttps) return;
        if (uri.Scheme != Uri.UriSchemeHttp) throw new ArgumentException($"'{url}': only http and https are served");
        bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (!loopback) throw new ArgumentException($"'{url}': plain HTTP is served on loopback only; use https:// with --cert for other addresses");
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

    private static RateLimitPartition<string> PerClient(HttpContext context, int perSecond)
    {
        if (perSecond <= 0) return RateLimitPartition.GetNoLimiter("all");
        var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        return RateLimitPartition.GetTokenBucketLimiter(client, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perSecond * 2,
            TokensPerPeriod = perSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }
}
