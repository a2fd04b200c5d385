// The root namespace, like EmbeddedServer: embedders (the app, tests, the load bench) name it.
namespace Quorvel.AdServer;

/// <summary>How one server instance runs: where it listens, where its data lives, what guards it.</summary>
public sealed record ServerOptions
{
    /// <summary>Addresses to listen on; plain HTTP is accepted on loopback only.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:0"];

    /// <summary>A listening socket's descriptor to serve on instead of <see cref="Urls"/> (the embedded server binds before it starts).</summary>
    public ulong? ListenHandle { get; init; }

    /// <summary>Folder of the SQLite file and of the generated report key.</summary>
    public required string DataDir { get; init; }

    /// <summary>When set, all state lives in this PostgreSQL database instead of SQLite.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Key of the report page and the exchange's settings; a random one per data folder when absent.</summary>
    public string? ReportKey { get; init; }

    /// <summary>Certificate for HTTPS addresses: a PKCS#12 file, or a PEM file with <see cref="CertificateKeyPath"/>.</summary>
    public string? CertificatePath { get; init; }

    public string? CertificateKeyPath { get; init; }

    public string? CertificatePassword { get; init; }

    /// <summary>Origin the apps reach this server at (behind a proxy); creative addresses in the feed
    /// use it. Unset: the origin each request came to.</summary>
    public string? PublicUrl { get; init; }

    /// <summary>Proxies (single addresses or networks) whose X-Forwarded-For and X-Forwarded-Proto are
    /// believed: behind them each client is known by its own address, and they may speak plain HTTP
    /// to a public address (TLS ends at the proxy). None: forwarded headers are ignored.</summary>
    public IReadOnlyList<System.Net.IPNetwork> KnownProxies { get; init; } = [];

    /// <summary>Registrations, page events and exchange requests each client may send per second (burst twice that); 0 turns the limit off.</summary>
    public int RateLimitPerSecond { get; init; } = 20;

    /// <summary>Folder of the pages; the copy next to the assembly unless a test points elsewhere.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "adserver");

    /// <summary>Lines of warnings and errors, for an embedder's own log.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>An embedder's own logging, which takes the server's warnings and errors with their levels and categories.</summary>
    public ILoggerProvider? LogProvider { get; init; }

    /// <summary>The standalone server's log on standard error: a line per request, warnings, errors and
    /// the counts of refused requests, as text or one JSON object a line. Null: none.</summary>
    public ConsoleLogFormat? ConsoleLog { get; init; }

    /// <summary>Tells systemd when the server is ready and when it stops (a no-op unless systemd started it).</summary>
    public bool NotifySystemd { get; init; }

    /// <summary>The clock of the stored times and of the exchange's latency; tests move a fake one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Serves "/metrics" for Prometheus. An app embedding the server, which nothing scrapes, leaves it
    /// off and saves the meters' memory (some 5 MB).</summary>
    public bool Metrics { get; init; } = true;

    /// <summary>How long a stop waits for requests in flight.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(10);
}

public enum ConsoleLogFormat
{
    Text,
    Json,
}
