/*
 * Checks over HTTP, SQL and the file system what a server guarantees besides its answers' content.
 * Each test starts servers of its own, so none depends on another's data. Many go through
 * TestServer, which supplies the client, the key and the queries; those about the start itself,
 * such as bad keys, URLs and certificates, call EmbeddedServer or AdServerHost with a temporary
 * folder. The restart tests stop s.Server, start a second server on the same data, and go on
 * querying through the first TestServer.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;

namespace Quorvel.AdServer.Tests;

/// <summary>What guards every instance: headers, limits, the rate limit, TLS, restarts and a graceful stop.</summary>
public sealed class ServerHostTests
{
    [Theory]
    [InlineData("/ovd/htmls/kuttar_privacy.html")]
    [InlineData("/publi/htmls/defaultInterAndroid.html")]
    [InlineData("/report")]
    [InlineData("/get_app_cliente?id=7&version=1&user=admin")]
    public async Task Every_answer_carries_the_security_headers(string path)
    {
        await using var s = await TestServer.StartAsync();
        using var r = await s.Http.GetAsync(path);
        // The status is not asserted, so the headers are required whatever the path answers.
        // Single() also fails when a header is sent twice.
        Assert.Equal("nosniff", r.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.Equal("DENY", r.Headers.GetValues("X-Frame-Options").Single());
        Assert.Contains("frame-ancestors 'none'", r.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.Contains("script-src 'self'", r.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.Equal("no-referrer", r.Headers.GetValues("Referrer-Policy").Single());
        Assert.False(r.Headers.Contains("Server"));
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused()
    {
        await using var s = await TestServer.StartAsync();
        var put = s.Keyed(HttpMethod.Put, "/exchange/settings/Admob/banner");
        // The padding alone is 64 * 1024 = 65,536 bytes, and the JSON around it takes the body
        // past 64 KiB. The request is keyed and the JSON well formed, which leaves the size as the
        // reason for refusal.
        put.Content = new StringContent("{\"fill_rate\":1,\"latency_ms\":0,\"failure_rate\":0,\"pad\":\"" + new string(' ', 64 * 1024) + "\"}",
            new MediaTypeHeaderValue("application/json"));
        using var r = await s.Http.SendAsync(put);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
    }

    [Fact]
    public async Task One_client_sending_too_many_registrations_is_slowed_while_reads_go_on()
    {
        await using var s = await TestServer.StartAsync(rateLimit: 5);
        var statuses = new List<HttpStatusCode>();
        // The requests go one after another and must outrun the refill: at five a second, thirty
        // spread over six seconds or more might all be let through.
        for (int i = 0; i < 30; i++)
        {
            using var r = await s.Http.GetAsync($"/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=d{i}&v=1");
            statuses.Add(r.StatusCode);
        }
        Assert.Contains(HttpStatusCode.OK, statuses);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        // Every device name is different, so each accepted registration is a row of its own. Equal
        // counts show that a refused one stores nothing and an accepted one is not lost.
        Assert.Equal(statuses.Count(x => x == HttpStatusCode.OK), await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM installs"));
        using var config = await s.Http.GetAsync("/get_app_cliente?id=7&version=1&user=admin");
        Assert.Equal(HttpStatusCode.OK, config.StatusCode);
    }

    [Fact]
    public async Task A_stop_lets_the_requests_in_flight_finish()
    {
        // Time moves only when the test advances it, so the 1500 ms of latency cannot run out by
        // itself.
        var clock = new TestClock();
        await using var s = await TestServer.StartAsync(time: clock);
        await s.PutExchangeAsync("Admob", "interstitial", fill: 1, latencyMs: 1500, failure: 0);
        var inFlight = s.Http.GetAsync("/exchange/ad?network=Admob&format=interstitial&unit=u");
        // The request must already be waiting on its timer. Otherwise the stop could come before
        // it reached the server, or the clock could advance before there was a timer to fire.
        await clock.WaitForTimerAsync();
        // Not awaited yet: the stop waits for the request, and the request waits for the Advance
        // below, so awaiting here would hang.
        var stop = s.Server.StopAsync();
        Assert.False(inFlight.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1500));
        await stop;
        using var r = await inFlight;
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Contains("\"fill\":true", await r.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The listener is closed by now, so a new connection fails instead of getting an error
        // status.
        await Assert.ThrowsAsync<HttpRequestException>(() => s.Http.GetAsync("/health"));
    }

    [Fact]
    public async Task A_restart_on_the_same_data_keeps_it_and_imports_the_samples_once()
    {
        await using var s = await TestServer.StartAsync();
        (await s.Http.GetAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=kept&v=1")).Dispose();
        (await s.Http.GetAsync("/exchange/ad?network=Admob&format=banner&unit=kept")).Dispose();
        await s.Server.StopAsync();
        await using var again = await s.StartAnotherAsync();
        // The second server must read the key the first one stored; a newly made one would differ.
        Assert.Equal(s.Key, again.ReportKey);
        Assert.Equal(1, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM installs WHERE device = 'kept'"));
        Assert.Equal(3, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM apps"));
        // One row per migration step: the second start ran none of them again.
        Assert.Equal(Storage.Migrations.Steps.Count, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM schema_migrations"));
        Assert.Equal(1, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM exchange_requests"));
        var key = new FileInfo(Path.Combine(s.Options.DataDir, "report.key"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, key.UnixFileMode);
    }

    [Fact]
    public async Task The_data_folder_and_the_files_made_in_it_are_the_owners_only()
    {
        // Windows has no Unix file modes, so there is nothing to compare.
        if (OperatingSystem.IsWindows()) return;
        var parent = Directory.CreateTempSubdirectory("quorvel-modes-").FullName;
        // Neither "new" nor "data" exists yet, so the server has to create them. The temporary
        // folder would prove nothing, as .NET already makes it private to its owner.
        var dataDir = Path.Combine(parent, "new", "data");
        // The modes are read while the server runs, because SQLite removes the -wal file when its
        // last connection closes. The block then disposes the server before the folder is deleted.
        await using (var s = await TestServer.StartAsync(dataDir: dataDir))
        {
            (await s.Http.GetAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=modes&v=1")).Dispose();
            var expected = new (string Path, UnixFileMode Mode)[]
            {
                (dataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute),
                (Path.Combine(dataDir, Storage.Database.SqliteFileName), UnixFileMode.UserRead | UnixFileMode.UserWrite),
                (Path.Combine(dataDir, Storage.Database.SqliteFileName + "-wal"), UnixFileMode.UserRead | UnixFileMode.UserWrite),
                (Path.Combine(dataDir, "report.key"), UnixFileMode.UserRead | UnixFileMode.UserWrite),
            };
            foreach (var (path, mode) in expected)
                Assert.True(File.GetUnixFileMode(path) == mode, $"{path}: {File.GetUnixFileMode(path)}");
        }
        Directory.Delete(parent, recursive: true);
    }

    /// <summary>
    /// The last case has 15 characters, so a key of that length still counts as short.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("fifteen-chars-x")]
    public async Task A_stored_key_that_is_empty_or_short_stops_the_start_saying_what_to_do(string stored)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-key-").FullName;
        await File.WriteAllTextAsync(Path.Combine(dir, Storage.ReportKeyStore.FileName), stored);
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => EmbeddedServer.StartAsync(dir));
        Assert.Contains("delete it", e.Message, StringComparison.Ordinal);
        // The message must not reveal the stored key. "\n" trims to nothing, and every string
        // contains the empty string, so "\0" is looked for in that case.
        Assert.DoesNotContain(stored.Trim() is { Length: > 0 } k ? k : "\0", e.Message, StringComparison.Ordinal);
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("")]
    [InlineData("fifteen-chars-x")]
    public async Task A_given_key_that_is_empty_or_short_is_refused(string key)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-key-").FullName;
        // A bad key in the options is an ArgumentException, unlike the InvalidDataException for
        // one read from the file.
        var e = await Assert.ThrowsAsync<ArgumentException>(() => EmbeddedServer.StartAsync(new ServerOptions { DataDir = dir, ReportKey = key }));
        Assert.Contains("report key", e.Message, StringComparison.Ordinal);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task A_stop_during_a_start_under_way_returns_only_once_the_server_is_stopped()
    {
        // The app quits before the first frame's start has finished: nothing of the server may go on writing after the stop.
        var dir = Directory.CreateTempSubdirectory("quorvel-adserver-").FullName;
        var server = EmbeddedServer.Bind(new ServerOptions { DataDir = dir, RateLimitPerSecond = 0 });
        // The start runs on another thread, and the loop below waits for a database file, the sign
        // that it is under way. The two IsCompleted checks end the loop if the start finishes or
        // fails first.
        var start = Task.Run(server.StartAsync);
        while (!start.IsCompleted && !server.Started.IsCompleted && Directory.GetFiles(dir, "*.db*").Length == 0) await Task.Delay(1);
        await server.StopAsync();
        Assert.True(server.Started.IsCompleted, "the stop returned while the start was still under way");
        // WhenAny does not rethrow, so a start that fails because of the stop does not fail the
        // test; the delay bounds the wait to ten seconds.
        await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(10)));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // Any exception will do: a refused connection and the five-second timeout throw different
        // types.
        await Assert.ThrowsAnyAsync<Exception>(() => http.GetAsync(new Uri(server.BaseAddress, "/health/live")));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task Servers_starting_together_on_one_data_folder_share_its_database_and_key()
    {
        // All three servers get the same folder, so they race to create the key, the schema and
        // the sample apps.
        var options = new ServerOptions { DataDir = Directory.CreateTempSubdirectory("quorvel-adserver-").FullName };
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => EmbeddedServer.StartAsync(options)));
        try
        {
            Assert.Single(servers.Select(s => s.ReportKey).Distinct());
            await using var db = Storage.Database.Open(options);
            Assert.Equal(3L, await db.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM apps")));
            Assert.Equal((long)Storage.Migrations.Steps.Count, await db.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM schema_migrations")));
        }
        finally
        {
            // The servers are stopped before their folder is deleted, even when an assertion
            // fails.
            foreach (var s in servers) await s.StopAsync();
            Directory.Delete(options.DataDir, recursive: true);
        }
    }

    [Fact]
    public async Task A_start_keeps_only_the_newest_exchange_records()
    {
        await using var s = await TestServer.StartAsync();
        await s.Server.StopAsync();
        // Trimming happens at a start, so the surplus is written straight into the database while
        // no server runs. Every row has at = 0, which leaves the id as the only sign of age.
        await using (var db = Storage.Database.Open(s.Options))
            await db.WriteAsync(c => Dapper.SqlMapper.ExecuteAsync(c,
                "INSERT INTO exchange_requests (id, network, format, unit, extras, npa, outcome, creative_id, at) VALUES (@id, 'Admob', 'banner', 'u', '{}', 0, 'nofill', '', 0)",
                Enumerable.Range(1, Storage.Retention.ExchangeRequestsKept + 25).Select(id => new { id })));
        await using var again = await s.StartAnotherAsync();
        Assert.Equal(Storage.Retention.ExchangeRequestsKept, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM exchange_requests"));
        // 25 rows too many were inserted with ids from 1, so dropping the oldest removes 1 to 25
        // and leaves 26 as the lowest.
        Assert.Equal(26, await s.QueryScalarAsync<long>("SELECT MIN(id) FROM exchange_requests"));
    }

    [Theory]
    [InlineData("pfx")]
    [InlineData("pem")]
    public async Task Https_is_served_with_the_certificate_from_the_file(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-tls-").FullName;
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var certFile = Path.Combine(dir, "server." + kind);
        string? keyFile = null;
        // A pfx holds certificate and private key together under a password; a pem certificate
        // needs its key in a second file.
        if (kind == "pfx") await File.WriteAllBytesAsync(certFile, cert.Export(X509ContentType.Pfx, "pw"));
        else
        {
            await File.WriteAllTextAsync(certFile, cert.ExportCertificatePem());
            keyFile = Path.Combine(dir, "server.key");
            await File.WriteAllTextAsync(keyFile, rsa.ExportPkcs8PrivateKeyPem());
        }

        await using var app = await AdServerHost.BuildAsync(new ServerOptions
        {
            Urls = ["https://127.0.0.1:0"],
            DataDir = dir,
            CertificatePath = certFile,
            CertificateKeyPath = keyFile,
            CertificatePassword = kind == "pfx" ? "pw" : null,
        });
        await app.StartAsync();
        // A self-signed certificate fails the default validation. Comparing thumbprints lets it
        // through and also proves that the server presents the one from the file.
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == cert.Thumbprint,
        };
        // The URL asked for port 0, so the real port is known only from app.Urls after the start.
        using var http = new HttpClient(handler) { BaseAddress = new Uri(app.Urls.First()) };
        using var r = await http.GetAsync("/get_app_cliente?id=7&version=1&user=admin");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.True(r.Headers.Contains("Strict-Transport-Security"));
        await app.StopAsync();
    }

    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://*:8080")]
    [InlineData("http://192.0.2.1:80")]
    [InlineData("https://127.0.0.1:0")]
    public async Task Plain_http_off_loopback_and_https_without_a_certificate_do_not_start(string url)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-urls-").FullName;
        // The refusal comes from BuildAsync, before anything listens.
        await Assert.ThrowsAsync<ArgumentException>(() => AdServerHost.BuildAsync(new ServerOptions { Urls = [url], DataDir = dir }));
    }
}
