
namespace Quorvel.AdServer;

/// <summary>
/// The makers' servers inside another process (the app, tests): plain HTTP on 127.0.0.1 on a free
/// port, SQLite in the given data folder, the data folder's own report key.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private EmbeddedServer(WebApplication app, Uri baseAddress, string reportKey)
    {
        _app = app;
        BaseAddress = baseAddress;
        ReportKey = reportKey;
    }

    /// <summary>Origin of every endpoint and page, for example http://127.0.0.1:41234 (no trailing slash in its text).</summary>
    public Uri BaseAddress { get; }

    /// <summary>Opens the report page and the exchange's settings (header <c>X-Quorvel-Key</c>).</summary>
    public string ReportKey { get; }

    /// <summary><see cref="BaseAddress"/> as the app's settings take it.</summary>
    public string Origin => BaseAddress.GetLeftPart(UriPartial.Authority);

    public static Task<EmbeddedServer> StartAsync(string dataDir, CancellationToken ct = default) =>
        StartAsync(new ServerOptions { DataDir = dataDir, RateLimitPerSecond = 0 }, ct);

    /// <summary>Starts with these options; their addresses are replaced by 127.0.0.1 on a free port.</summary>
    public static async Task<EmbeddedServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        var app = await AdServerHost.BuildAsync(options with { Urls = ["http://127.0.0.1:0"], CertificatePath = null }, ct);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = new Uri(app.Urls.First());
        var key = app.Services.GetService(typeof(ReportKey)) as ReportKey ?? throw new InvalidOperationException("no report key");
        return new EmbeddedServer(app, address, key.Value);
    }

    /// <summary>Stops taking connections and lets the requests in flight finish (up to the shutdown timeout).</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _app.StopAsync(ct);
        await _app.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => StopAsync().GetAwaiter().GetResult();
}
