using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Quorvel.AdServer.Tests;

/// <summary>
/// Several standalone servers, each in its own process, on one PostgreSQL database behind HAProxy, all
/// on loopback. HAProxy checks each instance's "/health/ready" four times a second and takes one out
/// after two failed checks. Used by the three-instance test and by the load benchmark.
/// </summary>
internal sealed class BalancedCluster : IAsyncDisposable
{
    private const int ShownLogLines = 40;
    private readonly string _dir;
    private readonly string _postgres;
    private readonly int[] _ports;
    private readonly Process?[] _servers;
    private Process? _haproxy;
    private int _statsPort;

    private BalancedCluster(string dir, string postgres, int instances)
    {
        _dir = dir;
        _postgres = postgres;
        _ports = new int[instances];
        _servers = new Process?[instances];
    }

    /// <summary>The balancer's address: where the load goes.</summary>
    public Uri BaseAddress { get; private set; } = null!;

    public int Count => _ports.Length;

    /// <summary>An instance's own address, past the balancer.</summary>
    public Uri InstanceAddress(int i) => new($"http://127.0.0.1:{_ports[i]}");

    /// <summary>Debian's haproxy, or null where it is not installed.</summary>
    public static string? HaproxyPath =>
        new[] { "/usr/sbin/haproxy", "/usr/bin/haproxy", "/usr/local/sbin/haproxy" }.FirstOrDefault(File.Exists);

