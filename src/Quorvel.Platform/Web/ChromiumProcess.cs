using System.Diagnostics;
using Quorvel.Platform.Video;

namespace Quorvel.Platform.Web;

/// <summary>
/// One headless Chromium driven over its DevTools pipe. The pipe is the process's standard input and
/// output moved to descriptors 3 and 4, so nothing else holds it: when the app ends in any way the
/// browser reads the end of its commands and quits.
/// </summary>
internal sealed class ChromiumProcess : IDisposable
{
    private const string OwnerFile = "quorvel-owner.pid";
    private readonly Process _process;
    private readonly StderrTail _stderr = new(20);

    private ChromiumProcess(Process process, string userDataDir)
    {
        _process = process;
        UserDataDir = userDataDir;
    }

    public int Id => _process.Id;
    public string UserDataDir { get; }
    public Stream ToBrowser => _process.StandardInput.BaseStream;
    public Stream FromBrowser => _process.StandardOutput.BaseStream;
    public bool HasExited => _process.HasExited;
    public string[] LastErrorLines => _stderr.Lines();

    /// <summary>The command line: headless, quiet (no calls home), a fresh profile, the pipe.</summary>
    public static List<string> Arguments(string userDataDir, bool runningAsRoot)
    {
        var args = new List<string>
        {
            "--headless",
            "--remote-debugging-pipe",
            "--user-data-dir=" + userDataDir,
            "--no-first-run",
            "--no-default-browser-check",
            "--disable-background-networking",
            "--disable-component-update",
            "--disable-sync",
            "--disable-default-apps",
            "--disable-extensions",
            "--disable-breakpad",
            "--disable-crash-reporter",
            "--disable-domain-reliability",
            "--disable-client-side-phishing-detection",
            "--metrics-recording-only",
            // The omnibox's pop-ups are pages of the browser's own, made ready at start in a renderer of their
            // own (some 20 MB of its own memory and 40 MB with its share of the program) that no view ever shows.
            "--disable-features=Translate,MediaRouter,OptimizationHints,AutofillServerCommunication,"
                + "PreloadTopChromeWebUI,WebUIOmniboxPopup,WebUIOmniboxAimPopup,WebUIOmniboxFullPopup",
            // Every view is drawn all the time, so none may be treated as a hidden tab.
            "--disable-background-timer-throttling",
            "--disable-backgrounding-occluded-windows",
            "--disable-renderer-backgrounding",
            "--disable-gpu",
            // Memory: the pages are the app's own and its ads, in a throwaway profile with nothing of the user's to
            // keep apart, so they share one renderer; the network runs inside the browser process. (The compositor
            // stays in a process of its own: inside the browser, an open page measured 6 ms more on the app's p95 frame.)
            "--renderer-process-limit=1",
            "--disable-site-isolation-trials",
            "--enable-features=NetworkServiceInProcess2",
            "--hide-scrollbars",
            "--mute-audio",
            "--password-store=basic",
            "--use-mock-keychain",
            "--force-color-profile=srgb",
            "about:blank",
        };
        // Chromium refuses to start as root with its sandbox; everyone else keeps it.
        if (runningAsRoot) args.Insert(0, "--no-sandbox");
        return args;
    }

    public static ChromiumProcess Start(string executable, string profilesRoot)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("The in-app web view needs Linux or macOS.");
        RemoveStaleProfiles(profilesRoot);
        var userDataDir = Path.Combine(profilesRoot, "chromium-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(userDataDir);
        File.WriteAllText(Path.Combine(userDataDir, OwnerFile), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // sh only moves the pipe to 3 and 4 and then becomes Chromium (exec, through nice), so the pid is the
        // browser's. Pages run at a lower priority than the app, so an animated ad does not starve its frames.
        var psi = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec nice -n 10 \"$0\" \"$@\" 3<&0 4>&1 0</dev/null 1>&2");
        psi.ArgumentList.Add(executable);
        foreach (var a in Arguments(userDataDir, Environment.IsPrivilegedProcess)) psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("Chromium did not start.");
        var chromium = new ChromiumProcess(process, userDataDir);
        process.ErrorDataReceived += (_, e) => chromium._stderr.Add(e.Data);
        process.BeginErrorReadLine();
        return chromium;
    }

    /// <summary>Profiles of earlier runs that were killed are deleted once their owner is gone.</summary>
    private static void RemoveStaleProfiles(string profilesRoot)
    {
        if (!Directory.Exists(profilesRoot)) return;
        foreach (var dir in Directory.EnumerateDirectories(profilesRoot, "chromium-*"))
        {
            try
            {
                var owner = Path.Combine(dir, OwnerFile);
                if (File.Exists(owner) && int.TryParse(File.ReadAllText(owner), out var pid) && IsAlive(pid)) continue;
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Closes the pipe (the browser then quits by itself), waits a moment, then kills what is left.</summary>
    public void Stop(TimeSpan grace)
    {
        // The pipe may be gone already (the browser crashed, the transport closed it).
        try { _process.StandardInput.Close(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        try
        {
            if (!_process.WaitForExit(grace)) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(TimeSpan.FromSeconds(2));
        }
        catch (InvalidOperationException) { }
        try { Directory.Delete(UserDataDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(2));
        _process.Dispose();
    }
}
