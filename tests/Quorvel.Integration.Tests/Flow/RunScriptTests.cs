/*
 * Starts the program as a child process from a fresh temporary folder and checks its exit code,
 * console text and log. The first test goes through bash and run.sh; the second starts the app's
 * DLL with dotnet. Both end in the private Run method, which makes the temporary folder the
 * child's working directory, so relative paths in the arguments should resolve there. Dispose
 * deletes that folder with all that the child wrote into it.
 */
using System.Diagnostics;

namespace Quorvel.Integration.Tests.Flow;

/// <summary>./run.sh as a user runs it from a folder of their own: quiet, with their relative paths.</summary>
public sealed class RunScriptTests : IDisposable
{
    private readonly string _caller = Directory.CreateTempSubdirectory("quorvel-caller-").FullName;

    public void Dispose() => Directory.Delete(_caller, recursive: true);

    /// <summary>
    /// Climbs from the test binaries' folder towards the root. run.sh counts when Quorvel.slnx lies
    /// beside it, so a script of the same name in another folder is passed over.
    /// </summary>
    private static string RunSh()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "run.sh")) && File.Exists(Path.Combine(d.FullName, "Quorvel.slnx"))) return Path.Combine(d.FullName, "run.sh");
        throw new InvalidOperationException("run.sh not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public async Task Relative_paths_are_the_callers_and_the_console_keeps_quiet_while_the_log_keeps_everything()
    {
        Directory.CreateDirectory(Path.Combine(_caller, "scripts"));
        File.WriteAllText(Path.Combine(_caller, "scripts", "look.txt"), "wait 0.2\nexpect-scene 0_Splash 30\nquit\n");
        var (code, output) = await Run("--headless", "--script", "scripts/look.txt", "--data-dir", "my-data");

        Assert.True(code == 0, $"exit {code}\n{output}");
        // Reading the log under the caller's folder is itself the check on --data-dir: had the
        // path been resolved against another folder, ReadAllText would throw here.
        var log = File.ReadAllText(Path.Combine(_caller, "my-data", "logs", "quorvel.log"));
        Assert.Contains("aaa initScript-", log, StringComparison.Ordinal);
        Assert.DoesNotContain("aaa initScript-", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Build succeeded", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Time Elapsed", output, StringComparison.Ordinal);

        // The arguments are the same but for --verbose, so the line that was missing from the
        // first console output is there because of that switch.
        var (_, verbose) = await Run("--headless", "--script", "scripts/look.txt", "--data-dir", "my-data", "--verbose");
        Assert.Contains("aaa initScript-", verbose, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--script", "nowhere/demo.txt", "--script: there is no folder ")]
    [InlineData("--script", "demo.txt", "--script: there is no file ")]
    [InlineData("--photo", "me.jpg", "--photo: there is no file ")]
    [InlineData("--data-dir", "taken", "--data-dir: ")]
    public async Task A_bad_path_is_one_clear_line_and_exit_code_2_before_any_window(string option, string value, string line)
    {
        // A plain file under this name makes "taken" unusable as a data folder. The other rows
        // don't touch it.
        File.WriteAllText(Path.Combine(_caller, "taken"), "a file where the folder should be");
        // No --headless: the check must come before the window would open. The app itself, as run.sh starts it.
        var (code, output) = await Run(option, value, direct: true);
        Assert.True(code == 2, $"exit {code}\n{output}");
        // The expected path depends on the row: "nowhere/demo.txt" with the folder message gives
        // the caller's folder plus "nowhere", while "demo.txt" has no folder part and gives the
        // full file path. For --data-dir the prefix alone is compared.
        Assert.Contains("quorvel: " + line + (option == "--data-dir" ? "" : Path.Combine(_caller, Path.GetDirectoryName(value) is { Length: > 0 } dir && line.Contains("folder") ? dir : value)),
            output, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with this text, so an unhandled exception printed to
        // the console fails the test.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Window ", output, StringComparison.Ordinal);
    }

    private Task<(int Code, string Output)> Run(params string[] args) => Run(args, direct: false);

    private Task<(int Code, string Output)> Run(string option, string value, bool direct) => Run([option, value], direct);

    private async Task<(int Code, string Output)> Run(string[] args, bool direct)
    {
        var psi = new ProcessStartInfo(direct ? "dotnet" : "bash")
        {
            WorkingDirectory = _caller, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(direct ? AppProcess.AppDll : RunSh());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        // Both reads begin before the wait. A child that filled a pipe nobody was reading would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        // Cancelling ends the wait but not the child, so the handler kills it, along with the
        // processes that bash started.
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("run.sh did not finish within 3 minutes");
        }
        // All of stdout comes first, then stderr, so the text doesn't show how lines of the two
        // streams were interleaved.
        return (p.ExitCode, await stdout + await stderr);
    }
}
