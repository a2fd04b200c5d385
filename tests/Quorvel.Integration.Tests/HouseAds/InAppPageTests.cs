/*
 * Opens the privacy page of the running app in a real browser, with a local page server standing
 * behind the app's web host. The test process sees the app only from outside: through its script,
 * its log file, a screenshot and the list of browser processes tied to its process id. One test
 * lets the app quit by script, the other kills it, and both then wait for the browser processes to
 * disappear. Start launches the app without waiting, because the tests need its id and may have to
 * act while it runs.
 */
using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Integration.Tests.Flow;

namespace Quorvel.Integration.Tests.HouseAds;

/// <summary>
/// The app in its real window with real Chromium: the splash's privacy button shows the page full
/// screen below the close strip, a click reaches the page's script, and no browser outlives the app.
/// </summary>
public sealed class InAppPageTests : IDisposable
{
    private const string PolicyPath = "/ovd/htmls/kuttar_privacy.html";
    /// <summary>
    /// One flat colour without margins makes the page's edges measurable in a screenshot. The
    /// script sends each click's position back to the app, where it shows up in the log.
    /// </summary>
    private const string Page = "<html><body style='margin:0;background:#1e90c8'>" +
        "<script>document.addEventListener('click', e => Unity.call('clicked ' + e.clientX + ',' + e.clientY));</script></body></html>";

    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-house-").FullName;
    private readonly PageServer _web = new(new Dictionary<string, string> { [PolicyPath] = Page });

    public void Dispose()
    {
        _web.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Screenshots stay with the test's folder unless QUORVEL_SHOTS names one to keep them in.</summary>
    private string Shots => Environment.GetEnvironmentVariable("QUORVEL_SHOTS") is { Length: > 0 } keep ? Directory.CreateDirectory(keep).FullName : _root;

    /// <summary>
    /// Writes the script, starts the app and returns at once; the caller waits for or kills the
    /// process.
    /// </summary>
    private Process Start(string script)
    {
        var scriptPath = Path.Combine(_root, "script.txt");
        File.WriteAllText(scriptPath, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.AppDll, "--data-dir", Path.Combine(_root, "data"), "--web-host", _web.Origin, "--script", scriptPath })
            psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var p = Process.Start(psi)!;
        // The output is read and thrown away. Both streams are redirected, and if nobody read them
        // a full pipe would block the app.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Reads the file afresh at each access, so a loop can poll it while the app writes. Gives an
    /// empty string until the file exists.
    /// </summary>
    private string Log => File.Exists(Path.Combine(_root, "data", "logs", "quorvel.log"))
        ? File.ReadAllText(Path.Combine(_root, "data", "logs", "quorvel.log")) : "";

    /// <summary>
    /// Ends without a line break, so whatever is appended has to begin with one; otherwise the next
    /// command would run into the 30 of the last line.
    /// </summary>
    private const string OpenPrivacy = """
        wait 2
        click SettingsButton
        wait 0.5
        click PrivacyButton
        expect-log CallOnLoaded[ 30
        """;

    [DisplayFact]
    public void The_privacy_page_fills_the_window_below_the_strip_takes_clicks_and_leaves_no_browser_after_exit()
    {
        // The script's tap uses units half the size of a window pixel: 540, 1200 is pixel 270,
        // 600. The page starts 60 pixels down, so its script reports 270, 540.
        var shot = Path.Combine(Shots, "privacy-page-margins.png");
        using var app = Start(OpenPrivacy + $"""

            expect-log CallFromJS[ua= 15
            wait 1.5
            screenshot {shot}
            tap 540 1200
            expect-log CallFromJS[clicked 15
            quit
            """);
        Assert.True(app.WaitForExit(120_000), "the app finished its script");
        Assert.Equal(0, app.ExitCode);

        var log = Log;
        Assert.Contains("aaa ZuNuestraController-387: CallOnLoaded[" + _web.Origin + PolicyPath + "?idioma=en]", log);
        Assert.Contains("aaa ZuNuestraController-373: CallFromJS[ua=Mozilla/5.0", log);
        // The tap at (270, 600) window pixels lands 60 px lower on the page, below the strip of 960 / 16.
        Assert.Contains("aaa ZuNuestraController-373: CallFromJS[clicked 270,540]", log);

        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(shot)));
        var (top, bottom, left, right) = PageBox(picture, new Color32(0x1e, 0x90, 0xc8, 255));
        // The strip takes rows 0 to 59, since 960 / 16 = 60. The page covers the rest of the 540
        // by 960 window, down to the last row and across its full width.
        Assert.Equal((60, 959, 0, 539), (top, bottom, left, right));

        // Browser processes may take a moment to end after the app does, so up to 10 seconds are
        // allowed.
        Assert.Empty(BrowserProcesses.LeftAfter(app.Id, 10));
    }

    [DisplayFact]
    public void A_killed_app_leaves_no_browser_behind()
    {
        using var app = Start(OpenPrivacy + "\nwait 120\nquit\n");
        // Polls the log until the page has loaded, and gives up after 90 seconds or as soon as the
        // app has exited. The assertion that follows tells these outcomes apart.
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (!Log.Contains("CallOnLoaded[", StringComparison.Ordinal) && DateTime.UtcNow < deadline && !app.HasExited) Thread.Sleep(100);
        Assert.Contains("CallOnLoaded[", Log);
        // A browser must be running before the kill; without this check the empty list at the end
        // would prove nothing.
        Assert.NotEmpty(BrowserProcesses.Of(app.Id));

        app.Kill(); // SIGKILL: no clean-up code of the app runs
        app.WaitForExit();
        Assert.Empty(BrowserProcesses.LeftAfter(app.Id, 15));
    }

    /// <summary>Rows and columns (top-left origin) where the page's colour covers the window.</summary>
    private static (int Top, int Bottom, int Left, int Right) PageBox(Texture2D shot, Color32 colour)
    {
        // The starting values are impossible edges, so a picture without the colour returns a box
        // that matches no real one and the comparison fails.
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                // Each channel may differ by up to 6, which leaves room for small colour shifts
                // between the page and the screenshot.
                if (Math.Abs(c.R - colour.R) > 6 || Math.Abs(c.G - colour.G) > 6 || Math.Abs(c.B - colour.B) > 6) continue;
                // Texture rows count from the bottom, the result from the top: in a picture 960
                // high, y = 899 becomes row 60.
                int row = shot.Height - 1 - y;
                top = Math.Min(top, row); bottom = Math.Max(bottom, row);
                left = Math.Min(left, x); right = Math.Max(right, x);
            }
        return (top, bottom, left, right);
    }
}
