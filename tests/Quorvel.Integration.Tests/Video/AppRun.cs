/*
 * Starts the built Quorvel.dll under dotnet as a child process, waits for it to end or for the
 * timeout to pass, and hands back its exit code, its console text and the app's log.
 */
using System.Diagnostics;

namespace Quorvel.Integration.Tests.Video;

/// <summary>Runs the built app as its own process in the test's display.</summary>
internal static class AppRun
{
    public sealed record Result(int ExitCode, string Output, string Log);

    public static async Task<Result> RunAsync(string dataDir, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvel.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        // Both pipes are read while the app runs: a full pipe that nobody empties would block it
        // until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await p.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            // The whole tree goes, since a surviving child could hold the pipes open and keep the
            // reads below from ending.
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
        }
        var logFile = Path.Combine(dataDir, "logs", "quorvel.log");
        var log = File.Exists(logFile) ? await File.ReadAllTextAsync(logFile) : "";
        return new Result(p.HasExited ? p.ExitCode : -1, await stdout + await stderr, log);
    }
}
