/*
 * Feeds small scripts to the headless app and checks what comes back: the exit code, the log file
 * and a screenshot. Run writes the script to the temporary folder, starts the app at a fixed frame
 * time and returns its exit code. Logs are read from the data folder below it after the run ends.
 */
using Quorvel.App.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Hosting;

public sealed class ScriptedRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-script-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private int Run(string script, double? exitAfter = null)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, script.Replace("{dir}", _dir));
        return QuorvelApp.RunHeadless(new AppSettings
        {
            DataDir = Path.Combine(_dir, "data"),
            Headless = true,
            FixedFrameTime = 1f / 30f,
            Script = path,
            ExitAfter = exitAfter,
        });
    }

    /// <summary>
    /// A plain quit or the end of the script gives 0 and quit 7 gives 7, while a failed
    /// expectation, an unknown command, bad arguments or a missing button give 1.
    /// </summary>
    [Theory]
    [InlineData("expect-scene 0_Splash 5\nquit", 0)]
    [InlineData("expect-scene 0_Splash 5\nquit 7", 7)]
    [InlineData("expect-scene NoSuchScene 0.5\nquit", 1)]
    [InlineData("frobnicate 1 2", 1)]
    [InlineData("tap one two", 1)]
    [InlineData("click NoSuchButton 0.3", 1)]
    [InlineData("# only a comment\nwait 0.2", 0)]
    public void The_exit_code_follows_the_script(string script, int expected)
    {
        Assert.Equal(expected, Run(script));
    }

    [Fact]
    public void A_failed_expectation_is_logged_with_its_line()
    {
        Run("wait 0.1\nexpect-scene Elsewhere 0.2");
        var log = File.ReadAllText(Path.Combine(_dir, "data", "logs", "quorvel.log"));
        Assert.Contains("script line 2 (expect-scene)", log);
    }

    [Fact]
    public void A_screenshot_is_a_png_of_the_whole_screen_with_the_scene_drawn()
    {
        // The shots folder does not exist yet, so the command has to create it.
        var shot = Path.Combine(_dir, "shots", "splash.png");
        Assert.Equal(0, Run($"expect-scene 0_Splash 5\nwait 1\nscreenshot {shot}\nquit"));

        var (w, h, rgba) = PngCodec.TryDecode(File.ReadAllBytes(shot)) ?? throw new InvalidDataException("not a PNG");
        Assert.Equal((540, 960), (w, h));
        var colours = new HashSet<int>();
        // Packs red, green and blue into one number and skips alpha: 224, 172, 140 becomes
        // 0xE0AC8C.
        for (int i = 0; i < rgba.Length; i += 4) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(colours.Count > 50, "the splash should draw more than a flat colour");
    }

    [Fact]
    public void Exit_after_ends_a_run_whose_script_waits_longer()
    {
        // The result is 0 and not 5, which shows that the quit line was never reached.
        Assert.Equal(0, Run("wait 60\nquit 5", exitAfter: 1));
    }
}
