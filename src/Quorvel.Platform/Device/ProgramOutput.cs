using System.Diagnostics;

namespace Quorvel.Platform.Device;

/// <summary>
/// Sends what a started helper program (xdg-open, a browser it starts) writes to the log instead of the app's
/// console, and lets the process go once it has ended. Its output is read to the end, so a pipe that fills or
/// closes never stalls or kills the program.
/// </summary>
public static class ProgramOutput
{
    /// <summary>Sets <paramref name="info"/> to hand both streams to the app.</summary>
    public static void Redirect(ProcessStartInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
    }

    /// <summary>Starts reading a process started with <see cref="Redirect"/>; each line goes to <paramref name="log"/> under the program's name.</summary>
    public static void ToLog(Process process, string program, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(process);
        ArgumentNullException.ThrowIfNull(log);
        void Line(object? sender, DataReceivedEventArgs e)
        {
            if (!string.IsNullOrWhiteSpace(e.Data)) log(program + ": " + e.Data);
        }
        process.OutputDataReceived += Line;
        process.ErrorDataReceived += Line;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }
}
