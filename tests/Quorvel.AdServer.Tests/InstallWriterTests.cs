using Npgsql;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Tests;

/// <summary>Registrations written in bursts: under concurrency none is lost or doubled, and one bad row fails alone.</summary>
public sealed class InstallWriterTests
{
    private static InstallRegistration Install(string device, int appId = 7) => new(appId, device, "Quorvel", "Android", "ES", "es", "1", 1_000);

    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task Concurrent_registrations_with_repeats_are_each_counted_once(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend);
        await using var db = Database.Open(s.Options);
        // Device n is registered n % 3 + 1 times, the repeats spread over the clients, so bursts hold
        // the same device more than once; registrations for an app that does not exist store nothing.
        var work = Enumerable.Range(0, 3_000).SelectMany(n => Enumerable.Repeat(n, n % 3 + 1)).Select(n => Install("d" + n))
            .Concat(Enumerable.Range(0, 100).Select(n => Install("d" + n, appId: 99)))
            .OrderBy(_ => Random.Shared.Next()).ToArray();
        int next = -1;
        var answers = new bool[work.Length];
        await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(async () =>
        {
            for (int i; (i = Interlocked.Increment(ref next)) < work.Length;)
                answers[i] = await db.RegisterInstallAsync(work[i]);
        })));

        Assert.All(work.Zip(answers), p => Assert.Equal(p.First.AppId == 7, p.Second));
        var rows = await s.QueryAsync<(int AppId, string Device, int Seen)>("SELECT app_id, device, seen_count FROM installs");
        Assert.Equal(3_000, rows.Count);
        Assert.All(rows, r => Assert.Equal(int.Parse(r.Device[1..], System.Globalization.CultureInfo.InvariantCulture) % 3 + 1, r.Seen));
    }

    [SkippableFact]
    public async Task A_row_PostgreSQL_refuses_fails_alone_and_the_rest_of_its_burst_is_stored()
    {
        Backends.SkipUnlessAvailable(Backends.Postgres);
        await using var s = await TestServer.StartAsync(Backends.Postgres);
        await using var db = Database.Open(s.Options);
        // PostgreSQL's text cannot hold NUL: that one statement fails on the server.
        var writes = Enumerable.Range(0, 300).Select(n => db.RegisterInstallAsync(Install(n == 150 ? "bad\0device" : "d" + n))).ToList();
        var outcomes = await Task.WhenAll(writes.Select(async w =>
        {
            try { return await w ? "stored" : "no app"; }
            catch (PostgresException) { return "failed"; }
        }));

        Assert.Equal("failed", outcomes[150]);
        Assert.Equal(299, outcomes.Count(o => o == "stored"));
        Assert.Equal(299L, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM installs"));
    }

    [Fact]
    public async Task A_registration_while_PostgreSQL_is_out_of_reach_fails_instead_of_being_acknowledged()
    {
        // Port 1 on loopback refuses at once.
        await using var db = Database.Open(new ServerOptions { DataDir = Path.GetTempPath(), PostgresConnectionString = "Host=127.0.0.1;Port=1;Username=x;Password=x;Timeout=2" });
        await Assert.ThrowsAnyAsync<NpgsqlException>(() => db.RegisterInstallAsync(Install("d1")));
    }
}
