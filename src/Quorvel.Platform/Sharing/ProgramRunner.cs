/*
 * Launches external programs in two ways: Start fires and forgets, while RunAsync waits a limited
 * time for an exit code. Both build a ProcessStartInfo that bypasses the shell, add the arguments
 * one by one and turn the expected start failures into a return value, false or -1, instead of an
 * exception. The log callback is the only state, so calls do not depend on one another.
 */
using System.Diagnostics;
using Quorvel.Platform.Device;
using Quorvel.Platform.Video;

namespace Quorvel.Platform.Sharing;

/// <summary>Starts real programs with an argument list; failures come back as false, with a log line.</summary>
public sealed class ProgramRunner(Action<string>? log = null) : IProgramRunner
{
    /// <summary>
    /// No configured path is passed, so the search rests on PATH, read afresh on each call.
    /// </summary>
    public string? Find(string program) =>
        FfmpegLocator.Find(program, configuredPath: null, Environment.GetEnvironmentVariable("PATH"));

    public bool Start(string program, IReadOnlyList<string> arguments, string? standardInput = null)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = standardInput != null,
        };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            // Disposing releases only this handle; the started program keeps running after the
            // method returns.
            using var process = Process.Start(info);
            if (process == null)
            {
                log?.Invoke($"{Path.GetFileName(program)} could not be started");
                return false;
            }
            if (standardInput != null)
            {
                // Clipboard tools read everything, then serve it from the background: close, don't wait.
                process.StandardInput.Write(standardInput);
                process.StandardInput.Close();
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log?.Invoke($"{Path.GetFileName(program)} could not be started: {e.Message}");
            return false;
        }
    }

    public async Task<int?> RunAsync(string program, IReadOnlyList<string> arguments, TimeSpan patience)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        // xdg-open and what it starts talk on their streams: that belongs in the log, not on the app's console.
        if (log is not null) ProgramOutput.Redirect(info);
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log?.Invoke($"{Path.GetFileName(program)} could not be started: {e.Message}");
            return -1;
        }
        if (process is null) return -1;
        using (process)
        {
            // Must follow the start and share its condition with Redirect: only redirected streams
            // can be read, and unread ones could fill their pipe and stall the program.
            if (log is not null) ProgramOutput.ToLog(process, Path.GetFileName(program), log);
            using var wait = new CancellationTokenSource(patience);
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // The wait ran out, not the program: nothing kills it here, and disposing the
                // Process leaves it running.
                return null;
            }
            if (process.ExitCode != 0) log?.Invoke($"{Path.GetFileName(program)} exited with code {process.ExitCode}");
            return process.ExitCode;
        }
    }
}
