/*
 * Starts the built app as a separate process and judges it from outside, by its exit code, output,
 * log, settings file and screenshot. Each test writes a script or passes arguments, and Run
 * launches the app with a data folder under _root and collects what it prints. The click test
 * leaves Run pending while it polls the app's files and sends input through xdotool, then awaits
 * it for the exit code.
 */
using System.Diagnostics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Window;

/// <summary>The app itself in the window: a scripted screenshot is a PNG of the window, and no display is an error, not a crash.</summary>
public sealed class WindowAppRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the Guid gives every test its own folder and
    /// data.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorvel-window-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Set by Run before its first await, so it is valid as soon as Run has handed back its task,
    /// while the app is still running.
    /// </summary>
    private int _pid;

    public WindowAppRunTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A file still held or protected leaves the folder behind in the temp directory instead of
        // failing a test that passed.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public async Task A_scripted_screenshot_is_a_png_of_the_window_at_its_size_and_the_run_exits_zero()
    {
        var shot = Path.Combine(_root, "shots", "splash.png");
        var script = Path.Combine(_root, "demo.txt");
        File.WriteAllText(script, $"wait 0.5\nexpect-scene 0_Splash 10\nscreenshot {shot}\nquit\n");
        var (code, output) = await Run(null, "--window", "360x640", "--script", script);
        Assert.True(code == 0, $"exit {code}\n{output}");
        var png = PngCodec.TryDecode(File.ReadAllBytes(shot));
        Assert.NotNull(png);
        Assert.Equal((360, 640), (png.Value.Width, png.Value.Height));
        // A drawn splash, not a cleared window: many different colours.
        var colours = new HashSet<int>();
        // Takes every 97th pixel, about 2,376 of the 230,400. As 97 does not divide the width of
        // 360, the samples wander across the columns instead of staying in a few. Each colour is
        // packed into one int without its alpha.
        for (int i = 0; i < png.Value.Rgba.Length; i += 4 * 97) colours.Add(png.Value.Rgba[i] << 16 | png.Value.Rgba[i + 1] << 8 | png.Value.Rgba[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
    }

    [WindowFact]
    public async Task A_quick_click_on_a_screen_that_is_not_being_redrawn_reaches_its_button()
    {
        Assert.True(Shutdown.Xdotool.Available, "xdotool is installed (test.sh installs it)");
        var script = Path.Combine(_root, "wait.txt");
        // The mark in the log tells the test that the popup has been reached. The long wait then
        // keeps the app open for the click, and the final quit ends the run if Ctrl+Q does not.
        File.WriteAllText(script, "expect-scene 0_Splash 30\nexpect-log \"inicializarPopup\" 20\nlog mark ready\nwait 60\nquit 0\n");
        var run = Run(null, "--window", "540x960", "--script", script);
        var log = Path.Combine(_root, "data", "logs", "quorvel.log");
        var settings = Path.Combine(_root, "data", "settings.json");
        var deadline = Stopwatch.StartNew();
        // Also stops when the app has ended, so an early exit fails at once rather than after 60
        // seconds.
        while (!(File.Exists(log) && ReadShared(log).Contains("script: mark ready")) && deadline.Elapsed < TimeSpan.FromSeconds(60) && !run.IsCompleted)
            await Task.Delay(100);
        Assert.True(ReadShared(log).Contains("script: mark ready"), "the first-run privacy card is up");
        // The card is still, so frames are not drawn; the pointer jumps onto "Accept" and clicks at once, as xdotool does.
        await Task.Delay(1500);
        var window = Shutdown.Xdotool.WindowOf(_pid);
        // Parks the pointer away from the button first, so that the next command has to move and
        // click in one go.
        Shutdown.Xdotool.Run("mousemove", "--window", window, "270", "60");
        await Task.Delay(500);
        Shutdown.Xdotool.Run("mousemove", "--window", window, "157", "784", "click", "1");
        deadline.Restart();
        // Matches "GDPR_Aceptado": {"i": 1} with any spacing; the \b keeps 10 or 12 from counting
        // as 1.
        var accepted = new System.Text.RegularExpressions.Regex("\"GDPR_Aceptado\"\\s*:\\s*\\{\\s*\"i\"\\s*:\\s*1\\b");
        while (!(File.Exists(settings) && accepted.IsMatch(ReadShared(settings))) && deadline.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(100);
        // Read before the app is told to quit, so a value written only on exit would not count as
        // the click's work.
        string stored = File.Exists(settings) ? ReadShared(settings) : "(none)";
        Shutdown.Xdotool.Run("key", "--window", window, "ctrl+q");
        var (code, output) = await run;
        // Checked only after the run has ended, so that the message can include the app's output.
        Assert.True(accepted.IsMatch(stored), $"the click reached Accept; settings: {stored}\n{output}");
        Assert.Equal(0, code);
    }

    private static string ReadShared(string path)
    {
        // The sharing flags let the app go on writing, replacing or deleting the file meanwhile. A
        // missing file is an IOException as well and reads as empty text, which the polling loops
        // take as "not yet".
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    [Fact]
    public async Task Without_a_reachable_display_the_window_run_says_so_and_exits_three()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var (code, output) = await Run(":4711", "--exit-after", "5");
        Assert.Equal(3, code);
        Assert.Contains("cannot be reached", output, StringComparison.Ordinal);
        Assert.Contains("--headless", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the app to its end and returns its exit code with all its output. A null display leaves
    /// the inherited DISPLAY as it is.
    /// </summary>
    private async Task<(int Code, string Output)> Run(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvel.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(_root, "data"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        _pid = p.Id;
        // Both streams are read from the start: a pipe nobody empties fills up, and the app would
        // block on its next write and not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            // Cancelling the wait does not stop the process, so it is killed with its children and
            // waited for before the test fails.
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            Assert.Fail("the app did not finish within 2 minutes");
        }
        // All of stdout comes first, then stderr, so the order of lines between the two is lost.
        return (p.ExitCode, await stdout + await stderr);
    }
}
