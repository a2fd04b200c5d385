/*
 * Starts the built app as a separate process with a script file and judges it by exit code, log
 * and screenshots. Walk runs one script through splash, faces, dance choice and dance 4, and two
 * tests call it, one headless and one in a window. A last test gives a script that must fail,
 * which shows that a zero exit code from the others means something. The picture, script,
 * screenshots and app data lie below a temporary folder that belongs to one test instance.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Flow;

/// <summary>
/// The whole flow of the app, driven by a --script as a user would walk it: launch, splash, faces,
/// dance choice, dance 4 and back, each scene checked by name.
/// </summary>
public sealed class LaunchToDanceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each run a folder of
    /// its own and no data carries over from one walk to the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorvel-flow-" + Guid.NewGuid().ToString("N"));

    public LaunchToDanceTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A file that cannot be deleted is ignored, so clean-up does not decide the outcome of the
        // test.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A plain face-coloured picture standing in for a photo.</summary>
    private string Photo()
    {
        const int size = 256;
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // An ellipse with half-axes 90 and 115 around the centre (128, 128). It spans
                // columns 38 to 218 and rows 13 to 243, so it lies fully inside the 256 pixel
                // square.
                float dx = (x - 128) / 90f, dy = (y - 128) / 115f;
                px[y * size + x] = dx * dx + dy * dy < 1 ? new Color32(224, 172, 140, 255) : new Color32(60, 90, 160, 255);
            }
        var path = Path.Combine(_root, "face.png");
        File.WriteAllBytes(path, PngCodec.Encode(size, size, px, withAlpha: false));
        return path;
    }

    /// <summary>
    /// Writes the walk with the screenshot folder filled in and returns the file's path. The three
    /// picture names must stay the same as those Walk looks for afterwards.
    /// </summary>
    private string Script(string shots)
    {
        var lines = $"""
            # launch → splash
            expect-scene 0_Splash 10
            wait 0.5
            screenshot {shots}/splash.png
            click StartButton 5
            expect-scene 0_PonerCaras 5
            # the face given on the command line lets the way on show
            click NextButton 5
            expect-scene 0_2_ElegirEscena 5
            wait 0.5
            screenshot {shots}/choice.png
            click Dance4 5
            expect-scene 4-India 10
            wait 1
            screenshot {shots}/dance4.png
            click BackButton 5
            click StopDanceYes 5
            expect-scene 0_2_ElegirEscena 5
            quit 0
            """;
        var path = Path.Combine(_root, "walk.txt");
        File.WriteAllText(path, lines);
        return path;
    }

    /// <summary>
    /// Checks only that the file exists and holds more than 2000 bytes; the picture is not decoded.
    /// </summary>
    private static void AssertPicture(string path)
    {
        Assert.True(File.Exists(path), path + " was not written");
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 2000, path + " is nearly empty");
    }

    [Fact]
    public Task Headless_walk_from_launch_into_dance_four_and_back_exits_zero() => Walk("--headless");

    /// <summary>
    /// The same walk as the headless one, skipped on Linux when neither display variable is set.
    /// </summary>
    [DisplayFact]
    public Task Window_walk_from_launch_into_dance_four_and_back_exits_zero() => Walk("--window", "540x960");

    private async Task Walk(params string[] mode)
    {
        var shots = Path.Combine(_root, "shots");
        // Photo and Script write their files while this array is built, so both exist before the
        // app starts. The shots folder is only named here and not created, which leaves that to
        // the app.
        string[] args = [.. mode, "--face1", Photo(), "--script", Script(shots), "--exit-after", "150"];
        var r = await AppProcess.RunAsync(Path.Combine(_root, "data"), TimeSpan.FromMinutes(3), args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}\n{r.Log}");
        // Looks for script complaints in the log separately from the exit code, so a reported
        // script line fails the walk even when the app ends with zero.
        Assert.DoesNotContain("script line", r.Log, StringComparison.Ordinal);
        foreach (var name in new[] { "splash", "choice", "dance4" }) AssertPicture(Path.Combine(shots, name + ".png"));
    }

    [Fact]
    public async Task A_script_that_expects_the_wrong_scene_fails_with_exit_one()
    {
        var path = Path.Combine(_root, "wrong.txt");
        // Nothing in the script leaves the splash, so the second expectation cannot be met and
        // quit 0 must not be what decides the exit code.
        File.WriteAllText(path, "expect-scene 0_Splash 10\nexpect-scene 4-India 1\nquit 0\n");
        var r = await AppProcess.RunAsync(Path.Combine(_root, "data"), TimeSpan.FromMinutes(2), "--headless", "--script", path);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("expected scene '4-India' but '0_Splash' is shown", r.Log, StringComparison.Ordinal);
    }
}
