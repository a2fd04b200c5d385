/*
 * Runs the built server as a separate process and judges it only by what an operator sees: its
 * output, its HTTP answers and its exit code. Start launches it, and the first test learns the
 * chosen port from the first output line through Listening. That test then uses the server, sends
 * SIGTERM and expects exit code 0. The second expects a refused address to end the process with
 * code 1 and a reason.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Quorvel.AdServer.Tests;

/// <summary>The server as a deployment runs it: its own process, options on the command line, SIGTERM to stop.</summary>
public sealed partial class StandaloneTests
{
    /// <summary>
    /// The server's assembly is expected beside the test assembly in the output folder.
    /// </summary>
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Quorvel.AdServer.dll");

    /// <summary>
    /// Puts --data-dir after the given arguments. Both output streams are redirected, so the caller
    /// has to read them, and it also owns the process.
    /// </summary>
    private static Process Start(string dataDir, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        return Process.Start(start)!;
    }

    [GeneratedRegex(@"on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    [Fact]
    public async Task It_serves_with_the_given_key_and_stops_cleanly_on_sigterm()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-standalone-").FullName;
        var keyFile = Path.Combine(dir, "given.key");
        // The file ends in a newline but the header below is sent without one, so the key must be
        // accepted without its line ending.
        await File.WriteAllTextAsync(keyFile, "a-key-given-by-the-makers-0123456789\n");
        using var p = Start(Path.Combine(dir, "data"), "--urls", "http://127.0.0.1:0", "--report-key-file", keyFile);
        try
        {
            // Waiting for the first line also waits until the server has started. If the process
            // ends early the line is null, nothing matches, and the next assertion fails.
            var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var origin = Listening().Match(line ?? "").Groups[1].Value;
            Assert.False(string.IsNullOrEmpty(origin), "first line: " + line);
            using var http = new HttpClient { BaseAddress = new Uri(origin) };
            Assert.Equal("recibido", await http.GetStringAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=standalone&v=1"));
            using var report = new HttpRequestMessage(HttpMethod.Get, "/report");
            report.Headers.Add(ReportKey.HeaderName, "a-key-given-by-the-makers-0123456789");
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(report)).StatusCode);
            // With a key supplied, none may be generated in the data folder.
            Assert.False(File.Exists(Path.Combine(dir, "data", "report.key")));

            // Process.Kill would end the process at once on Unix, with no chance of a graceful
            // stop, so the kill command sends SIGTERM.
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, p.ExitCode);
            var output = await p.StandardOutput.ReadToEndAsync() + await p.StandardError.ReadToEndAsync();
            Assert.DoesNotContain("a-key-given-by-the-makers", output, StringComparison.Ordinal);
        }
        finally
        {
            // After a failed assertion the server may still be running, and it must end before its
            // folder is deleted.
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
            // This read finishes only when the process closes its error stream, normally by
            // exiting. A server that started after all would run into the 60-second limit.
            var error = await p.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync();
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("loopback only", error, StringComparison.Ordinal);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, recursive: true);
        }
    }
}
