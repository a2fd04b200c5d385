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
public static partial class AdServerHost
{
    /// <summary>
    /// Compared by whole segments and case: "/assets/a.css" matches, "/assetsold" and "/Assets"
    /// don't.
    /// </summary>
    private static readonly string[] PageFolders = ["/ovd", "/publi", "/assets"];

    /// <summary>Opens the database (migrating it and importing the sample data when empty) and builds the app; not started.</summary>
    public static async Task<WebApplication> BuildAsync(ServerOptions options, CancellationToken ct = default)
    {
        CheckOptions(options);
        // The settings never change under a running server: no watcher on its folder for them.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.ContentRoot, Args = ["--hostBuilder:reloadConfigOnChange=false"] });
        ConfigureListening(builder, options);
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.ShutdownTimeout);
        if (options.NotifySystemd) builder.Services.AddSystemd();
        var refusals = new RefusalCounts(options.Time);
        ConfigureLogging(builder, options, refusals);
        if (options.Metrics) builder.AddServerMetrics();
        builder.AddServerHealth();

        var (db, key) = await OpenDatabaseAsync(options, ct);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new ReportKey(key));
        builder.Services.AddSingleton(refusals);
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
        var logs = app.Services.GetRequiredService<ILoggerFactory>();
        refusals.Start(logs.CreateLogger(typeof(RefusalCounts).FullName!));
        if (options.KnownProxies.Count > 0 && options.PublicUrl is null)
            logs.CreateLogger(typeof(AdServerHost).FullName!).LogWarning(
                "Behind --known-proxy without --public-url: the feed's creative addresses name this server's own address, not the proxy's");
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            refusals.Dispose();
            db.DisposeAsync().AsTask().GetAwaiter().GetResult();
        });
        UsePipeline(app, options);
        app.MapGet("/health", () => "ok");
        app.MapServerHealth();
        if (options.Metrics) app.MapServerMetrics();
        AppConfigEndpoint.Map(app);
        CampaignFeedEndpoint.Map(app);
        InstallEndpoint.Map(app);
        PageEventEndpoint.Map(app);
        SocialEventEndpoint.Map(app);
        ExchangeEndpoints.Map(app);
        ReportPage.Map(app);
        return app;
    }

    /// <summary>Opens and migrates the database (nothing else: --migrate-only, --backup).</summary>
    public static async Task<Database> OpenMigratedAsync(ServerOptions options, CancellationToken ct = default)
    {
        // The data folder is made on PostgreSQL too: the server's files have one known place.
        DataFolder.Create(options.DataDir);
        var db = Database.Open(options);
        try
        {
            await Migrations.ApplyAsync(db, Path.Combine(options.ContentRoot, "sample"), ct);
            await Retention.PruneAsync(db, ct);
            return db;
        }
        catch
        {
            await db.DisposeAsync();
            throw;
        }
    }

    /// <summary>The database and the report key: the one given, else the data folder's (SQLite) or the
    /// database's, which every instance on one PostgreSQL shares.</summary>
    private static async Task<(Database Db, string Key)> OpenDatabaseAsync(ServerOptions options, CancellationToken ct)
    {
        var db = await OpenMigratedAsync(options, ct);
        try
        {
            var key = options.ReportKey is { Length: > 0 } given ? given
                : db.Dialect == Dialect.Postgres ? await ReportKeyStore.FromDatabaseAsync(db, ct)
                : ReportKeyStore.FromDataFolder(options.DataDir);
            return (db, key);
        }
        catch
        {
            await db.DisposeAsync();
            throw;
        }
    }

    private static void CheckOptions(ServerOptions options)
    {
        foreach (var url in options.Urls) CheckUrl(url, behindProxy: options.KnownProxies.Count > 0);
        if (options.PublicUrl is { } pub && !(Uri.TryCreate(pub, UriKind.Absolute, out var pu) && pu.Scheme is "http" or "https"))
            throw new ArgumentException($"--public-url '{pub}' is not an http(s) address");
        if (options.ReportKey is { } k && ReportKeyStore.Problem(k, "the report key") is { } problem) throw new ArgumentException(problem);
        if (options.RateLimitPerSecond < 0) throw new ArgumentException("--rate-limit cannot be negative");
    }

    /// <summary>Every request's way in: logged, checked for its transport and proxy, guarded, then the pages and endpoints.</summary>
    private static void UsePipeline(WebApplication app, ServerOptions options)
    {
        app.UseMiddleware<RequestLog>();
        if (options.KnownProxies.Count > 0)
        {
            app.UseMiddleware<PlainHttpGuard>();
            app.UseForwardedHeaders();
        }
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
    }

    /// <summary>Our pages, styles and scripts are UTF-8; saying so spares browsers a guess.</summary>
    private static FileExtensionContentTypeProvider PageTypes()
    {
        // Starts from the framework's built-in table and replaces four entries, so images and
        // other known types keep their usual content type.
        var types = new FileExtensionContentTypeProvider();
        foreach (var (ext, type) in new[] { (".html", "text/html"), (".css", "text/css"), (".js", "text/javascript"), (".json", "application/json") })
            types.Mappings[ext] = type + "; charset=utf-8";
        return types;
    }

    /// <summary>
    /// Gives each remote IP address its own token bucket; connections without an address share
    /// "unknown", and a rate of zero or less switches limiting off. With perSecond = 5 a client may
    /// send 10 requests at once and then 5 per second. Nothing is queued, so a request without a
    /// token is rejected immediately.
    /// </summary>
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
