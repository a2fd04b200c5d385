using System.Diagnostics.Metrics;
using Npgsql;
using OpenTelemetry.Metrics;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer;

/// <summary>
/// The server's figures for Prometheus at "/metrics": ASP.NET Core's request durations by route and
/// status (with Kestrel's connections and the rate limiter's rejections), Npgsql's command and pool
/// figures, and the storage's own (<see cref="StorageMetrics"/>).
/// </summary>
internal static class ServerMetrics
{
    public const string Path = "/metrics";

    public static void AddServerMetrics(this WebApplicationBuilder builder)
    {
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddAspNetCoreInstrumentation()
            .AddNpgsqlInstrumentation()
            .AddMeter(StorageMetrics.MeterName)
            // Each scrape reads the figures afresh; a scraper comes every few seconds at most.
            .AddPrometheusExporter(o => o.ScrapeResponseCacheDurationMilliseconds = 0));
        builder.Services.ConfigureOpenTelemetryMeterProvider((services, m) => m.AddView(OnlyThisServer(services)));
    }

    /// <summary>Meters are found by name across the process, so a second server in it (tests, an app
    /// embedding one) would add its figures to ours: keep this host's and this database's, and the
    /// driver's, which are the process's own.</summary>
    private static Func<Instrument, MetricStreamConfiguration?> OnlyThisServer(IServiceProvider services)
    {
        var host = services.GetRequiredService<IMeterFactory>();
        var storage = services.GetRequiredService<Database>().Metrics;
        return i => i.Meter.Scope is null || ReferenceEquals(i.Meter.Scope, host) || storage.Owns(i.Meter) ? null : MetricStreamConfiguration.Drop;
    }

    /// <summary>A scraper polls on its own schedule from one address: the rate limit is not for it.</summary>
    public static void MapServerMetrics(this WebApplication app) =>
        app.MapPrometheusScrapingEndpoint(Path).DisableRateLimiting();
}
