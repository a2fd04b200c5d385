/*
 * Plays, pauses, seeks and closes the replay player on a clip made by a real ffmpeg, opens a file
 * that isn't there, and follows a recorded dance until its file and preview picture exist. Each
 * test builds a ReplayHost and its scene, then moves time on by Step or StepUntil, since frames,
 * sound and messages arrive some steps after they are asked for. The order inside a test matters:
 * a path is set before Preview, and counters are read just before the step that should change
 * them.
 */
using System.Diagnostics;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.Engine.Audio;

namespace Quorvel.App.Tests.Recording;

public sealed class ReplayPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share this folder,
    /// and Dispose removes it together with the clip.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-player-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>Two seconds of a moving test picture with a half-scale 440 Hz tone, made by ffmpeg.</summary>
    private string Clip()
    {
        var path = Path.Combine(_root, "clip.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=160x120:rate=30:duration=2", "-f", "lavfi",
                     "-i", "aevalsrc=0.5*sin(2*PI*440*t):s=48000:d=2", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: with a full error pipe that nobody reads, ffmpeg would
        // block and WaitForExit would not return. The text then serves as the assertion's message.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return path;
    }

    [FfmpegFact]
    public void The_player_shows_frames_plays_the_sound_seeks_pauses_and_gives_the_scene_its_music_back()
    {
        using var h = new ReplayHost();
        var cam = h.BuildScene();
        var music = h.Game.CreateObject("Music").AddComponent<AudioSource>();
        // 96000 samples over 2 channels at 48000 Hz make one second of silence; looping keeps it
        // playing however many steps pass, so only the player can be what stops it.
        music.Clip = new AudioClip("loop", new float[48000 * 2], 2, 48000);
        music.Loop = true;
        music.Play();
        h.Step();
        cam.ruta = Clip();
        var player = Assert.IsType<ReplayPlayer>(cam.Player);
        // The recorder has no ffmpeg here; the player takes the one on PATH.
        player.FfmpegPath = null;

        cam.Preview();
        Assert.True(player.Object.ActiveInHierarchy);
        Assert.False(music.IsPlaying);
        Assert.True(h.StepUntil(() => player.FramesShown > 0), "no frame was shown: " + string.Join("\n", h.Game.Log.Recent.Select(l => l.Text)));
        Assert.InRange(player.Duration, 1.9, 2.1);
        // Paused, the decoded sound still fills the clip where it belongs.
        player.TogglePlay();
        var clip = player.Sound!.Clip!;
        // Samples are interleaved stereo, hence the factor 2: at 48000 Hz, 0.5 s begins at index
        // 24000 × 2 = 48000. The limit 0.3 lies under the tone's peak of 0.5, leaving room for
        // lossy coding, and far above silence.
        bool Tone(double from, double to) =>
            clip.Samples.AsSpan((int)(from * clip.SampleRate) * 2, (int)((to - from) * clip.SampleRate) * 2).ToArray().Max(Math.Abs) > 0.3f;
        Assert.True(h.StepUntil(() => Tone(0.5, 0.6)), "the sound never reached the clip");
        player.TogglePlay();
        Assert.True(h.StepUntil(() => player.Position >= 0.5));
        Assert.True(player.Sound.IsPlaying);

        // Half-way, so a slow decode on a loaded machine cannot play on to the end before the pause below.
        player.SeekFraction(0.5);
        Assert.InRange(player.Position, 0.99, 1.01);
        // Counted after the seek, so the wait below ends only with a picture shown from the new
        // position.
        int shown = player.FramesShown;
        Assert.True(h.StepUntil(() => player.FramesShown > shown), "no frame after the seek");
        Assert.InRange(player.Sound.Time, player.Position - 0.05, player.Position + 0.05);

        player.TogglePlay();
        double paused = player.Position;
        for (int i = 0; i < 10; i++) h.Step();
        // Exact equality on purpose: ten steps while paused must not move the clock at all.
        Assert.Equal(paused, player.Position);
        Assert.False(player.Sound.IsPlaying);
        player.TogglePlay();
        // Nothing presses pause here; the player pauses itself at the end, with its position
        // exactly at the duration.
        Assert.True(h.StepUntil(() => player.IsPaused), "playback never reached the end");
        Assert.Equal(player.Duration, player.Position);
        player.TogglePlay();
        Assert.True(player.Position < 0.1, "play at the end starts again from the beginning");

        player.Close();
        Assert.False(player.Object.ActiveInHierarchy);
        Assert.True(music.IsPlaying);
    }

    [FfmpegFact]
    public void A_missing_file_leaves_the_player_open_with_a_message_and_closes_cleanly()
    {
        using var h = new ReplayHost();
        var cam = h.BuildScene();
        h.Step();
        var player = Assert.IsType<ReplayPlayer>(cam.Player);
        player.FfmpegPath = null;
        player.PlayFullScreen(Path.Combine(_root, "gone.mp4"));
        // The failure arrives through the log some steps later, not as an exception from
        // PlayFullScreen.
        Assert.True(h.StepUntil(() => h.Game.Log.Contains("the video couldn't be played")));
        Assert.Equal(0, player.FramesShown);
        player.Close();
        Assert.False(player.Object.ActiveInHierarchy);
    }

    [FfmpegFact]
    public void A_dance_recorded_headless_is_reported_on_the_main_thread_marked_and_previewed()
    {
        using var h = new ReplayHost(ffmpeg: null);
        h.Store.SetInt(StoredKeys.Baile, 0);
        var cam = h.BuildScene();
        int mainThread = Environment.CurrentManagedThreadId;
        // Stays null if the line is never logged, so the comparison with the main thread's id
        // fails then too.
        int? reportedOn = null;
        cam.GallerySaved += _ => { };
        h.Game.Log.Logged += line =>
        {
            if (line.Text.StartsWith("Saved recording to: ", StringComparison.Ordinal)) reportedOn = Environment.CurrentManagedThreadId;
        };

        h.RunUntilSceneTime(10.1);
        Assert.True(cam.Stopped);
        Assert.True(h.StepUntil(() => cam.panel!.ActiveSelf), "no file: " + cam.FailureReason);
        Assert.Equal(mainThread, reportedOn);
        Assert.NotNull(cam.ruta);
        Assert.True(File.Exists(cam.ruta));
        Assert.Equal(h.Recordings, Path.GetDirectoryName(cam.ruta));
        // The same flag and path that the launch script reads to delete a pending video at the
        // next start.
        Assert.Equal((1, cam.ruta), (h.Store.GetInt(StoredKeys.Borrar, 0), h.Store.GetString(StoredKeys.BorrarRuta, "")));
        Assert.True(h.StepUntil(() => cam.preview!.ActiveSelf), "the preview picture never came");
    }
}