    /// <summary>Starts <paramref name="instances"/> servers on the database <paramref name="postgres"/> (migrated by
    /// the first), then HAProxy in front of them; returns once the balancer sees every one ready.</summary>
    public static async Task<BalancedCluster> StartAsync(string postgres, int instances)
    {
        var haproxy = HaproxyPath ?? throw new InvalidOperationException("haproxy is not installed");
        var cluster = new BalancedCluster(Directory.CreateTempSubdirectory("quorvel-cluster-").FullName, postgres, instances);
        try
        {
            for (int i = 0; i < instances; i++) cluster._ports[i] = FreePort();
            // The first migrates and imports the sample data; the others find it done.
            await cluster.StartServerAsync(0);
            await Task.WhenAll(Enumerable.Range(1, instances - 1).Select(cluster.StartServerAsync));
            await cluster.StartHaproxyAsync(haproxy);
            await cluster.WaitForStateAsync(Enumerable.Range(0, instances), "UP", TimeSpan.FromSeconds(30));
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>SIGKILL: the process ends at once, mid-request, as in a crash.</summary>
    public async Task KillAsync(int i)
    {
        var p = _servers[i] ?? throw new InvalidOperationException($"instance {i} is not running");
        p.Kill();
        await p.WaitForExitAsync();
        p.Dispose();
        _servers[i] = null;
    }

    /// <summary>Starts instance <paramref name="i"/> again on its own port.</summary>
    public Task RestartAsync(int i) => StartServerAsync(i);

    /// <summary>HAProxy's view of each instance: "UP", "DOWN", "UP 1/2"… and the last check's result ("L7OK", "L4CON"…; a check under way is marked "* " in HAProxy's table, left out here).</summary>
    public async Task<(string Status, string Check)[]> StatesAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var csv = await http.GetStringAsync($"http://127.0.0.1:{_statsPort}/stats;csv");
        var lines = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var header = lines[0].TrimStart('#', ' ').Split(',');
        int name = Array.IndexOf(header, "svname"), status = Array.IndexOf(header, "status"), check = Array.IndexOf(header, "check_status");
        var states = new (string, string)[Count];
        foreach (var row in lines.Skip(1).Select(l => l.Split(',')))
            if (row[0] == "ads" && row[name].StartsWith('s') && int.TryParse(row[name][1..], CultureInfo.InvariantCulture, out var n) && n < Count)
                states[n] = (row[status], row[check].TrimStart('*', ' '));
        return states;
    }

    /// <summary>HAProxy's counts for the backend as a whole: requests it tried again, sent to another
    /// instance, and answers that failed.</summary>
    public async Task<(long Retries, long Redispatches, long ResponseErrors)> BackendCountsAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var lines = (await http.GetStringAsync($"http://127.0.0.1:{_statsPort}/stats;csv")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var header = lines[0].TrimStart('#', ' ').Split(',');
        var row = lines.Skip(1).Select(l => l.Split(',')).First(r => r[0] == "ads" && r[1] == "BACKEND");
        long Count(string column) => long.TryParse(row[Array.IndexOf(header, column)], CultureInfo.InvariantCulture, out var v) ? v : 0;
        return (Count("wretr"), Count("wredis"), Count("eresp"));
    }

    /// <summary>Waits until HAProxy reports <paramref name="status"/> for each of <paramref name="instances"/>.</summary>
    public async Task WaitForStateAsync(IEnumerable<int> instances, string status, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        var states = await StatesAsync();
        while (!instances.All(i => states[i].Status == status))
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"HAProxy did not see {status} in time: {string.Join(", ", states.Select((s, i) => $"s{i} {s.Status} {s.Check}"))}");
            await Task.Delay(50);
            states = await StatesAsync();
        }
    }

    /// <summary>Processor time of the running instances and HAProxy so far.</summary>
    public TimeSpan ProcessorTime()
    {
        var total = TimeSpan.Zero;
        foreach (var p in _servers.Append(_haproxy))
        {
            if (p is null || p.HasExited) continue;
            p.Refresh();
            total += p.TotalProcessorTime;
        }
        return total;
    }

    /// <summary>The last lines of instance <paramref name="i"/>'s log.</summary>
    public string Log(int i)
    {
        var path = LogPath(i);
        if (!File.Exists(path)) return "";
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var last = new Queue<string>();
        for (string? line; (line = reader.ReadLine()) is not null;)
        {
            last.Enqueue(line);
            if (last.Count > ShownLogLines) last.Dequeue();
        }
        return string.Join('\n', last);
    }

    private string LogPath(int i) => Path.Combine(_dir, $"instance{i}.log");

    private async Task StartServerAsync(int i)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quorvel.AdServer.dll");
        var data = Directory.CreateDirectory(Path.Combine(_dir, "instance" + i)).FullName;
        // The log (a line per request) goes to a file, as to a journal, not through this process.
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("exec dotnet \"$@\" 2>>\"$QUORVEL_LOG_FILE\"");
        start.ArgumentList.Add("sh");
        // HAProxy says who the client is in X-Forwarded-For; the instances believe it from loopback only.
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{_ports[i]}", "--data-dir", data, "--rate-limit", "0", "--known-proxy", "127.0.0.1" })
            start.ArgumentList.Add(a);
        start.Environment["QUORVEL_LOG_FILE"] = LogPath(i);
        start.Environment["QUORVEL_POSTGRES"] = _postgres;
        // Three servers share the machine with the load and the database: a few GC heaps each.
        start.Environment["DOTNET_gcServer"] = "1";
        start.Environment["DOTNET_GCHeapCount"] = "4";
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Quorvel ad server on", StringComparison.Ordinal) == true) listening.TrySetResult();
        };
        p.Start();
        p.BeginOutputReadLine();
        _servers[i] = p;
        var exited = p.WaitForExitAsync();
        if (await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60))) != listening.Task)
            throw new InvalidOperationException($"instance {i} did not start: {Log(i)}");
    }

    private async Task StartHaproxyAsync(string haproxy)
    {
        int front = FreePort();
        _statsPort = FreePort();
        var servers = string.Join("\n", _ports.Select((port, i) => $"    server s{i} 127.0.0.1:{port} check"));
        var config = $"""
            global
                maxconn 4096
            defaults
                mode http
                timeout connect 2s
                timeout client 30s
                timeout server 30s
                # A connection refused by a dead instance is tried again on another one; a request
                # already sent is never sent twice.
                retries 3
                option redispatch 1
            frontend ads_in
                bind 127.0.0.1:{front}
                default_backend ads
            frontend stats
                bind 127.0.0.1:{_statsPort}
                stats enable
                stats uri /stats
            backend ads
                balance roundrobin
                option forwardfor
                option httpchk GET /health/ready
                http-check expect status 200
                default-server inter 250ms fastinter 100ms fall 2 rise 2
            {servers}

            """;
        var path = Path.Combine(_dir, "haproxy.cfg");
        await File.WriteAllTextAsync(path, config);
        var start = new ProcessStartInfo(haproxy) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-db", "-f", path }) start.ArgumentList.Add(a);
        _haproxy = Process.Start(start)!;
        _haproxy.OutputDataReceived += (_, _) => { };
        _haproxy.ErrorDataReceived += (_, _) => { };
        _haproxy.BeginOutputReadLine();
        _haproxy.BeginErrorReadLine();
        BaseAddress = new Uri($"http://127.0.0.1:{front}");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!await AcceptsAsync(_statsPort))
        {
            if (_haproxy.HasExited) throw new InvalidOperationException($"haproxy stopped at once (exit {_haproxy.ExitCode}) with {path}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException("haproxy did not listen in time");
            await Task.Delay(50);
        }
    }

    private static async Task<bool> AcceptsAsync(int port)
    {
        using var c = new TcpClient();
        try
        {
            await c.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in _servers.Append(_haproxy))
        {
            if (p is null) continue;
            try
            {
                if (!p.HasExited) p.Kill();
                await p.WaitForExitAsync();
            }
            catch (InvalidOperationException)
            {
                // Never started.
            }
            p.Dispose();
        }
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
