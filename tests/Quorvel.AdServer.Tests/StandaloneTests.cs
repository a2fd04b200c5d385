/*
 * Starts the built server with dotnet as a separate process and checks it from outside: HTTP
 * answers, standard output and error, exit codes, files and signals. Start gives each process a
 * controlled environment and a data folder, OriginAsync learns the address from the first output
 * line, and StopAsync sends SIGTERM and returns the exit code. OriginAsync has to be the first
 * read of standard output, since it consumes that line. Processes are killed, where still running,
 * before their folders are deleted.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Quorvel.AdServer.Tests;

/// <summary>The server as a deployment runs it: its own process, options on the command line, SIGTERM to stop.</summary>
public sealed partial class StandaloneTests
{
    /// <summary>
    /// The server's assembly is expected beside the test assembly, in the test's output folder.
    /// </summary>
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Quorvel.AdServer.dll");

    private static Process Start(string dataDir, params string[] args) => Start(dataDir, null, args);

    /// <summary>
    /// Both streams are redirected, so a caller can read what the process prints. The data folder
    /// is passed as an option every time, and the remaining arguments follow in the order given.
    /// </summary>
    private static Process Start(string dataDir, Dictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Variables set in the shell that runs the tests would be inherited and change the
        // outcome. They are removed before the caller's own are added; the other order would drop
        // those as well.
        start.Environment.Remove("QUORVEL_REPORT_KEY");
        start.Environment.Remove("QUORVEL_POSTGRES");
        foreach (var (k, v) in environment ?? []) start.Environment[k] = v;
        start.ArgumentList.Add(Dll);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    [GeneratedRegex(@"on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    [Fact]
    public async Task It_serves_with_the_given_key_and_stops_cleanly_on_sigterm()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-standalone-").FullName;
        var keyFile = Path.Combine(dir, "given.key");
        // The file ends in a line break but the header below is sent without one, so the 200 from
        // /report shows that the line break is not part of the key.
        await File.WriteAllTextAsync(keyFile, "a-key-given-by-the-makers-0123456789\n");
        using var p = Start(Path.Combine(dir, "data"), "--urls", "http://127.0.0.1:0", "--report-key-file", keyFile);
        try
        {
            // Reading the first line also waits for the start to finish; the limit turns a server
            // that prints nothing into a failure instead of a hang.
            var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var origin = Listening().Match(line ?? "").Groups[1].Value;
            Assert.False(string.IsNullOrEmpty(origin), "first line: " + line);
            using var http = new HttpClient { BaseAddress = new Uri(origin) };
            Assert.Equal("recibido", await http.GetStringAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=standalone&v=1"));
            using var report = new HttpRequestMessage(HttpMethod.Get, "/report");
            report.Headers.Add(ReportKey.HeaderName, "a-key-given-by-the-makers-0123456789");
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(report)).StatusCode);
            // A key that was given must not be written to the data folder as well.
            Assert.False(File.Exists(Path.Combine(dir, "data", "report.key")));

            // Process.Kill ends a process on Unix without letting it shut down, so the kill
            // command is used to send SIGTERM.
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, p.ExitCode);
            var output = await p.StandardOutput.ReadToEndAsync() + await p.StandardError.ReadToEndAsync();
            // Searching for the start of the key also catches a log line that prints it shortened.
            Assert.DoesNotContain("a-key-given-by-the-makers", output, StringComparison.Ordinal);
        }
        finally
        {
            // If an assertion failed before the stop, the server is still running and would
            // outlive the test, with its files in the folder deleted next.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Plain_http_on_a_public_address_is_refused_with_a_reason()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-standalone-").FullName;
        using var p = Start(dir, "--urls", "http://0.0.0.0:0");
        try
        {
            // The read ends when the process closes its error stream, normally at exit. A server
            // that accepted the address would keep running, and the time limit would fail the
            // test.
            var error = await p.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync();
            Assert.Equal(ServerCommand.BadOptions, p.ExitCode);
            Assert.Contains("loopback only", error, StringComparison.Ordinal);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A mistake on the command line, each with the text its one line must name; "{dir}" is a
    /// fresh folder holding "weak.key" (too short) and "empty.key".</summary>
    public static TheoryData<string, string[], string> BadOptions => new()
    {
        { "unknown flag", ["--rate-limt", "5"], "--rate-limt" },
        { "bad number", ["--rate-limit", "twenty"], "twenty" },
        { "negative number", ["--rate-limit", "-3"], "-3" },
        { "missing value", ["--rate-limit"], "--rate-limit" },
        { "unknown log format", ["--log-format", "xml"], "xml" },
        { "proxy that is no address", ["--known-proxy", "proxy.example"], "proxy.example" },
        { "not an address to listen on", ["--urls", "nonsense"], "nonsense" },
        { "public url that is no web address", ["--public-url", "ftp://ads.example"], "ftp://ads.example" },
        { "weak key file", ["--report-key-file", "{dir}/weak.key"], "16" },
        { "empty key file", ["--report-key-file", "{dir}/empty.key"], "empty" },
        { "missing key file", ["--report-key-file", "{dir}/none.key"], "none.key" },
        { "weak key in the environment", ["QUORVEL_REPORT_KEY=short-key"], "QUORVEL_REPORT_KEY" },
        { "backup of PostgreSQL", ["--postgres", "Host=127.0.0.1;Port=1", "--backup", "{dir}/copy.db"], "pg_dump" },
    };

    /// <summary>
    /// Each case mixes command-line arguments with NAME=value entries. Those starting with
    /// "QUORVEL_" become environment variables and the rest become arguments, with "{dir}" replaced
    /// by this run's folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task A_bad_option_stops_the_start_with_one_line_naming_it_and_exit_code_2(string what, string[] given, string named)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-options-").FullName;
        await File.WriteAllTextAsync(Path.Combine(dir, "weak.key"), "short-key\n");
        // This file is not zero bytes long: it holds a lone line break, which must still count as
        // empty.
        await File.WriteAllTextAsync(Path.Combine(dir, "empty.key"), "\n");
        // The limit of 2 splits at the first equals sign only, so a value may contain more of
        // them.
        var environment = given.Where(a => a.StartsWith("QUORVEL_", StringComparison.Ordinal)).Select(a => a.Split('=', 2)).ToDictionary(a => a[0], a => a[1]);
        var args = given.Where(a => !a.StartsWith("QUORVEL_", StringComparison.Ordinal)).Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)).ToArray();
        var data = Path.Combine(dir, "data");
        // Cases that don't test --urls get a loopback address with a free port, so the option
        // under test is the only thing wrong. The data folder does not exist yet.
        using var p = Start(data, environment, args.Contains("--urls") ? args : ["--urls", "http://127.0.0.1:0", .. args]);
        try
        {
            var error = await p.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var output = await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            // The exit code is compared with Assert.True to put the case name and the error text
            // into the failure message.
            Assert.True(p.ExitCode == ServerCommand.BadOptions, $"{what}: exit {p.ExitCode}: {error}");
            // Exactly one non-empty line is allowed, so a stack trace or a second message fails
            // the case.
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(named, line, StringComparison.Ordinal);
            Assert.Equal("", output);
            // Options have to be rejected before the database is opened; otherwise a mistyped
            // start would leave a database behind.
            Assert.False(File.Exists(Path.Combine(data, Storage.Database.SqliteFileName)), what + ": a database was made");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Help_lists_every_option()
    {
        // Start needs some data folder, so an existing one is passed; nothing in it is checked.
        using var p = Start(Path.GetTempPath(), "--help");
        var output = await p.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync();
        Assert.Equal(0, p.ExitCode);
        // The space after the flag keeps a longer name from standing in for a shorter one:
        // "--cert-key" contains "--cert" but not "--cert ".
        foreach (var flag in new[] { "--urls", "--data-dir", "--postgres", "--cert", "--cert-key", "--report-key-file", "--public-url", "--rate-limit", "--known-proxy", "--log-format", "--backup", "--migrate-only" })
            Assert.Contains(flag + " ", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Call this once per process and before other reads of its standard output. It takes the first
    /// line, and a later read continues with the second.
    /// </summary>
    private static async Task<string> OriginAsync(Process p)
    {
        var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        var origin = Listening().Match(line ?? "").Groups[1].Value;
        Assert.False(string.IsNullOrEmpty(origin), "first line: " + line);
        return origin;
    }

    /// <summary>
    /// Waits up to 30 seconds for the process to end after SIGTERM and throws a TimeoutException
    /// beyond that; the caller's finally block then kills it.
    /// </summary>
    private static async Task<int> StopAsync(Process p)
    {
        using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        return p.ExitCode;
    }

    [Theory]
    [InlineData("text")]
    [InlineData("json")]
    public async Task Each_request_is_one_log_line_without_its_query_and_refusals_are_counted_once_a_second(string format)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-logs-").FullName;
        using var p = Start(dir, "--urls", "http://127.0.0.1:0", "--rate-limit", "1", "--known-proxy", "127.0.0.1", "--log-format", format);
        var lines = new List<string>();
        // The handler runs on another thread than the test, so the list is locked here and in
        // Messages. A null Data marks the end of the stream and is not a line.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
        };
        // Reading starts only once the handler is attached, so no line is missed. It also keeps
        // the pipe drained while the server logs.
        p.BeginErrorReadLine();
        // In the json format each line must parse and have a Message property, or this throws and
        // fails the test; the assertions can then treat both formats alike.
        string Message(string line) => format == "json" ? System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("Message").GetString()! : line;
        List<string> Messages()
        {
            lock (lines) return lines.Select(Message).ToList();
        }
        // The counts of one kind of refusal over all the report lines so far (a burst may straddle two).
        long Reported(string status) => Messages().Where(m => m.Contains("Refused", StringComparison.Ordinal))
            .Select(m => Regex.Match(m, status + @" × (\d+)")).Where(x => x.Success).Sum(x => long.Parse(x.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // Counts the 429 answers the client saw. How many of the 12 requests are refused depends
        // on timing, so the log is compared with this number and not with a fixed one.
        int limited = 0;
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(await OriginAsync(p)) };
            // The user value stands in the query, which must not reach the log, while the
            // forwarded address must end this request's line.
            using (var m = new HttpRequestMessage(HttpMethod.Get, "/get_app_cliente?id=7&version=1&user=secret-user-value"))
            {
                m.Headers.Add("X-Forwarded-For", "203.0.113.9");
                (await http.SendAsync(m)).Dispose();
            }
            for (int i = 0; i < 12; i++)
            {
                using var r = await http.GetAsync($"/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=secret-device-{i}&v=1");
                if (r.StatusCode == HttpStatusCode.TooManyRequests) limited++;
            }
            (await http.GetAsync("/get_app_cliente?id=7&user=" + new string('a', 9000))).Dispose();
            // Refusals are logged later than they happen, so the test polls until the reported
            // sums have caught up. If they don't within 30 seconds, the loop ends and the
            // assertions below report the difference.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while ((Reported("429") < limited || Reported("414") < 1) && DateTime.UtcNow < deadline) await Task.Delay(100);
            Assert.Equal(0, await StopAsync(p));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, recursive: true);
        }

        // Taken after the process has exited, so the assertions work on one settled list.
        var messages = Messages();
        Assert.Contains(messages, m => m.Contains("GET /get_app_cliente 200", StringComparison.Ordinal) && m.EndsWith("203.0.113.9", StringComparison.Ordinal));
        Assert.Contains(messages, m => m.Contains("GET /analytic-recieve 200", StringComparison.Ordinal));
        // One word covers both the "secret-user-value" and the "secret-device-…" values sent
        // above.
        Assert.DoesNotContain(messages, m => m.Contains("secret", StringComparison.Ordinal));
        // Refused requests appear only in the summed reports, so a burst of them does not produce
        // a line apiece.
        Assert.DoesNotContain(messages, m => m.Contains("/analytic-recieve 429", StringComparison.Ordinal));
        Assert.True(limited > 0);
        // The loop above stops at "at least as many"; equality here also rules out a refusal
        // counted twice.
        Assert.Equal(limited, Reported("429"));
        Assert.Equal(1, Reported("414"));
        // The refusals may fall into different reporting intervals, so a few report lines are
        // accepted, but not one per refusal.
        Assert.InRange(messages.Count(m => m.Contains("Refused", StringComparison.Ordinal)), 1, 3);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task On_postgresql_a_missing_data_folder_is_made_and_the_key_is_the_databases()
    {
        Backends.SkipUnlessAvailable(Backends.Postgres);
        await using var pg = await PostgresTestDatabase.CreateAsync();
        var dir = Directory.CreateTempSubdirectory("quorvel-pgdata-").FullName;
        // Two levels are missing, so the server has to create the parent folder as well.
        var data = Path.Combine(dir, "missing", "data");
        using var p = Start(data, new Dictionary<string, string> { ["QUORVEL_POSTGRES"] = pg.ConnectionString }, "--urls", "http://127.0.0.1:0");
        try
        {
            // This consumes the first output line, which makes the next ReadLineAsync return the
            // second one, where the server says that the key is in the database.
            await OriginAsync(p);
            Assert.Contains("in the database", await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)), StringComparison.Ordinal);
            Assert.True(Directory.Exists(data));
            // The folder it creates must be open to its owner only, mode 700.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            Assert.Equal(0, await StopAsync(p));
            Assert.DoesNotContain("Exception", await p.StandardError.ReadToEndAsync(), StringComparison.Ordinal);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Covers two one-off runs of the program: one that migrates a new folder and ends, and one
    /// that copies the database of a server still taking writes.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task Migrate_only_and_a_backup_taken_while_serving()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-backup-").FullName;
        var fresh = Path.Combine(dir, "fresh");
        using (var migrate = Start(fresh, "--migrate-only"))
        {
            await migrate.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(0, migrate.ExitCode);
        }
        // Opens the migrated database directly, without a server, and expects one recorded row per
        // migration step.
        await using (var db = Storage.Database.Open(new ServerOptions { DataDir = fresh }))
            Assert.Equal(Storage.Migrations.Steps.Count, await db.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<int>(c, "SELECT COUNT(*) FROM schema_migrations")));

        var serving = Path.Combine(dir, "serving");
        // This server lives in the test process while the backup runs in another, so the two share
        // nothing but the database files.
        await using var server = await EmbeddedServer.StartAsync(serving);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // This registration is answered before the backup starts, so the copy must contain it. The
        // "during" ones may fall on either side and are not counted in the copy.
        Assert.Equal("recibido", await http.GetStringAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=kept-in-backup&v=1"));
        var copy = Path.Combine(dir, "copy.db");
        // Not awaited yet: the 200 registrations are meant to overlap the backup. Awaiting them
        // afterwards shows that none of them failed because of it.
        var registering = Task.WhenAll(Enumerable.Range(0, 200).Select(i => http.GetStringAsync($"/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=during-{i}&v=1")));
        using (var backup = Start(serving, "--backup", copy))
        {
            await backup.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(backup.ExitCode == 0, await backup.StandardError.ReadToEndAsync());
        }
        await registering;
        // The copy must be readable and writable by its owner only, mode 600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));
        // Read-only mode fails on a missing file, where the default mode would create an empty
        // database.
        await using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={copy};Mode=ReadOnly"))
        {
            await c.OpenAsync();
            Assert.Equal(1, await Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM installs WHERE device = 'kept-in-backup'"));
            // SQLite answers "ok" when it finds no damage, so a copy torn by the writes going on
            // would show here.
            Assert.Equal("ok", await Dapper.SqlMapper.ExecuteScalarAsync<string>(c, "PRAGMA integrity_check"));
        }
        // Disposed connections stay in the pool with their file open; clearing it releases the
        // copy before the path is used again and the folder deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        // The same target again: an existing file must be refused with a message and not
        // overwritten.
        using var again = Start(serving, "--backup", copy);
        var error = await again.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await again.WaitForExitAsync();
        Assert.Equal(ServerCommand.BadOptions, again.ExitCode);
        Assert.Contains("exists", error, StringComparison.Ordinal);
        // Stopped explicitly so that the server has let go of its files before the folder is
        // deleted; the await using alone would act only after that.
        await server.StopAsync();
        Directory.Delete(dir, recursive: true);
    }

    [SkippableFact]
    public async Task Under_systemd_it_says_when_it_is_ready_and_when_it_stops()
    {
        // systemd's check is "PID 1 with NOTIFY_SOCKET set" inside a container: a PID namespace of our
        // own makes the server PID 1 without a systemd on this machine.
        Skip.If(Environment.UserName != "root" || !File.Exists("/usr/bin/unshare"), "needs root's unshare for a PID namespace");
        // Being root is not enough, as a container may still forbid new namespaces. A harmless
        // command is tried first, so such a machine skips the test instead of failing it.
        using (var probe = Process.Start(new ProcessStartInfo("unshare", ["--pid", "--fork", "--mount-proc", "true"]) { RedirectStandardError = true })!)
        {
            await probe.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Skip.If(probe.ExitCode != 0, "this machine allows no PID namespace: " + await probe.StandardError.ReadToEndAsync());
        }
        var dir = Directory.CreateTempSubdirectory("quorvel-notify-").FullName;
        var socketPath = Path.Combine(dir, "notify.sock");
        // A datagram socket keeps each notification separate. It is bound before the server
        // starts, because a message sent to a missing socket would be lost.
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
        // Returns the next datagram of up to 512 bytes as text. A notification may hold several
        // assignments, so callers look for theirs with Contains.
        async Task<string> NextAsync()
        {
            var buffer = new byte[512];
            int n = await socket.ReceiveAsync(buffer).WaitAsync(TimeSpan.FromSeconds(60));
            return System.Text.Encoding.UTF8.GetString(buffer, 0, n);
        }
        // Start can't be used because unshare has to be the launched program. With --fork the
        // server becomes its child and thus PID 1, and --mount-proc gives it a matching /proc.
        var start = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--pid", "--fork", "--mount-proc", "dotnet", Dll, "--data-dir", Path.Combine(dir, "data"), "--urls", "http://127.0.0.1:0" })
            start.ArgumentList.Add(a);
        // The variable passes through unshare to the server by inheritance.
        start.Environment["NOTIFY_SOCKET"] = socketPath;
        using var p = Process.Start(start)!;
        try
        {
            // The notification is awaited before the output is read; the address line waits in the
            // pipe meanwhile.
            Assert.Contains("READY=1", await NextAsync(), StringComparison.Ordinal);
            var origin = await OriginAsync(p);
            using var http = new HttpClient { BaseAddress = new Uri(origin) };
            Assert.Equal("ok", await http.GetStringAsync("/health"));
            // The server is unshare's child; SIGTERM goes to it as systemd would send it.
            var server = File.ReadAllText($"/proc/{p.Id}/task/{p.Id}/children").Trim();
            // p.Id belongs to unshare, so the signal goes to the child's number, read from /proc
            // as seen outside the new namespace.
            using (var kill = Process.Start("kill", ["-TERM", server])) await kill.WaitForExitAsync();
            // The next datagram after READY=1 has to be this one; any other notification in
            // between would fail the test.
            Assert.Contains("STOPPING=1", await NextAsync(), StringComparison.Ordinal);
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, recursive: true);
        }
    }
}
