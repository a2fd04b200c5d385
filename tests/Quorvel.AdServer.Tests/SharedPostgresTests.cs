/*
 * Runs several server instances against one PostgreSQL database and checks that they agree on
 * rows, exchange settings, request records and the report key. A TestServer or
 * PostgresTestDatabase provides the fresh database, and further instances start from the same
 * ServerOptions, or a copy with one property changed. Requests go to one instance and the result
 * is read through another or straight from the database. Each test first asks Backends whether
 * PostgreSQL is there, before anything is created.
 */
using System.Net;
using Quorvel.Platform.Json;

namespace Quorvel.AdServer.Tests;

/// <summary>Several instances on one PostgreSQL: whatever one records or changes, the others answer with.</summary>
public sealed class SharedPostgresTests
{
    [SkippableFact]
    public async Task Two_instances_share_registrations_exchange_settings_and_records()
    {
        // This must come first, because StartAsync creates a database as its first step on this
        // backend.
        Backends.SkipUnlessAvailable(Backends.Postgres);
        await using var a = await TestServer.StartAsync(Backends.Postgres);
        await using var b = await a.StartAnotherAsync();
        // The second instance is a bare EmbeddedServer without a client or key helper, so the test
        // makes its own client for it.
        using var httpB = new HttpClient { BaseAddress = b.BaseAddress };

        // The same registration through both instances at once is still one row.
        var both = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            (i % 2 == 0 ? a.Http : httpB).GetStringAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=shared&v=1")));
        Assert.All(both, body => Assert.Equal("recibido", body));
        // Even values of i went to a and odd ones to b, 20 each, with identical query values; a
        // duplicate check made only inside one instance would leave two rows.
        Assert.Equal(1, await a.QueryScalarAsync<long>("SELECT COUNT(*) FROM installs"));

        // The setting is written through a and read through b. The true given to Get is its
        // fallback, so an answer lacking "fill" fails too.
        await a.PutExchangeAsync("Facebook", "interstitial", fill: 0, latencyMs: 0, failure: 0);
        var answer = JsonReader.Parse(await httpB.GetStringAsync("/exchange/ad?network=Facebook&format=interstitial&unit=on-b"));
        Assert.False(answer.Get("fill", true));

        // The ad request was made at b, so finding it in a's list shows that records are read from
        // the shared database.
        using var list = await a.Http.SendAsync(a.Keyed(HttpMethod.Get, "/exchange/requests?unit=on-b"));
        Assert.Equal(HttpStatusCode.OK, list.StatusCode);
        Assert.Single(JsonReader.Parse(await list.Content.ReadAsStringAsync()).Elements);
    }

    [SkippableFact]
    public async Task Instances_starting_together_migrate_and_import_once_and_share_one_key()
    {
        Backends.SkipUnlessAvailable(Backends.Postgres);
        await using var pg = await PostgresTestDatabase.CreateAsync();
        var options = new ServerOptions
        {
            DataDir = Directory.CreateTempSubdirectory("quorvel-adserver-").FullName,
            PostgresConnectionString = pg.ConnectionString,
        };
        // The four starts overlap on one empty database and one data folder, so they compete to
        // migrate, import and create the key.
        var servers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => EmbeddedServer.StartAsync(options)));
        try
        {
            await using var db = Storage.Database.Open(options);
            Assert.Equal(3L, await db.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM apps")));
            Assert.Equal(5L, await db.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM campaigns")));
            // The table holds one row per applied step, so a step recorded by two instances would
            // push the count past Steps.Count.
            Assert.Equal((long)Storage.Migrations.Steps.Count, await db.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM schema_migrations")));
            Assert.Single(servers.Select(s => s.ReportKey).Distinct());
        }
        finally
        {
            foreach (var s in servers) await s.StopAsync();
        }
    }

    [SkippableFact]
    public async Task Instances_with_data_folders_of_their_own_share_the_key_kept_in_the_database()
    {
        Backends.SkipUnlessAvailable(Backends.Postgres);
        await using var a = await TestServer.StartAsync(Backends.Postgres);
        var otherFolder = Directory.CreateTempSubdirectory("quorvel-adserver-").FullName;
        // The copied options keep a's connection string and change only the folder, which leaves
        // the database as the one place where the two can meet.
        await using var b = await EmbeddedServer.StartAsync(a.Options with { DataDir = otherFolder });
        Assert.Equal(a.Key, b.ReportKey);
        Assert.True(a.Key.Length >= Storage.ReportKeyStore.MinLength);
        Assert.Equal(a.Key, await a.QueryScalarAsync<string>("SELECT value FROM server_settings WHERE name = 'report_key'"));
        // With PostgreSQL the key belongs in server_settings, so neither folder may hold a key
        // file.
        Assert.False(File.Exists(Path.Combine(a.Options.DataDir, Storage.ReportKeyStore.FileName)));
        Assert.False(File.Exists(Path.Combine(otherFolder, Storage.ReportKeyStore.FileName)));

        // A key given to an instance is the one it takes.
        await using var c = await EmbeddedServer.StartAsync(a.Options with { ReportKey = "a-key-given-to-this-instance-01" });
        Assert.Equal("a-key-given-to-this-instance-01", c.ReportKey);
        Directory.Delete(otherFolder, recursive: true);
    }
}
