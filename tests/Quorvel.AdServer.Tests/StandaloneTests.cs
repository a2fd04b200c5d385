using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Quorvel.AdServer.Tests;

/// <summary>The server as a deployment runs it: its own process, options on the command line, SIGTERM to stop.</summary>
public sealed partial class StandaloneTests
{
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Quorvel.AdServer.dll");

    private static Process Start(string dataDir, params string[] args) => Start(dataDir, null, args);

    private static Process Start(string dataDir, Dictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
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
        await File.WriteAllTextAsync(keyFile, "a-key-given-by-the-makers-0123456789\n");
        using var p = Start(Path.Combine(dir, "data"), "--urls", "http://127.0.0.1:0", "--report-key-file", keyFile);
        try
        {
            var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var origin = Listening().Match(line ?? "").Groups[1].Value;
            Assert.False(string.IsNullOrEmpty(origin), "first line: " + line);
            using var http = new HttpClient { BaseAddress = new Uri(origin) };
            Assert.Equal("recibido", await http.GetStringAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=standalone&v=1"));
            using var report = new HttpRequestMessage(HttpMethod.Get, "/report");
            report.Headers.Add(ReportKey.HeaderName, "a-key-given-by-the-makers-0123456789");
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(report)).StatusCode);
            Assert.False(File.Exists(Path.Combine(dir, "data", "report.key")));

            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, p.ExitCode);
            var output = await p.StandardOutput.ReadToEndAsync() + await p.StandardError.ReadToEndAsync();
            Assert.DoesNotContain("a-key-given-by-the-makers", output, StringComparison.Ordinal);
        }
        finally
        {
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

    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task A_bad_option_stops_the_start_with_one_line_naming_it_and_exit_code_2(string what, string[] given, string named)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-options-").FullName;
        await File.WriteAllTextAsync(Path.Combine(dir, "weak.key"), "short-key\n");
        await File.WriteAllTextAsync(Path.Combine(dir, "empty.key"), "\n");
        var environment = given.Where(a => a.StartsWith("QUORVEL_", StringComparison.Ordinal)).Select(a => a.Split('=', 2)).ToDictionary(a => a[0], a => a[1]);
        var args = given.Where(a => !a.StartsWith("QUORVEL_", StringComparison.Ordinal)).Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)).ToArray();
        var data = Path.Combine(dir, "data");
        using var p = Start(data, environment, args.Contains("--urls") ? args : ["--urls", "http://127.0.0.1:0", .. args]);
        try
        {
            var error = await p.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var output = await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            Assert.True(p.ExitCode == ServerCommand.BadOptions, $"{what}: exit {p.ExitCode}: {error}");
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(named, line, StringComparison.Ordinal);
            Assert.Equal("", output);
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
        using var p = Start(Path.GetTempPath(), "--help");
        var output = await p.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync();
        Assert.Equal(0, p.ExitCode);
        foreach (var flag in new[] { "--urls", "--data-dir", "--postgres", "--cert", "--cert-key", "--report-key-file", "--public-url", "--rate-limit", "--known-proxy", "--log-format", "--backup", "--migrate-only" })
            Assert.Contains(flag + " ", output, StringComparison.Ordinal);
    }
}
