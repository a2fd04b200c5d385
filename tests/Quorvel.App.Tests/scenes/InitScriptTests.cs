/*
 * Tests what the launch script does in its one frame: it resets the per-run keys, stores the
 * screen's orientation and the largest video size for the device, deletes a video left pending,
 * and asks for the splash. Tests prepare the store, call Launch and read the store, the log and
 * the disk. A Restart of the host drops whatever was not saved, which is how they tell a saved
 * value from one merely set.
 */
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Scenes;
using Quorvel.App.Tests.Shell;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Tests.Scenes;

public sealed class InitScriptTests
{
    /// <summary>Runs the launch scene's script for one frame, which ends with the splash asked for.</summary>
    private static void Launch(ShellHost h)
    {
        h.Add<initScript>("initScript");
        h.Step();
        Assert.Equal(SceneNames.Splash, h.Scene);
    }

    [Fact]
    public void Start_up_resets_the_per_run_keys_saves_them_and_leaves_the_dance_alone()
    {
        using var h = new ShellHost();
        // What a previous run may have left: two boys, character 2 active, both faces captured, dance 7.
        foreach (var (k, v) in new[] { (StoredKeys.Personaje1, 2), (StoredKeys.Personaje2, 1), (StoredKeys.NumCharacters, 2),
                     (StoredKeys.PjActivo, 2), (StoredKeys.MaterialCaraInicializada1, 1), (StoredKeys.MaterialCaraInicializada2, 1),
                     (StoredKeys.Baile, 7), (StoredKeys.GroupDancers, 5), (StoredKeys.Personaje4, 1) })
            h.Store.SetInt(k, v);
        h.Store.Save();

        Launch(h);
        h.Host.Restart(); // only what was saved survives

        var s = h.Store;
        // The fallback -1 is a value the script doesn't write, so a key that was never stored
        // can't pass for a reset one, not even where 0 is expected.
        Assert.Equal(1, s.GetInt(StoredKeys.Personaje1, -1));
        Assert.Equal(2, s.GetInt(StoredKeys.Personaje2, -1));
        Assert.Equal(1, s.GetInt(StoredKeys.NumCharacters, -1));
        Assert.Equal(1, s.GetInt(StoredKeys.PjActivo, -1));
        Assert.Equal(0, s.GetInt(StoredKeys.MaterialCaraInicializada1, -1));
        Assert.Equal(0, s.GetInt(StoredKeys.MaterialCaraInicializada2, -1));
        Assert.Equal(7, s.GetInt(StoredKeys.Baile, -1));
        // The group choice is per run too: off, its dancers alternating boy and girl again.
        Assert.Equal(0, s.GetInt(StoredKeys.GroupDancers, -1));
        Assert.Equal(2, s.GetInt(StoredKeys.Personaje4, -1));
        Assert.Equal(0, s.GetInt(StoredKeys.Landscape, -1));
        Assert.Equal(540, s.GetInt(StoredKeys.CalidadMaxima, -1));
    }

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(1080, 1080, 0)]
    [InlineData(1280, 720, 1)]
    public void Landscape_is_one_only_when_the_screen_is_wider_than_high(int w, int h, int expected)
    {
        // A square screen, 1080 × 1080, counts as not landscape, so the comparison has to be
        // strict.
        using var host = new ShellHost(w, h);
        Launch(host);
        Assert.Equal(expected, host.Store.GetInt(StoredKeys.Landscape, -1));
    }

    /// <summary>
    /// The rows stand on both sides of the limits: 8 × 1500 = 12000 gives 360 but 8 × 1501 = 12008
    /// gives 540; 1023 MB of graphics memory gives 360 and 1024 gives 480; 3000 MB of system memory
    /// gives 480 and 3001 gives 540. Where several limits apply, the first one decides, so changing
    /// the order of the checks changes results.
    /// </summary>
    [Theory]
    // graphics MB, system MB, processors, MHz → largest short side of a video
    [InlineData(4096, 8192, 8, 1500, 360)] // product exactly 12000
    [InlineData(4096, 4000, 8, 1501, 540)]
    [InlineData(1024, 6000, 8, 2000, 480)] // exactly 1024 graphics memory
    [InlineData(1023, 6000, 8, 2000, 360)]
    [InlineData(4096, 3000, 8, 2000, 480)] // system memory at the limit
    [InlineData(4096, 3001, 8, 2000, 540)]
    [InlineData(512, 16000, 16, 4000, 360)] // graphics memory is checked first
    [InlineData(0, 16000, 16, 4000, 360)] // a driver that tells nothing
    [InlineData(8192, 2000, 1, 12001, 480)] // one fast processor, little memory
    [InlineData(8192, 65536, 256, 5000, 540)] // a product far above 32 bits of MHz × count is no trouble
    public void Device_class_thresholds_first_match_wins(int gpu, int mem, int cpus, int mhz, int expected)
    {
        var device = new FixedDeviceInfo(gpu, mem, cpus, mhz);
        Assert.Equal(expected, initScript.CalidadMaxima(device));
        // The same device once more through a whole launch, to see that the computed size is also
        // what gets stored.
        using var h = new ShellHost(device: device);
        Launch(h);
        Assert.Equal(expected, h.Store.GetInt(StoredKeys.CalidadMaxima, -1));
    }

    [Fact]
    public void First_launch_deletes_nothing_and_logs_nothing()
    {
        using var h = new ShellHost();
        var keep = Path.Combine(RecordingsFolder.Ensure(h.Game), "keep.mp4");
        File.WriteAllText(keep, "x");
        h.Store.SetString(StoredKeys.BorrarRuta, keep); // a path without the flag is not acted on
        Launch(h);
        Assert.True(File.Exists(keep));
        Assert.DoesNotContain(h.Game.Log.Recent, l => l.IsError);
    }

    [Fact]
    public void A_pending_video_inside_the_recordings_folder_is_deleted_after_the_flag_is_cleared()
    {
        using var h = new ShellHost();
        var video = Path.Combine(RecordingsFolder.Ensure(h.Game), "dance.mp4");
        File.WriteAllText(video, "x");
        h.Store.SetInt(StoredKeys.Borrar, 1);
        h.Store.SetString(StoredKeys.BorrarRuta, video);
        h.Store.Save();
        Launch(h);
        Assert.False(File.Exists(video));
        h.Host.Restart();
        // Read after a restart, so the 0 shows that the cleared flag was saved; otherwise the next
        // start would act on the same path again.
        Assert.Equal(0, h.Store.GetInt(StoredKeys.Borrar, -1));
    }

    [Fact]
    public void A_pending_path_outside_the_recordings_folder_is_refused_logged_and_not_tried_again()
    {
        using var h = new ShellHost();
        var folder = RecordingsFolder.Ensure(h.Game);
        var outside = Path.Combine(h.Host.DataFolder, "precious.txt");
        File.WriteAllText(outside, "x");
        var elsewhere = Path.Combine(Path.GetTempPath(), "quorvel-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "victim.txt");
        File.WriteAllText(target, "x");
        // A path through this link looks as if it lay inside the recordings folder but leads to
        // the other one, so comparing the text of paths is not enough to refuse it.
        Directory.CreateSymbolicLink(Path.Combine(folder, "link"), elsewhere);
        try
        {
            // Covers a file elsewhere, a climb out with "..", the recordings folder itself, a way
            // out through the link, and strings that name no video. Each must be refused, and each
            // must still clear the flag so that it isn't tried at every start.
            foreach (var path in new[] { outside, Path.Combine(folder, "..", "precious.txt"), folder, Path.Combine(folder, "link", "victim.txt"), "0", "" })
            {
                h.Store.SetInt(StoredKeys.Borrar, 1);
                h.Store.SetString(StoredKeys.BorrarRuta, path);
                // Emptied in each round, so the refusal found below belongs to this path and not
                // to an earlier one.
                h.Game.Log.ClearRecent();
                Launch(h);
                Assert.Equal(0, h.Store.GetInt(StoredKeys.Borrar, -1));
                Assert.Contains(h.Game.Log.Recent, l => l.IsError && l.Text.Contains("refused", StringComparison.Ordinal));
            }
            Assert.True(File.Exists(outside));
            Assert.True(File.Exists(target));
            Assert.True(Directory.Exists(folder));
        }
        finally { Directory.Delete(elsewhere, true); }
    }

    [Fact]
    public void A_missing_file_is_no_error_and_a_failed_deletion_is_logged_once_and_not_retried()
    {
        using var h = new ShellHost();
        // The folder does not even exist yet.
        h.Store.SetInt(StoredKeys.Borrar, 1);
        // Path is used here and Ensure further down, because this half needs the folder to be
        // absent: a file that is already gone counts as deleted.
        h.Store.SetString(StoredKeys.BorrarRuta, Path.Combine(RecordingsFolder.Path(h.Game), "sub", "gone.mp4"));
        Launch(h);
        Assert.DoesNotContain(h.Game.Log.Recent, l => l.IsError);

        // A folder where the video should be: the file system refuses to delete it as a file.
        var blocked = Path.Combine(RecordingsFolder.Ensure(h.Game), "blocked.mp4");
        Directory.CreateDirectory(blocked);
        h.Store.SetInt(StoredKeys.Borrar, 1);
        h.Store.SetString(StoredKeys.BorrarRuta, blocked);
        h.Store.Save();
        Launch(h);
        // Exactly one such line: the failure is reported, but not tried again within the same
        // launch.
        Assert.Single(h.Game.Log.Recent, l => l.IsError && l.Text.StartsWith("Error deleting ", StringComparison.Ordinal));

        h.Host.Restart();
        // The launch after the restart needs settings that point to the same data folder, and
        // scenes registered by name so that the splash can be opened. Empty builders are enough,
        // as only the scene's name is checked.
        h.Game.Services.Set(new Quorvel.App.Hosting.AppSettings { DataDir = h.Host.DataFolder });
        foreach (var name in ShellHost.AllSceneNames) h.Game.Scenes.Register(name, _ => { });
        Launch(h);
        Assert.DoesNotContain(h.Game.Log.Recent, l => l.Text.StartsWith("Error deleting ", StringComparison.Ordinal));
        // The obstacle is still there, so the silent log means that no second attempt was made,
        // not that one succeeded.
        Assert.True(Directory.Exists(blocked));
    }
}
