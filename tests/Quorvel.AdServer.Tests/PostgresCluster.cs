/*
 * Runs a throwaway PostgreSQL server out of a temporary folder by launching initdb, pg_ctl and
 * kill as child processes. CreateAsync prepares the folder, password and port and returns with the
 * server started; StopAsync and StartAsync then reuse the same folder and port, so
 * ConnectionString stays valid across a restart. A program that exits with an error surfaces as
 * InvalidOperationException from RunAsync, which DisposeAsync counts on when the server was
 * stopped before.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Quorvel.AdServer.Tests;

/// <summary>A PostgreSQL cluster of one test's own (the programs test.sh found, QUORVEL_TEST_PG_BIN),
/// so it can be stopped, started and paused without touching the shared one.</summary>
internal sealed class PostgresCluster : IAsyncDisposable
{
    private readonly string _dir;
    private readonly int _port;

    private PostgresCluster(string dir, int port, string password)
    {
        _dir = dir;
        _port = port;
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=quorvel;Password={password};Database=postgres;Timeout=5";
    }

    /// <summary>
    /// Null unless the variable names a folder that holds initdb; RunPgAsync throws on null, so
    /// check this before CreateAsync.
    /// </summary>
    public static string? Bin => Environment.GetEnvironmentVariable("QUORVEL_TEST_PG_BIN") is { Length: > 0 } b && File.Exists(Path.Combine(b, "initdb")) ? b : null;

    public string ConnectionString { get; }

    private static bool AsRoot => Environment.UserName == "root";

    public static async Task<PostgresCluster> CreateAsync()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-pg-own-").FullName;
        var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var pwFile = Path.Combine(dir, "pw");
        await File.WriteAllTextAsync(pwFile, password + "\n");
        // initdb refuses to run as root: the cluster then belongs to the postgres user.
        if (AsRoot) await RunAsync("chown", "-R", "postgres", dir);
        // The password file has to exist before the chown above, so that initdb can read it as the
        // postgres user.
        await RunPgAsync("initdb", "-D", Path.Combine(dir, "data"), "-U", "quorvel", "--pwfile=" + pwFile, "-A", "scram-sha-256", "-E", "UTF8", "--no-sync");
        File.Delete(pwFile);
        var cluster = new PostgresCluster(dir, FreePort(), password);
        await cluster.StartAsync();
        return cluster;
    }

    /// <summary>
    /// With -w, pg_ctl returns only once the server is ready. Its 60 seconds end before RunAsync's
    /// 90, so a slow start is reported by pg_ctl itself.
    /// </summary>
    public Task StartAsync() => RunPgAsync("pg_ctl", "-D", Path.Combine(_dir, "data"), "-l", Path.Combine(_dir, "server.log"), "-w", "-t", "60",
        "-o", $"-c listen_addresses=127.0.0.1 -p {_port} -k {_dir} -c fsync=off", "start");

    /// <summary>
    /// Fast mode disconnects the clients instead of waiting for them to leave.
    /// </summary>
    public Task StopAsync() => RunPgAsync("pg_ctl", "-D", Path.Combine(_dir, "data"), "-m", "fast", "-w", "stop");

    /// <summary>Stops (SIGSTOP) or resumes (SIGCONT) every process of the cluster: a database that still
    /// holds its connections open but answers nothing.</summary>
    public async Task SignalAllAsync(string signal)
    {
        // The first line of postmaster.pid is the process id, and the server's other processes are
        // its children, listed by Linux in /proc.
        var postmaster = (await File.ReadAllLinesAsync(Path.Combine(_dir, "data", "postmaster.pid")))[0].Trim();
        var children = File.ReadAllText($"/proc/{postmaster}/task/{postmaster}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        await RunAsync("kill", ["-" + signal, postmaster, .. children]);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync();
        }
        catch (InvalidOperationException)
        {
            // Already stopped.
        }
        Directory.Delete(_dir, recursive: true);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener closes on return, which frees the port for
        // the server.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static Task RunPgAsync(string program, params string[] args)
    {
        var path = Path.Combine(Bin ?? throw new InvalidOperationException("no PostgreSQL programs"), program);
        return AsRoot ? RunAsync("runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    private static async Task RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both pipes are drained while the program runs, since a full one would block it and it
        // would never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: exit {p.ExitCode}: {await output}{await error}");
    }
}
