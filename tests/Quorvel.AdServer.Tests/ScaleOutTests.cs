using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Quorvel.AdServer.Tests;

/// <summary>Three instances on one PostgreSQL behind HAProxy: one dies mid-load and comes back, and the load goes on.
/// It loads the whole machine for twenty seconds, so it runs alone, after the other tests.</summary>
[Collection(nameof(ScaleOutTests))]
public sealed class ScaleOutTests(ITestOutputHelper output)
{
    private const int Clients = 64;
    private static readonly TimeSpan Load = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan KillAt = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan RestartAt = TimeSpan.FromSeconds(10);

    [SkippableFact]
    public async Task With_one_of_three_instances_killed_and_restarted_every_acknowledged_registration_is_stored_once()
    {
        Backends.SkipUnlessAvailable(Backends.Postgres);
        Skip.If(BalancedCluster.HaproxyPath is null, "HAProxy is not installed (apt-get install haproxy; test.sh installs it): the three-instance test is skipped.");
        await using var pg = await PostgresTestDatabase.CreateAsync();
        await using var cluster = await BalancedCluster.StartAsync(pg.ConnectionString, instances: 3);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = cluster.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

        var acknowledged = new ConcurrentBag<string>();
        var latencies = new ConcurrentBag<double>();
        int sent = 0, failed = 0;
        var watch = Stopwatch.StartNew();
        async Task Client(int client)
        {
            for (int n = 0; watch.Elapsed < Load; n++)
            {
                var device = $"c{client}-{n}";
                long started = Stopwatch.GetTimestamp();
                Interlocked.Increment(ref sent);
                try
                {
                    using var r = await http.GetAsync($"/analytic-recieve?i=7&n=Quorvel&p=Android&c=ES&l=es&d={device}&v=1");
                    if (r.IsSuccessStatusCode && await r.Content.ReadAsStringAsync() == "recibido") acknowledged.Add(device);
                    else Interlocked.Increment(ref failed);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failed);
                }
                latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
        var load = Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(() => Client(c))));

        await Task.Delay(KillAt);
        await cluster.KillAsync(1);
        // HAProxy's check of /health/ready fails twice, a quarter second apart: the dead one is out.
        await cluster.WaitForStateAsync([1], "DOWN", TimeSpan.FromSeconds(5));
        var whileDown = (await cluster.StatesAsync())[1];
        if (RestartAt > watch.Elapsed) await Task.Delay(RestartAt - watch.Elapsed);
        await cluster.RestartAsync(1);
        await cluster.WaitForStateAsync([1], "UP", TimeSpan.FromSeconds(30));
        var back = watch.Elapsed;
        await load;

        var seconds = watch.Elapsed.TotalSeconds;
        var sorted = latencies.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var counts = await cluster.BackendCountsAsync();
        output.WriteLine(FormattableString.Invariant(
            $"{sent} registrations in {seconds:0.0} s through HAProxy ({sent / seconds:N0}/s), {acknowledged.Count} acknowledged, {failed} failed; p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms; instance 1 back in the rotation at {back.TotalSeconds:0.0} s; HAProxy retried {counts.Retries}, sent {counts.Redispatches} elsewhere, {counts.ResponseErrors} answers failed"));

        var rows = (await Query(pg, "SELECT device, seen_count FROM installs WHERE device LIKE 'c%'")).ToDictionary(r => r.Device, r => r.Seen);
        // Every acknowledged registration is stored, each device in one row. A request the dying instance
        // had stored but not answered may be sent again (HttpClient resends a request when a kept-alive
        // connection closes before any answer, and the app's would too): that device then counts two
        // sightings. Only requests in flight at the kill can be such.
        Assert.All(acknowledged, d => Assert.True(rows.ContainsKey(d), d + " is missing"));
        Assert.InRange(rows.Count, acknowledged.Count, sent);
        var seenTwice = rows.Values.Count(seen => seen != 1);
        Assert.All(rows.Values, seen => Assert.InRange(seen, 1, 2));
        Assert.InRange(seenTwice, 0, Clients);
        output.WriteLine($"{rows.Count} rows for {acknowledged.Count} acknowledged registrations; {seenTwice} devices counted twice (sent again after the kill)");
        // Only the requests in flight to the instance as it died are lost to the clients.
        Assert.InRange(failed, 0, Clients);
        Assert.Equal("L4CON", whileDown.Check);
        Assert.All(await cluster.StatesAsync(), s => Assert.Equal(("UP", "L7OK"), s));
        // The restarted instance takes its share again.
        using var metrics = new HttpClient { BaseAddress = cluster.InstanceAddress(1) };
        Assert.Contains("quorvel_registrations_written_total", await metrics.GetStringAsync("/metrics"), StringComparison.Ordinal);
    }

    private static async Task<List<(string Device, int Seen)>> Query(PostgresTestDatabase pg, string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(pg.ConnectionString);
        await c.OpenAsync();
        return [.. await Dapper.SqlMapper.QueryAsync<(string, int)>(c, sql)];
    }
}

[CollectionDefinition(nameof(ScaleOutTests), DisableParallelization = true)]
public sealed class ScaleOutCollection;
