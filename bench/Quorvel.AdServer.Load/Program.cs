/*
 * Drives a bounded load through one HTTP client and then checks the stored installs against the
 * replies. The setup picks one of three hosts: a cluster, a child process or a server in this
 * process. Each phase goes through RunAsync, which spreads numbered requests over the clients and
 * returns a Result for the final table. The phases run one after another because they share the
 * counter next, which the kill task also polls. The rows are counted while the servers still run;
 * only then are the servers stopped, the database dropped and the data folder deleted.
 */
using System.Diagnostics;
using System.Globalization;
using Dapper;
using Npgsql;
using Quorvel.AdServer;
using Quorvel.AdServer.Storage;
using Quorvel.AdServer.Tests;

// Bounded load on the ad server over loopback: a fixed number of requests from a fixed number of
// clients, stopped at a time limit, then the install rows counted against the acknowledgements.
//   dotnet run -c Release --project bench/Quorvel.AdServer.Load -- [--postgres ADMIN_CONNSTRING]
//       [--clients 64] [--registrations 50000] [--reads 20000] [--time-limit 60] [--server-process]
//       [--instances N [--kill-one]]
// --server-process runs the standalone server in a process of its own instead of in this one.
// --instances N (with --postgres) runs N standalone servers on the one database behind HAProxy and
// sends the load through it; --kill-one then kills one instance (SIGKILL) a third into the
// registrations and starts it again two thirds in.
string? Arg(string name) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
// NumberStyles.None accepts digits only, so a missing value, "-5", "0" or a number too large for
// an int all give the fallback.
int Int(string name, int fallback) => int.TryParse(Arg(name), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

int clients = Int("--clients", 64);
int registrations = Int("--registrations", 50_000);
int reads = Int("--reads", 20_000);
var limit = TimeSpan.FromSeconds(Int("--time-limit", 60));
var admin = Arg("--postgres");
var loadBefore = LoadAverage();
// Index of the last request taken in the current phase. RunAsync resets it to -1 so that the first
// increment yields 0; KillAndRestartAsync reads it as its measure of progress.
int next = -1;

string? pgDatabase = null;
string? pgConnection = null;
if (admin is not null)
{
    // The UTC time to the second goes into the name, and the same name is used for the drop at the
    // end.
    pgDatabase = "quorvel_bench_" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
    await using (var c = new NpgsqlConnection(admin))
    {
        await c.OpenAsync();
        await c.ExecuteAsync($"CREATE DATABASE {pgDatabase}");
    }
    pgConnection = new NpgsqlConnectionStringBuilder(admin) { Database = pgDatabase, MaxPoolSize = 100 }.ToString();
}

var dataDir = Directory.CreateTempSubdirectory("quorvel-load-").FullName;
var options = new ServerOptions { DataDir = dataDir, PostgresConnectionString = pgConnection, RateLimitPerSecond = 0 };
bool separate = args.Contains("--server-process");
int instances = Int("--instances", 1);
if (instances > 1 && pgConnection is null) throw new ArgumentException("--instances needs --postgres: the instances share one database");
bool killOne = instances > 1 && args.Contains("--kill-one");
EmbeddedServer? inProcess = null;
Process? child = null;
BalancedCluster? cluster = null;
Uri baseAddress;
// More than one instance takes precedence over --server-process, which then has no effect on the
// hosting.
if (instances > 1)
{
    cluster = await BalancedCluster.StartAsync(pgConnection!, instances);
    baseAddress = cluster.BaseAddress;
}
else if (separate)
{
    (child, baseAddress) = await StartServerProcessAsync(dataDir, pgConnection);
}
else
{
    inProcess = await EmbeddedServer.StartAsync(options);
    baseAddress = inProcess.BaseAddress;
}
if (!baseAddress.IsLoopback) throw new InvalidOperationException("the load goes to loopback only");
// One connection per client is enough, as each client has a single request in flight. The infinite
// lifetime keeps reconnects due to age out of the latencies.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
{
    BaseAddress = baseAddress,
    Timeout = TimeSpan.FromSeconds(30),
};

var serverText = cluster is not null ? $"{instances} servers in their own processes behind HAProxy{(killOne ? ", one killed and restarted during the registrations" : "")}"
    : separate ? "server in its own process" : "server in this process";
Console.WriteLine($"Storage: {(pgConnection is null ? "SQLite (WAL) in " + dataDir : "PostgreSQL database " + pgDatabase)}; {serverText}; {clients} clients; {Environment.ProcessorCount} cores");

// Warm-up (JIT, pools, the database's caches); its rows are counted too.
const int WarmUp = 2_000;
// The device ids start with "warm-" here and "bench-" below, so the two phases don't register the
// same device and their acknowledgements can be added up.
var warm = await RunAsync("warm-up", WarmUp, i => $"/analytic-recieve?i=7&n=Quorvel&p=Android&c=ES&l=es&d=warm-{i}&v=1", "recibido");
var killer = killOne ? Task.Run(KillAndRestartAsync) : Task.CompletedTask;
var reg = await RunAsync("registrations", registrations, i => $"/analytic-recieve?i=7&n=Quorvel&p=Android&c=ES&l=es&d=bench-{i}&v=1", "recibido");
// The next RunAsync resets next, which the kill task polls, so that task has to end first.
await killer;
var config = await RunAsync("configuration", reads, _ => "/get_app_cliente?id=7&version=1&user=admin", null);
var health = await RunAsync("health (HTTP alone)", reads, _ => "/health", "ok");
var feed = await RunAsync("campaign feed", reads, _ => "/get_campanas_cliente?pais=ES&idioma=es&categorias[]=baile&categorias[]=fotos&plataforma=Android&user=admin&id=7&version=1", null);

await using (var db = Database.Open(options))
{
    long rows = await db.ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM installs"));
    long expected = warm.Ok + reg.Ok;
    // Without a kill, rows and acknowledgements must be equal. With one, the row count may lie
    // anywhere from acknowledged to sent: 51,990 acknowledged of 52,000 sent passes with 51,995
    // rows.
    if (!killOne)
        Console.WriteLine($"Install rows: {rows} for {expected} acknowledged registrations ({(rows == expected ? "none lost or doubled" : "MISMATCH")})");
    else
    {
        // Requests the killed instance stored but never answered have rows too, and may have been sent again.
        long again = await db.ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM installs WHERE seen_count > 1"));
        long sent = warm.Sent + reg.Sent;
        Console.WriteLine($"Install rows: {rows} for {expected} acknowledged of {sent} sent ({(rows >= expected && rows <= sent ? "none lost" : "MISMATCH")}); {again} devices counted twice");
    }
}

Console.WriteLine();
Console.WriteLine($"Machine load average (1 min) before / after the run: {loadBefore} / {LoadAverage()}");
Console.WriteLine("| storage | what | requests | ok | errors | requests/s | p50 ms | p99 ms | CPU µs/request |");
Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|");
foreach (var r in new[] { reg, config, feed, health })
    Console.WriteLine(FormattableString.Invariant(
        $"| {(pgConnection is null ? "SQLite" : cluster is null ? "PostgreSQL" : $"PostgreSQL, {instances} behind HAProxy")} | {r.Name} | {r.Sent} | {r.Ok} | {r.Errors} | {r.PerSecond:N0} | {r.P50:0.00} | {r.P99:0.00} | {r.CpuUs:0} |"));

if (inProcess is not null) await inProcess.StopAsync();
if (cluster is not null) await cluster.DisposeAsync();
if (child is not null)
{
    // Process.Kill would end the child abruptly; SIGTERM lets it shut down in order. Waiting for
    // its exit keeps the folder from being deleted under a running server.
    using (var term = Process.Start("kill", ["-TERM", child.Id.ToString(CultureInfo.InvariantCulture)])) await term.WaitForExitAsync();
    await child.WaitForExitAsync();
}
if (admin is not null)
{
    // A database can't be dropped over a connection to itself or while sessions are open. The
    // pools are emptied, the admin connection is used, and FORCE ends any sessions left.
    NpgsqlConnection.ClearAllPools();
    await using var c = new NpgsqlConnection(admin);
    await c.OpenAsync();
    await c.ExecuteAsync($"DROP DATABASE IF EXISTS {pgDatabase} WITH (FORCE)");
}
Directory.Delete(dataDir, recursive: true);
return 0;

// Processor time used so far by this process, the child and the cluster; RunAsync takes the
// difference of two readings. Refresh is needed because Process caches its figures.
TimeSpan CpuNow()
{
    child?.Refresh();
    return Process.GetCurrentProcess().TotalProcessorTime + (child?.TotalProcessorTime ?? TimeSpan.Zero) + (cluster?.ProcessorTime() ?? TimeSpan.Zero);
}

// The standalone server next to this program (the project reference copies it), on a free loopback port.
static async Task<(Process, Uri)> StartServerProcessAsync(string dataDir, string? postgres)
{
    // Port 0 lets the system choose a free port, so the address has to be read from the server's
    // first output line.
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = false };
    foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quorvel.AdServer.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--rate-limit", "0" })
        start.ArgumentList.Add(a);
    if (postgres is not null) start.Environment["QUORVEL_POSTGRES"] = postgres;
    start.Environment["DOTNET_gcServer"] = "1";
    var p = Process.Start(start)!;
    // A closed output gives null and so an empty line, which fails the check below; silence for 60
    // seconds throws a TimeoutException.
    var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) ?? "";
    var at = line.IndexOf("http://", StringComparison.Ordinal);
    if (at < 0) throw new InvalidOperationException("the server did not start: " + line);
    return (p, new Uri(line[at..].Split(' ', ',')[0]));
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

