/*
 * Checks the health addresses while the database is present, dropped, stopped, paused and back
 * again. /health and /health/live must answer OK throughout, and only /health/ready may turn to
 * 503. The first test runs on both backends; the others need PostgreSQL, one dropping the server's
 * database through an admin connection and one driving a cluster of its own, since stopping or
 * pausing it would disturb any other user. Recovery is checked on the same running server, which
 * must find the database again without a restart.
 */
using System.Net;
using Npgsql;

namespace Quorvel.AdServer.Tests;

/// <summary>Live says the process answers; ready says the database does too, within a second.</summary>
public sealed class HealthTests
{
    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task A_server_with_its_database_is_live_and_ready(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend);
        foreach (var path in new[] { "/health", "/health/live", "/health/ready" })
        {
            using var r = await s.Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
    }

    [SkippableFact]
    public async Task Without_its_PostgreSQL_database_a_server_stays_live_but_is_not_ready_until_it_is_back()
    {
        Backends.SkipUnlessAvailable(Backends.Postgres);
        await using var s = await TestServer.StartAsync(Backends.Postgres);
        // An identifier cannot be passed as a parameter, so the name goes into the SQL text. It
        // stands there unquoted, which works only for a plain lower-case name, because PostgreSQL
        // folds unquoted names.
        var name = new NpgsqlConnectionStringBuilder(s.Options.PostgresConnectionString).Database;
        await using (var admin = new NpgsqlConnection(PostgresTestDatabase.AdminConnectionString))
        {
            await admin.OpenAsync();
            // FORCE ends the sessions the server still holds open; a plain DROP DATABASE is
            // refused while there are any. The admin connection has to be on another database for
            // the same reason.
            await using (var drop = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", admin)) await drop.ExecuteNonQueryAsync();
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.Http.GetAsync("/health/ready")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/health/live")).StatusCode);
            // The new database is empty, so the ready check below must pass without any of the
            // earlier data.
            await using (var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin)) await create.ExecuteNonQueryAsync();
        }
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/health/ready")).StatusCode);
    }

    [SkippableFact]
    public async Task Ready_follows_the_database_stopped_paused_and_started_while_live_stays_ok()
    {
        Skip.If(PostgresCluster.Bin is null, PostgresTestDatabase.Missing);
        await using var cluster = await PostgresCluster.CreateAsync();
        var dir = Directory.CreateTempSubdirectory("quorvel-ready-").FullName;
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions { DataDir = dir, PostgresConnectionString = cluster.ConnectionString });
        // The client waits far longer than the one second ready allows itself, so a ready that
        // gives up in time arrives as a status and not as a client timeout.
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(20) };
        async Task<(HttpStatusCode Live, HttpStatusCode Health, HttpStatusCode Ready)> AskAsync()
        {
            using var live = await http.GetAsync("/health/live");
            using var health = await http.GetAsync("/health");
            using var ready = await http.GetAsync("/health/ready");
            return (live.StatusCode, health.StatusCode, ready.StatusCode);
        }
        // A balancer asks again and again; the first asks after a change may still meet the old connections.
        async Task<HttpStatusCode> ReadySettlesAsync(HttpStatusCode wanted)
        {
            // Asks repeatedly until ready gives the wanted status or 30 seconds have passed, and
            // returns the last status seen, so the caller's assertion reports it. Each round also
            // demands OK from live and health, which covers the moments of change as well.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            HttpStatusCode got;
            do
            {
                var (live, health, ready) = await AskAsync();
                Assert.Equal(HttpStatusCode.OK, live);
                Assert.Equal(HttpStatusCode.OK, health);
                got = ready;
            }
            while (got != wanted && DateTime.UtcNow < deadline);
            return got;
        }

        Assert.Equal(HttpStatusCode.OK, await ReadySettlesAsync(HttpStatusCode.OK));
        await cluster.StopAsync();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await ReadySettlesAsync(HttpStatusCode.ServiceUnavailable));
        // A registration that cannot be stored must fail openly, or the device would believe it
        // had been registered.
        using (var write = await http.GetAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=while-down&v=1"))
            Assert.Equal(HttpStatusCode.InternalServerError, write.StatusCode);
        await cluster.StartAsync();
        Assert.Equal(HttpStatusCode.OK, await ReadySettlesAsync(HttpStatusCode.OK));

        // A database that holds its connections but answers nothing: ready gives up after its second.
        await cluster.SignalAllAsync("STOP");
        try
        {
            // Asked once, without settling: paused processes keep their sockets open, so no
            // connection error arrives and only ready's own time limit can end the wait.
            using var ready = await http.GetAsync("/health/ready");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
            using var live = await http.GetAsync("/health/live");
            Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        }
        finally
        {
            // Runs even when an assertion above fails, so the cluster is not left paused when it
            // is disposed at the end of the test.
            await cluster.SignalAllAsync("CONT");
        }
        Assert.Equal(HttpStatusCode.OK, await ReadySettlesAsync(HttpStatusCode.OK));
        Directory.Delete(dir, recursive: true);
    }
}
