/*
 * Runs the app on the headless host with a script that clicks from the splash to dance 4, then
 * compares the scenes loaded with the expected path. A second test checks the lists of modules and
 * scenes that the app is built from. Data, script and face picture live in a temporary folder
 * deleted after each test.
 */
using Quorvel.App.Content;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Hosting;

/// <summary>The app made and run exactly as the window makes and runs it, on the headless host, walked by a script.</summary>
public sealed class AppStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Writes a 128 by 128 PNG of one flat colour and returns its path, for use as the Face1
    /// setting.
    /// </summary>
    private string Face()
    {
        const int size = 128;
        var px = new Color32[size * size];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(224, 172, 140, 255);
        var path = Path.Combine(_dir, "face.png");
        File.WriteAllBytes(path, PngCodec.Encode(size, size, px, withAlpha: false));
        return path;
    }

    [Fact]
    public void Started_as_the_window_starts_it_the_app_walks_from_launch_through_faces_and_choice_into_a_dance()
    {
        var script = Path.Combine(_dir, "walk.txt");
        File.WriteAllText(script, """
            expect-scene 0_Splash 10
            click StartButton 5
            expect-scene 0_PonerCaras 5
            click NextButton 5
            expect-scene 0_2_ElegirEscena 5
            click Dance4 5
            expect-scene 4-India 10
            wait 0.5
            quit 0
            """);
        // Time advances by a fixed 1/30 s a frame, and ExitAfter ends the run should the script
        // get stuck.
        var settings = new AppSettings
        {
            DataDir = Path.Combine(_dir, "data"),
            Headless = true,
            FixedFrameTime = 1f / 30f,
            Script = script,
            Face1 = Face(),
            ExitAfter = 120,
        };
        using var host = QuorvelApp.OpenHeadless(settings);
        var game = host.Game;
        var shown = new List<string>();
        // Subscribed before Run, so that the launch scene is in the list too.
        game.Scenes.SceneLoaded += shown.Add;

        int code = QuorvelApp.Run(settings, host, game);

        Assert.True(code == 0, "the walk failed: " + string.Join(" | ", game.Log.Recent.Select(l => l.Text).TakeLast(8)));
        // ExitAfter can also end a run with code 0, so this exact list is what proves that the
        // walk reached the dance, in order and with no scene loaded twice.
        Assert.Equal([SceneNames.Launch, SceneNames.Splash, SceneNames.FaceScene, SceneNames.DanceChoice, DanceCatalog.Scene(4)], shown);
        // The modules ran as in the window: the mediation controller started, --face1 filled face 1.
        Assert.NotNull(game.FindIncludingInactive("PubliController"));
        Assert.Equal(1, game.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0));
    }

    [Fact]
    public void Every_module_and_scene_is_listed_once()
    {
        // Compares the setup methods themselves, so one method listed under two modules counts as
        // a duplicate.
        var hooks = QuorvelApp.Modules.Select(m => m.Setup.Method).ToList();
        Assert.Equal(hooks.Count, hooks.Distinct().Count());
        var names = QuorvelApp.Scenes.SelectMany(b => b.SceneNames).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
