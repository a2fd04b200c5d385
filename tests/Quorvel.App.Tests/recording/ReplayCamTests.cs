/*
 * Drives ReplayCam, which records a dance and then offers the video for preview, sharing, saving
 * or discarding. Apart from the plain size calculation, the tests build a scene in a ReplayHost
 * and step frames to start it. The host's default ffmpeg path makes the recorder fail, so tests
 * that need a finished video call OnReplay themselves. Results are read from the active panels,
 * the log, the disk and the stored pair Borrar and BorrarRuta, which marks the video that going
 * back deletes. A new scene clears that pair, so the order of marking and building matters.
 */
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Shell;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.App.Widgets;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Recording;

public sealed class ReplayCamTests
{
    /// <summary>
    /// The long side follows from the capped short one in whole numbers: for 1080 × 2280 and a cap
    /// of 480, 2280 * 480 / 1080 = 1013, made even as 1012. In the last row the width is the capped
    /// side, so the height is 720 * 360 / 1280 = 202.
    /// </summary>
    [Theory]
    // screen width × height, landscape, largest short side → video size
    [InlineData(1080, 2280, false, 480, 480, 1012)]
    [InlineData(1080, 2280, false, 540, 540, 1140)]
    [InlineData(1080, 2280, false, 360, 360, 760)]
    [InlineData(2280, 1080, true, 480, 1012, 480)]
    [InlineData(1280, 720, true, 540, 640, 360)]
    [InlineData(720, 1280, false, 360, 360, 640)]
    // half the screen is within the cap: kept, made even
    [InlineData(1078, 1918, false, 540, 538, 958)]
    [InlineData(540, 960, false, 540, 270, 480)]
    // multiplication before division (360 / 500 would be 0), truncation to 799, then even
    [InlineData(1000, 2222, false, 360, 360, 798)]
    // the flag, not the shape, decides which side is capped
    [InlineData(1280, 720, false, 360, 360, 202)]
    public void Video_size_is_half_the_screen_with_the_short_side_capped(int w, int h, bool landscape, int q, int vw, int vh) =>
        Assert.Equal((vw, vh), ReplayCam.VideoSize(w, h, landscape, q));

    /// <summary>
    /// The expected sizes all have the 9:16 shape: a cap of 480 gives 960 * 480 / 540 = 853, made
    /// even as 852. Two windows of different size with the same flag and cap must give the same
    /// video.
    /// </summary>
    [Theory]
    // window, orientation flag of the launch, largest short side → video (the logical screen's, whatever the window)
    [InlineData(540, 960, 0, 540, 540, 960)]
    [InlineData(1280, 720, 1, 540, 960, 540)]
    [InlineData(2560, 1440, 1, 540, 960, 540)]
    [InlineData(2560, 1440, 1, 360, 640, 360)]
    [InlineData(540, 960, 0, 480, 480, 852)]
    // the flag, not the window's shape, picks the orientation
    [InlineData(1280, 720, 0, 360, 360, 640)]
    public void The_scene_sizes_its_video_from_the_logical_screen_whatever_the_window(int w, int h, int landscape, int q, int vw, int vh)
    {
        using var host = new ReplayHost(w, h);
        // Both settings are stored before the scene is built, so they are in place when the first
        // frame works out the size.
        host.Store.SetInt(StoredKeys.Landscape, landscape);
        host.Store.SetInt(StoredKeys.CalidadMaxima, q);
        var cam = host.BuildScene();
        // Until the first frame the fields hold 1280 × 720 whatever the settings, so code that
        // needs the video's size must not read it straight after building.
        Assert.Equal((1280, 720), (cam.videoWidth, cam.videoHeight));
        host.Step();
        Assert.Equal((vw, vh), (cam.videoWidth, cam.videoHeight));
        // The camera draws the video's view at the video's size, not the window's.
        Assert.Equal((vw, vh), (cam.cameraInput!.Target.Width, cam.cameraInput.Target.Height));
    }

