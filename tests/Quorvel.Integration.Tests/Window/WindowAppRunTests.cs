/*
 * Starts the built application as a separate process and judges it by exit code, output and the
 * screenshot it leaves behind. Both tests go through Run, which adds a private data folder and
 * software drawing, collects both output streams and enforces a time limit. Each test instance has
 * its own temporary folder, created in the constructor and deleted in Dispose.
 */
using System.Diagnostics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Window;

/// <summary>The app itself in the window: a scripted screenshot is a PNG of the window, and no display is an error, not a crash.</summary>
public sealed class WindowAppRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorvel-window-run-" + Guid.NewGuid().ToString("N"));

    public WindowAppRunTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // Cleanup is best effort: a file still in use or protected must not turn a passed test
        // into a failed one.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public async Task A_scripted_screenshot_is_a_png_of_the_window_at_its_size_and_the_run_exits_zero()
    {
        var shot = Path.Combine(_root, "shots", "splash.png");
        var script = Path.Combine(_root, "demo.txt");
        // The steps run in order: the scene check comes before the picture, and quit ends the
        // process that Run waits for.
        File.WriteAllText(script, $"wait 0.5\nexpect-scene 0_Splash 10\nscreenshot {shot}\nquit\n");
        var (code, output) = await Run(null, "--window", "360x640", "--script", script);
        Assert.True(code == 0, $"exit {code}\n{output}");
        var png = PngCodec.TryDecode(File.ReadAllBytes(shot));
        Assert.NotNull(png);
        Assert.Equal((360, 640), (png.Value.Width, png.Value.Height));
        // A drawn splash, not a cleared window: many different colours.
        var colours = new HashSet<int>();
        // Samples every 97th pixel, 4 bytes each, which gives 2376 samples at 360 × 640. As 97
        // shares no factor with the width, the samples move across the columns instead of staying
        // in a few.
        for (int i = 0; i < png.Value.Rgba.Length; i += 4 * 97) colours.Add(png.Value.Rgba[i] << 16 | png.Value.Rgba[i + 1] << 8 | png.Value.Rgba[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
    }

    [Fact]
    public async Task Without_a_reachable_display_the_window_run_says_so_and_exits_three()
    {
        // DISPLAY decides which X server is used on Linux; on other systems the test ends here and
        // passes.
        if (!OperatingSystem.IsLinux()) return;
        var (code, output) = await Run(":4711", "--exit-after", "5");
        Assert.Equal(3, code);
        Assert.Contains("cannot be reached", output, StringComparison.Ordinal);
        Assert.Contains("--headless", output, StringComparison.Ordinal);
    }

    private async Task<(int Code, string Output)> Run(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvel.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(_root, "data"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // With null the child inherits this process's display; a value replaces it for the child
        // alone.
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            // Waits for the killed process to be gone before failing, so that it no longer holds
            // files in the folder Dispose deletes.
            await p.WaitForExitAsync();
            Assert.Fail("the app did not finish within 2 minutes");
        }
        return (p.ExitCode, await stdout + await stderr);
    }
}
