using System.Diagnostics;

namespace Quorvel.Integration.Tests.Flow;

/// <summary>Runs the built app as its own process, the way a user or test.sh starts it.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors, string Log);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Quorvel.dll");

    /// <summary>Runs the app with the arguments and a data folder of its own; kills it after the time-out.</summary>
    public static Task<Result> RunAsync(string dataDir, TimeSpan timeout, params string[] args) =>
        RunAsync(dataDir, timeout, new Dictionary<string, string>(), args);

    /// <summary>The same, with environment variables set for the app (LANG, for one).</summary>
    public static async Task<Result> RunAsync(string dataDir, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(timeout);
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            Assert.Fail($"the app did not finish within {timeout.TotalSeconds} s; output:\n{await stdout}\n{await stderr}");
        }
        var logFile = Path.Combine(dataDir, "logs", "quorvel.log");
        var log = File.Exists(logFile) ? await File.ReadAllTextAsync(logFile) : "";
        return new Result(p.ExitCode, await stdout, await stderr, log);
    }
}