    /// <summary>
    /// In each row the check comes at 1.2 times the stop: 10 s gives 12 s and 27.5 s gives 33 s.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 12)]
    [InlineData(11, 10, 12)]
    [InlineData(2, 27.5, 33)]
    public void Without_ffmpeg_the_recording_stops_at_the_dances_time_and_the_error_view_comes_at_the_check(int baile, double stop, double check)
    {
        using var h = new ReplayHost();
        h.Store.SetInt(StoredKeys.Baile, baile);
        var cam = h.BuildScene();

        h.Step();
        h.Step();
        // The failed recorder no longer has the camera draw its view twice.
        Assert.Empty(h.Game.MainCamera!.ExtraTargets);
        // From the start the user reads that nothing is recorded, and what to install, in place of "REC".
        Assert.False(h.Game.FindIncludingInactive("RecIndicator")!.ActiveSelf);
        var line = h.Game.FindIncludingInactive("RecFailed")!;
        Assert.True(line.ActiveSelf);
        Assert.StartsWith("Not recording: install ffmpeg", line.Find("Text")!.GetComponent<Quorvel.Engine.UI.UIText>()!.Text, StringComparison.Ordinal);
        // A tenth of a second is three frames here, enough to look at both sides of the moment
        // without depending on the exact frame.
        h.RunUntilSceneTime(stop - 0.1);
        Assert.False(cam.Stopped);
        h.RunUntilSceneTime(stop + 0.1);
        Assert.True(cam.Stopped);
        var lines = h.Game.Log.Recent.Select(l => l.Text).ToList();
        int audio = lines.IndexOf("audioInput dispose"), camera = lines.IndexOf("cameraInput dispose"), recorder = lines.IndexOf("videoRecorder dispose");
        // IndexOf gives -1 for a missing line. Requiring audio to be at least 0 and the others to
        // rise from it proves that all three were logged, in this order.
        Assert.True(audio >= 0 && audio < camera && camera < recorder, "the inputs end before the recorder");
        Assert.True(h.Game.Log.Contains("install it"), "the log says what to install");

        h.RunUntilSceneTime(check - 0.1);
        Assert.False(cam.vistaError!.ActiveSelf);
        h.RunUntilSceneTime(check + 0.1);
        Assert.True(cam.vistaError!.ActiveSelf);
        Assert.False(cam.panel!.ActiveSelf);
        Assert.False(line.ActiveSelf);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, h.Store.GetInt(StoredKeys.Borrar, -1));
    }

    [Fact]
    public void A_file_that_comes_after_the_check_still_shows_the_panel_and_the_error_view_stays()
    {
        using var h = new ReplayHost();
        h.Store.SetInt(StoredKeys.Baile, 0);
        var cam = h.BuildScene();
        // Just past the 12 s check of dance 0, with no video delivered.
        h.RunUntilSceneTime(12.1);
        Assert.True(cam.vistaError!.ActiveSelf);

        var late = h.EarlierVideo("late.mp4");
        cam.OnReplay(late);
        Assert.True(cam.panel!.ActiveSelf);
        Assert.True(cam.vistaError!.ActiveSelf);
        Assert.Equal(late, cam.ruta);
        // The late video is marked like a punctual one, so going back can still delete it.
        Assert.Equal((1, late), (h.Store.GetInt(StoredKeys.Borrar, 0), h.Store.GetString(StoredKeys.BorrarRuta, "")));
    }

    [Fact]
    public void The_rate_us_dialog_is_offered_on_shares_2_6_8_12_14_and_never_once_rated()
    {
        using var h = new ReplayHost();
        var cam = h.BuildScene();
        var sheet = new SheetSpy();
        // The spy takes the sheet's place before the first share, so paths are collected and no
        // panel opens over the dialog.
        cam.ShareSheet = sheet;
        cam.ruta = h.EarlierVideo("shared.mp4");

        var offered = new List<int>();
        for (int share = 1; share <= 14; share++)
        {
            cam.Compartir();
            if (h.RateUs!.ActiveSelf) offered.Add(share);
            // Hidden again after each share, so that a dialog left open is not counted as a new
            // offer.
            h.RateUs.SetActive(false);
        }
        // These are the share counts that leave 0 or 2 when divided by 6: 6 and 12 leave 0, while
        // 2, 8 and 14 leave 2.
        Assert.Equal([2, 6, 8, 12, 14], offered);
        Assert.Equal(14, sheet.Shared.Count);
        Assert.All(sheet.Shared, p => Assert.Equal(cam.ruta, p));
        Assert.Equal(14, PubliKit.Count(h.Game, "aaa11: Cargando Inter 0"));

        h.Store.SetInt(StoredKeys.IsRated, 1);
        int before = h.Store.GetInt(StoredKeys.NumTimesShared, -1);
        // Six more shares span a whole turn of that pattern, so a dialog would come up if the
        // rating were ignored. The count must go on rising all the same.
        for (int share = 1; share <= 6; share++)
        {
            cam.Compartir();
            Assert.False(h.RateUs!.ActiveSelf);
        }
        Assert.Equal(before + 6, h.Store.GetInt(StoredKeys.NumTimesShared, -1));
        // Restarting and reading through the game's store again shows that the count was saved and
        // was not just held in memory.
        h.Host.Restart();
        Assert.Equal(before + 6, h.Game.Store.GetInt(StoredKeys.NumTimesShared, -1));
    }

    [Fact]
    public void A_new_dance_scene_clears_the_earlier_marker_without_deleting_that_video()
    {
        using var h = new ReplayHost();
        var earlier = h.EarlierVideo();
        // Marked before the scene is built, as an earlier session would have left it.
        h.Mark(earlier);
        h.BuildScene();
        h.Step();

        // Cleared means the number 0 and the text "0", not removed keys; the defaults of -1 and an
        // empty string would show a removal.
        Assert.Equal((0, "0"), (h.Store.GetInt(StoredKeys.Borrar, -1), h.Store.GetString(StoredKeys.BorrarRuta, "")));
        Assert.True(File.Exists(earlier));
        h.Host.Restart();
        Assert.Equal(0, h.Game.Store.GetInt(StoredKeys.Borrar, -1));
    }

    [Fact]
    public void Back_before_the_video_is_ready_deletes_nothing_and_back_after_deletes_the_video_once()
    {
        using var h = new ReplayHost();
        var earlier = h.EarlierVideo();
        h.Mark(earlier);
        var cam = h.BuildScene();
        h.Step();

        // Starting the scene has cleared the earlier marker and OnReplay has not set a new one, so
        // there is nothing to delete.
        cam.AtrasPulsado();
        Assert.True(File.Exists(earlier));

        var video = h.EarlierVideo("this-dance.mp4");
        // OnReplay marks this video, which is why the same call to go back now deletes a file. The
        // marker is reset with it, so another press has no file to act on.
        cam.OnReplay(video);
        cam.AtrasPulsado();
        Assert.False(File.Exists(video));
        Assert.Equal(0, h.Store.GetInt(StoredKeys.Borrar, -1));
        Assert.True(File.Exists(earlier));
    }

    [Fact]
    public void The_scenes_back_button_deletes_the_finished_video_once_the_user_discards_it()
    {
        using var h = new ReplayHost();
        var game = h.Game;
        var (canvas, _, cam) = h.BuildDanceScreens();
        bool navigated() => h.Navigations > 0;
        h.Step();
        var video = h.EarlierVideo("this-dance.mp4");
        cam.OnReplay(video);

        // The click just raises the question. Leaving and deleting both wait for Discard.
        canvas.Find("DanceChrome/BackButton")!.GetComponent<UIButton>()!.Click();
        Assert.False(navigated());
        Assert.True(File.Exists(video));
        game.FindIncludingInactive("KeepPrompt")!.GetComponent<ReplayKeepPrompt>()!.Discard();
        Assert.True(navigated());
        Assert.False(File.Exists(video));
    }

    [Fact]
    public void Escape_closes_the_open_share_sheet_or_player_without_leaving_the_scene_then_goes_back()
    {
        using var h = new ReplayHost();
        var game = h.Game;
        var (_, chrome, cam) = h.BuildDanceScreens();
        var back = chrome.Back!;
        int navigated() => h.Navigations;
        h.Step();
        var video = h.EarlierVideo("this-dance.mp4");
        cam.OnReplay(video);
        // The casts hold because the dance screens come with the app's own share panel and player;
        // no spy is set in this test.
        var sheet = (ReplaySharePanel)cam.ShareSheet!;
        var player = (ReplayPlayer)cam.Player!;

        // The sheet and the player take turns, so one Escape has one open layer to close.
        foreach (var open in new Action[] { () => cam.Compartir(), () => cam.Preview() })
        {
            open();
            h.Step();
            h.Host.Input.Key(Engine.Input.Key.Escape);
            // Several frames give a late close, or an unwanted navigation, time to show before the
            // checks.
            for (int i = 0; i < 3; i++) h.Step();
            Assert.False(sheet.Object.ActiveSelf);
            Assert.False(player.Object.ActiveSelf);
            Assert.Equal(0, navigated());
            // The back button must be usable again once the layer over it is gone.
            Assert.True(back.Interactable);
        }
        Assert.True(File.Exists(video));

        // Leaving would delete the unsaved video: Escape asks first, and Escape on the question stays.
        var prompt = game.FindIncludingInactive("KeepPrompt")!.GetComponent<ReplayKeepPrompt>()!;
        // With nothing open over the scene, the same key now counts as going back and raises the
        // question about the unsaved video.
        h.Host.Input.Key(Engine.Input.Key.Escape);
        for (int i = 0; i < 3; i++) h.Step();
        Assert.True(prompt.Object.ActiveSelf);
        h.Host.Input.Key(Engine.Input.Key.Escape);
        for (int i = 0; i < 3; i++) h.Step();
        Assert.False(prompt.Object.ActiveSelf);
        Assert.Equal(0, navigated());
        Assert.True(File.Exists(video));

        // The button leads to the same question as Escape, and the scene is left once, after
        // Discard.
        back.Click();
        Assert.True(prompt.Object.ActiveSelf);
        Assert.Equal(0, navigated());
        prompt.Discard();
        Assert.Equal(1, navigated());
        Assert.False(File.Exists(video));
    }

    [Fact]
    public void Escape_after_a_share_that_offers_the_rate_us_dialog_closes_the_dialog_first_then_the_sheet()
    {
        using var h = new ReplayHost();
        var (_, chrome, cam) = h.BuildDanceScreens();
        h.Step();
        cam.OnReplay(h.EarlierVideo("this-dance.mp4"));
        var sheet = (ReplaySharePanel)cam.ShareSheet!;
        var rate = chrome.RateUs!;
        void Escape()
        {
            h.Host.Input.Key(Engine.Input.Key.Escape);
            for (int i = 0; i < 3; i++) h.Step();
        }

        cam.Compartir();
        h.Step();
        // The first share offers no dialog, so this Escape closes the sheet and the second share
        // starts from a clean screen.
        Escape();
        cam.Compartir(); // the second share offers the dialog, over the sheet
        h.Step();
        Assert.Equal((true, true), (sheet.Object.ActiveSelf, rate.Object.ActiveSelf));

        // One press closes one layer, the topmost first. If both closed together, the sheet would
        // already be gone at the next check.
        Escape();
        Assert.Equal((true, false), (sheet.Object.ActiveSelf, rate.Object.ActiveSelf));
        Escape();
        Assert.False(sheet.Object.ActiveSelf);
        Assert.Equal(0, h.Navigations);
    }

    [Fact]
    public void Back_during_the_dance_asks_to_stop_Escape_keeps_dancing_and_Stop_leaves_deleting_as_before()
    {
        using var h = new ReplayHost();
        var game = h.Game;
        var earlier = h.EarlierVideo();
        // Marked before building, so the scene's start clears it. The file's survival at the end
        // shows that stopping doesn't bring the old marker back.
        h.Mark(earlier);
        var (_, chrome, cam) = h.BuildDanceScreens();
        var back = chrome.Back!;
        int navigated() => h.Navigations;
        h.Step();
        var prompt = game.FindIncludingInactive("StopDancePrompt")!.GetComponent<StopDancePrompt>()!;

        // Escape and the back button must raise the same question, so both go through the same
        // steps.
        foreach (var press in new Action[] { () => h.Host.Input.Key(Engine.Input.Key.Escape), () => back.Click() })
        {
            press();
            for (int i = 0; i < 3; i++) h.Step();
            Assert.True(prompt.Object.ActiveSelf);
            // Escape on the question is "Keep dancing".
            h.Host.Input.Key(Engine.Input.Key.Escape);
            for (int i = 0; i < 3; i++) h.Step();
            Assert.False(prompt.Object.ActiveSelf);
            Assert.Equal(0, navigated());
            // Asking must not end the recording, or "Keep dancing" would have nothing to go on
            // with.
            Assert.False(cam.Stopped);
        }

        back.Click();
        Assert.True(prompt.Object.ActiveSelf);
        // Unlike Escape, Stop closes the question and leaves at once. The keep question doesn't
        // follow, because no video was delivered.
        prompt.Stop();
        Assert.False(prompt.Object.ActiveSelf);
        Assert.Equal(1, navigated());
        // No video was ready, so nothing is marked and nothing deleted: the earlier video stays.
        Assert.Equal(0, h.Store.GetInt(StoredKeys.Borrar, -1));
        Assert.True(File.Exists(earlier));
        Assert.False(game.FindIncludingInactive("KeepPrompt")!.ActiveSelf);
    }

    [Fact]
    public void Save_on_the_keep_question_copies_the_video_then_leaves_and_a_saved_video_is_not_asked_about()
    {
        using var h = new ReplayHost();
        var game = h.Game;
        var (_, chrome, cam) = h.BuildDanceScreens();
        var back = chrome.Back!;
        int navigated() => h.Navigations;
        // A folder of its own for the gallery makes the copies countable and keeps them out of the
        // user's videos.
        var videos = Directory.CreateTempSubdirectory("quorvel-videos-").FullName;
        try
        {
            cam.Gallery = new Platform.Sharing.GalleryWriter(videos);
            h.Step();
            var video = h.EarlierVideo("this-dance.mp4");
            cam.OnReplay(video);
            var prompt = game.FindIncludingInactive("KeepPrompt")!.GetComponent<ReplayKeepPrompt>()!;

            back.Click();
            Assert.True(prompt.Object.ActiveSelf);
            prompt.Save();
            // The copy is written in the background, so leaving comes some frames later and has to
            // be waited for.
            Assert.True(h.Host.StepUntil(() => navigated() == 1), "it leaves once the copy is written");
            Assert.False(prompt.Object.ActiveSelf);
            var copy = Assert.Single(Directory.GetFiles(videos));
            Assert.Equal([1, 2, 3], File.ReadAllBytes(copy));
            // The app's own copy goes as before.
            Assert.False(File.Exists(video));

            // A video already saved from the result panel is left without a question.
            var next = h.EarlierVideo("next-dance.mp4");
            // The first navigation found no scene to load, so this scene is still there and can
            // take a second video.
            cam.OnReplay(next);
            cam.Guardar();
            Assert.True(h.Host.StepUntil(() => Directory.GetFiles(videos).Length == 2));
            // The copy may be visible on disk before the scene has noted that the save is done;
            // one more frame gives it that chance.
            h.Step();
            back.Click();
            Assert.False(prompt.Object.ActiveSelf);
            // The count includes the first departure, so 2 means one more, this time without a
            // question.
            Assert.Equal(2, navigated());
        }
        finally
        {
            Directory.Delete(videos, true);
        }
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("dotdot")]
    [InlineData("linked")]
    public void A_marked_path_outside_the_recordings_folder_is_refused_and_the_marker_cleared(string kind)
    {
        using var h = new ReplayHost();
        var cam = h.BuildScene();
        h.Step();
        var outsideFolder = Directory.CreateTempSubdirectory("quorvel-outside-").FullName;
        try
        {
            var victim = Path.Combine(outsideFolder, "keep.mp4");
            File.WriteAllBytes(victim, [9]);
            var settings = h.Store.Path;
            string marked, mustSurvive;
            switch (kind)
            {
                case "outside":
                    (marked, mustSurvive) = (victim, victim);
                    break;
                // By its text this path starts inside the recordings folder, but ".." leads it to
                // the settings file. A check that compares just the beginning of the path would
                // let it through.
                case "dotdot":
                    (marked, mustSurvive) = (Path.Combine(h.Recordings, "..", Path.GetFileName(settings)), settings);
                    break;
                default:
                    // Here the path has no ".." and lies below the recordings folder by name. The
                    // linked folder has to be resolved to see that the file is elsewhere.
                    var link = Path.Combine(h.Recordings, "link");
                    Directory.CreateSymbolicLink(link, outsideFolder);
                    (marked, mustSurvive) = (Path.Combine(link, "keep.mp4"), victim);
                    break;
            }
            // Marked after the first frame, because the scene's start would clear an earlier
            // marker and the refusal would never be reached.
            h.Mark(marked);
            cam.AtrasPulsado();

            Assert.True(File.Exists(mustSurvive));
            // The marker goes even though the deletion was refused, so the same path is not tried
            // again later.
            Assert.Equal(0, h.Store.GetInt(StoredKeys.Borrar, -1));
            Assert.True(h.Game.Log.Contains("refused to delete"));
        }
        finally
        {
            Directory.Delete(outsideFolder, true);
        }
    }

    [Theory]
    // faces' box in the poster (x, y, width, height; y up); a landscape video fills the frame's width, so the badge
    // sits below (-1) or above (+1) the picture's middle; a portrait one leaves room beside it (0)
    [InlineData(0.2f, 0.55f, 0.6f, 0.25f, true, -1)]
    [InlineData(0.2f, 0.1f, 0.6f, 0.25f, true, 1)]
    [InlineData(0.3f, 0.55f, 0.4f, 0.25f, true, -1)]
    [InlineData(0.2f, 0.55f, 0.6f, 0.25f, false, 0)]
    [InlineData(0.25f, 0.45f, 0.5f, 0.2f, false, 0)]
    public void The_play_badge_sits_clear_of_the_posters_heads(float x, float y, float w, float fh, bool landscape, int side)
    {
        using var h = new ReplayHost();
        var cam = h.BuildScene();
        h.RunUntilSceneTime(1);
        // The poster's time, 0.5 s, lies within the second already run. The box with the faces is
        // given in fractions of the picture.
        cam.OfferPoster(0.5f, new Quorvel.Engine.Core.RectF(x, y, w, fh));
        Assert.NotNull(cam.PosterSeconds);
        // The host's scene is portrait, so the size is overwritten here to cover both shapes.
        // PlaceBadge is then called by hand to lay the badge out for the new size.
        if (landscape) (cam.videoWidth, cam.videoHeight) = (640, 360);
        else (cam.videoWidth, cam.videoHeight) = (360, 640);
        var view = cam.panel!.GetComponent<ReplayResultView>()!;
        view.PlaceBadge();
        var badge = view.PlayBadge!.GetComponent<UIRect>()!;
        var box = view.Still!.Object.GetComponent<UIRect>()!.SizeDelta;
        float aspect = (float)cam.videoWidth / cam.videoHeight;
        // The picture is fitted whole into the frame. For example, 640 × 360 in a frame of 800 ×
        // 800 is 800 wide and 450 high, leaving bands above and below.
        float shownH = MathF.Min(box.Y, box.X / aspect), shownW = shownH * aspect, radius = badge.SizeDelta.Y / 2;
        Assert.Equal(side, Math.Sign(badge.AnchoredPosition.Y));
        if (side == 0)
        {
            // Wholly beside the picture, inside the frame.
            Assert.True(badge.AnchoredPosition.X - radius >= shownW / 2, $"badge at x {badge.AnchoredPosition.X} over a picture {shownW} wide");
            // The badge may reach up to 10 units past the frame's edge.
            Assert.True(badge.AnchoredPosition.X + radius <= box.X / 2 + 10);
            return;
        }
        // The badge's disc stays off the heads, hair included.
        var (bottom, top) = ReplayResultView.Heads(new Quorvel.Engine.Core.RectF(x, y, w, fh));
        // Turns the offset from the middle into a fraction of the picture's height, the scale of
        // the heads' range. An offset of -90 on a picture 450 high gives 0.5 - 0.2 = 0.3.
        float centre = 0.5f + badge.AnchoredPosition.Y / shownH;
        Assert.True(centre + radius / shownH <= bottom || centre - radius / shownH >= top, $"badge at {centre:F2} over heads {bottom:F2}..{top:F2}");
    }

    [Fact]
    public void A_failed_deletion_is_logged_and_not_retried()
    {
        using var h = new ReplayHost();
        var cam = h.BuildScene();
        h.Step();
        // A folder where the file should be: File.Delete cannot remove it.
        var blocked = Directory.CreateDirectory(Path.Combine(h.Recordings, "blocked.mp4")).FullName;
        // The path lies inside the recordings folder, so it is not refused for its place and the
        // deletion itself is what fails.
        h.Mark(blocked);
        cam.AtrasPulsado();
        Assert.True(h.Game.Log.Contains("Error deleting "));
        // Cleared after the failure too, so a file that can't be removed is not tried again each
        // time.
        Assert.Equal(0, h.Store.GetInt(StoredKeys.Borrar, -1));
    }

    /// <summary>
    /// Notes the shared paths in order and opens nothing, so a test can count the shares and
    /// compare their files.
    /// </summary>
    private sealed class SheetSpy : Platform.Sharing.IShareSheet
    {
        public List<string> Shared { get; } = [];

        public void Share(string path) => Shared.Add(path);
    }
}