// SIGKILL to instance 1 a third into the registrations, a restart two thirds in.
async Task KillAndRestartAsync()
{
    while (Volatile.Read(ref next) < registrations / 3) await Task.Delay(5);
    await cluster!.KillAsync(1);
    Console.WriteLine($"instance 1 killed after {Volatile.Read(ref next)} registrations");
    while (Volatile.Read(ref next) < 2 * registrations / 3) await Task.Delay(5);
    await cluster.RestartAsync(1);
    Console.WriteLine($"instance 1 started again after {Volatile.Read(ref next)} registrations");
}

// Runs one phase as a closed loop: a client sends its next request only after the last one ended.
// A null expect checks the status alone; otherwise the body must match exactly.
async Task<Result> RunAsync(string name, int count, Func<int, string> path, string? expect)
{
    // One slot per request index. An index goes to a single client, so the slots need no lock.
    var latencies = new double[count];
    int ok = 0, errors = 0;
    next = -1;
    var cpu = CpuNow();
    var watch = Stopwatch.StartNew();
    var deadline = DateTime.UtcNow + limit;
    async Task Client()
    {
        int i;
        // The deadline is tested first, so no index is taken after it; a request already under way
        // still finishes. Each client's last increment may push next past count, which is why sent
        // is computed from ok and errors.
        while (DateTime.UtcNow < deadline && (i = Interlocked.Increment(ref next)) < count)
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                using var r = await http.GetAsync(path(i));
                var body = await r.Content.ReadAsStringAsync();
                bool good = r.IsSuccessStatusCode && (expect is null || body == expect);
                Interlocked.Increment(ref good ? ref ok : ref errors);
            }
            catch (HttpRequestException)
            {
                Interlocked.Increment(ref errors);
            }
            // Failed requests are timed too, so they count in the percentiles.
            latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
    await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(Client)));
    watch.Stop();
    var cpuMs = (CpuNow() - cpu).TotalMilliseconds;
    int sent = ok + errors;
    // A slot still at zero belongs to a request that was not sent before the time limit; keeping
    // it would pull the percentiles down.
    var done = latencies.Where(l => l > 0).Order().ToArray();
    // Takes the sorted value at index q × length: for 200 samples, P(0.99) is index 198. Min keeps
    // the index inside the array.
    double P(double q) => done.Length == 0 ? 0 : done[Math.Min(done.Length - 1, (int)(q * done.Length))];
    // Milliseconds times 1000 give microseconds: 2,000 ms over 20,000 requests is 100 µs each.
    var result = new Result(name, sent, ok, errors, sent / watch.Elapsed.TotalSeconds, P(0.50), P(0.99), sent == 0 ? 0 : 1000 * cpuMs / sent);
    Console.WriteLine(FormattableString.Invariant($"{name}: {sent} in {watch.Elapsed.TotalSeconds:0.00} s{(sent < count ? " (time limit)" : "")}"));
    return result;
}

/// <summary>One phase; <c>CpuUs</c> is the processor time per request of server and clients together,
/// a figure that a busy machine disturbs less than the wall-clock ones.</summary>
internal sealed record Result(string Name, int Sent, int Ok, int Errors, double PerSecond, double P50, double P99, double CpuUs);
