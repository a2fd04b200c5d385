using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quorvel.Platform.Video;

/// <summary>
/// Child programs that must end with the app however it ends, kill -9 included: on Linux each is started
/// through setpriv with a parent-death signal (SIGKILL), so the kernel ends it the moment the app is gone
/// instead of letting it finish its file. That signal comes when the thread that started the child ends,
/// so every tied child is started from one thread that lives as long as the app.
/// </summary>
internal static class TiedChildren
{
    private static readonly BlockingCollection<(Process Process, TaskCompletionSource<bool> Started)> s_starts = new();
    private static readonly Lazy<string?> s_setpriv = new(() => OperatingSystem.IsLinux()
        ? ProgramLocator.Find(null, Environment.GetEnvironmentVariable("PATH") + ":/usr/bin:/bin", "setpriv")
        : null);
    private static readonly Lazy<Thread> s_starter = new(() =>
    {
        var thread = new Thread(StartEach) { IsBackground = true, Name = "tied child starter" };
        thread.Start();
        return thread;
    });

    /// <summary>Whether children started here end with the app (setpriv was found).</summary>
    public static bool AreTied => s_setpriv.Value is not null;

    /// <summary>
    /// Starts <paramref name="process"/> (its start info not yet used) tied to the app when the system allows;
    /// false when it did not start, as <see cref="Process.Start()"/>.
    /// </summary>
    public static Task<bool> StartAsync(Process process)
    {
        if (s_setpriv.Value is { } setpriv) Tie(process.StartInfo, setpriv);
        var started = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = s_starter.Value;
        s_starts.Add((process, started));
        return started.Task;
    }

    /// <summary>The same program and arguments, run by setpriv after it set the death signal (it execs, so the pid is the program's).</summary>
    internal static void Tie(ProcessStartInfo info, string setpriv)
    {
        var program = info.FileName;
        info.FileName = setpriv;
        string[] prefix = ["--pdeathsig", "KILL", "--", program];
        for (int i = 0; i < prefix.Length; i++) info.ArgumentList.Insert(i, prefix[i]);
    }

    private static void StartEach()
    {
        foreach (var (process, started) in s_starts.GetConsumingEnumerable())
        {
#pragma warning disable CA1031 // The caller gets every failure of the start, whatever it is.
            try { started.TrySetResult(process.Start()); }
            catch (Exception e) { started.TrySetException(e); }
#pragma warning restore CA1031
        }
    }
}
