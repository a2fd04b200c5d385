/*
 * Gives a test a running server with its own storage, an HTTP client and direct database access.
 * StartAsync creates the PostgreSQL database if asked for, builds the options and starts the
 * server; the private constructor then wraps them. The options are kept because StartAnotherAsync
 * and the query helpers reopen the same storage with them. Disposal shuts things down in reverse,
 * client and server before the storage.
 */
using System.Net.Http.Headers;
using Dapper;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Tests;

/// <summary>A real server on 127.0.0.1 with a fresh database (SQLite in a temp folder, or a new PostgreSQL database).</summary>
internal sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Null on SQLite, which is also how DisposeAsync decides what to clean up.
    /// </summary>
    private readonly PostgresTestDatabase? _pg;

    private TestServer(EmbeddedServer server, ServerOptions options, PostgresTestDatabase? pg)
    {
        Server = server;
        Options = options;
        _pg = pg;
        Http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public EmbeddedServer Server { get; }
    public ServerOptions Options { get; }
    public HttpClient Http { get; }
    public string Key => Server.ReportKey;

    /// <summary>
    /// A dataDir lets a test start on a folder it prepared, and time lets it supply a clock of its
    /// own.
    /// </summary>
    public static async Task<TestServer> StartAsync(string backend = Backends.Sqlite, int rateLimit = 0, string? dataDir = null, TimeProvider? time = null)
    {
        var pg = backend == Backends.Postgres ? await PostgresTestDatabase.CreateAsync() : null;
        var options = new ServerOptions
        {
            DataDir = dataDir ?? Directory.CreateTempSubdirectory("quorvel-adserver-").FullName,
            PostgresConnectionString = pg?.ConnectionString,
            RateLimitPerSecond = rateLimit,
            Time = time ?? TimeProvider.System,
        };
        return new TestServer(await EmbeddedServer.StartAsync(options), options, pg);
    }

    /// <summary>A second instance on the same database (PostgreSQL sharing, restarts).</summary>
    public Task<EmbeddedServer> StartAnotherAsync() => EmbeddedServer.StartAsync(Options);

    /// <summary>
    /// Adds the report key header. The server's own key is used unless another is passed, for
    /// instance a wrong one.
    /// </summary>
    public HttpRequestMessage Keyed(HttpMethod method, string path, string? key = null)
    {
        var m = new HttpRequestMessage(method, path);
        m.Headers.Add(ReportKey.HeaderName, key ?? Key);
        return m;
    }

    public async Task PutExchangeAsync(string network, string format, double fill, int latencyMs, double failure)
    {
        var m = Keyed(HttpMethod.Put, $"/exchange/settings/{network}/{format}");
        // Invariant formatting writes 0.5 with a point in every culture; a decimal comma would
        // break the JSON.
        m.Content = new StringContent(
            FormattableString.Invariant($"{{\"fill_rate\":{fill},\"latency_ms\":{latencyMs},\"failure_rate\":{failure}}}"),
            new MediaTypeHeaderValue("application/json"));
        using var r = await Http.SendAsync(m);
        // A rejected setting throws here, so a test can't go on with the old values.
        r.EnsureSuccessStatusCode();
    }

    /// <summary>Reads the database straight, as a check from outside the endpoints.</summary>
    public async Task<T> QueryScalarAsync<T>(string sql, object? args = null)
    {
        // Opened for this one query and disposed with it, separately from the running server.
        await using var db = Database.Open(Options);
        return (await db.ReadAsync(c => c.ExecuteScalarAsync<T>(sql, args)))!;
    }

    public async Task<List<T>> QueryAsync<T>(string sql, object? args = null)
    {
        await using var db = Database.Open(Options);
        return (await db.ReadAsync(c => c.QueryAsync<T>(sql, args))).ToList();
    }

    public async ValueTask DisposeAsync()
    {
        // The server has to stop before its storage is removed, as it still uses it until then.
        Http.Dispose();
        await Server.DisposeAsync();
        if (_pg is not null) await _pg.DisposeAsync();
        else
        {
            // On SQLite the folder is deleted even if the caller passed it as dataDir. An
            // IOException, such as from a file still open, does not fail the test.
            try { Directory.Delete(Options.DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
