/*
 * Runs the app from its startup and moves through its scenes by button clicks, Escape or a direct
 * load, checking the scene, the music and the stored values on the way. After a click,
 * RunUntilScene waits for the requested scene; a few further steps let its scripts act before
 * their results are read. Two things carry over between scenes: the store, where Baile holds the
 * chosen dance, and the MusicManager with its ten dance tracks. The splash track belongs to the
 * splash scene and is gone once that scene is left. A test that loads a dance directly skips the
 * choice, so it writes Baile first when the track matters.
 */
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Hosting;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Widgets;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Shell;

/// <summary>The app's own scenes, walked with their buttons as a user would.</summary>
public sealed class ScreenFlowTests : IDisposable
{
    private readonly ShellHost _h = ShellHost.WithAppScenes();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Asserts the arrival itself, so a failed startup is reported here and not as a missing button
    /// further on. The Spanish test repeats these steps because it runs on a different host.
    /// </summary>
    private void Launch()
    {
        QuorvelApp.Start(_h.Game);
        Assert.True(_h.RunUntilScene(SceneNames.Splash));
    }

    [Fact]
    public void Launch_to_splash_to_faces_to_dance_choice_to_dance_four_and_back()
    {
        Launch();
        // Kept to show later that the same player, and not a new one, is at work in the dance
        // scene.
        var music = MusicManager.Instance!;
        Assert.NotNull(music.splash);
        Assert.True(music.splash!.IsPlaying);

        _h.Click("StartButton");
        Assert.True(_h.RunUntilScene(SceneNames.FaceScene));
        _h.Store.SetInt(StoredKeys.MaterialCaraInicializada1, 1); // what a confirmed face writes
        _h.Click("NextButton");
        Assert.True(_h.RunUntilScene(SceneNames.DanceChoice));
        _h.Click("Dance4");
        Assert.True(_h.RunUntilScene("4-India"));
        _h.Steps(2);
        Assert.Same(music, MusicManager.Instance);
        Assert.Same(music.b4, music.actual);
        Assert.True(music.b4!.IsPlaying);
        // The card stored its number as well as opening the scene; the music is chosen by that
        // number.
        Assert.Equal(4, _h.Store.GetInt(StoredKeys.Baile, 0));

        _h.Click("BackButton");
        _h.Click("StopDanceYes"); // the dance is still being recorded: leaving is asked about
        Assert.True(_h.RunUntilScene(SceneNames.DanceChoice));
        Assert.DoesNotContain(music.DanceTracks, s => s!.IsPlaying);
        // No network is set up without an ad server, so the scenes' ad requests end at the missing controller.
        Assert.DoesNotContain(_h.Game.Log.Recent, l => l.IsError && !l.Text.StartsWith("aaa PubliController-153:", StringComparison.Ordinal)
            && !l.Text.StartsWith("No hay controlador para la red ", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_closes_an_open_rate_us_dialog_first_then_goes_back_a_screen_at_a_time()
    {
        Launch();
        _h.Game.Scenes.LoadSceneNow("4-India");
        _h.Click("RateButton");
        var rate = _h.Game.FindFirst<RateUs>()!;
        // One press may do only one thing: the dialog closes and the scene stays. The next Escape,
        // with nothing open, is the one that starts to leave.
        _h.Host.Input.Key(Key.Escape);
        _h.Steps(3);
        Assert.False(rate.Object.ActiveSelf);
        Assert.Equal("4-India", _h.Scene);

        _h.Host.Input.Key(Key.Escape);
        _h.Click("StopDanceYes"); // mid-dance, Escape asks before the recording is thrown away
        Assert.True(_h.RunUntilScene(SceneNames.DanceChoice));
        _h.Host.Input.Key(Key.Escape);
        Assert.True(_h.RunUntilScene(SceneNames.FaceScene));
        _h.Steps(2);
        _h.Host.Input.Key(Key.Escape);
        Assert.True(_h.RunUntilScene(SceneNames.Menu));
        // The menu's back goes home: back to the photo screen would loop.
        _h.Steps(2);
        _h.Host.Input.Key(Key.Escape);
        Assert.True(_h.RunUntilScene(SceneNames.Splash));
    }

    [Fact]
    public void A_window_turned_after_launch_records_the_dance_the_way_it_is_now()
    {
        Launch();
        // The host's window starts upright, stored as 0; a -1 would mean that launch had written
        // nothing.
        Assert.Equal(0, _h.Store.GetInt(StoredKeys.Landscape, -1));
        _h.Host.Graphics.Resize(1280, 720);
        _h.Game.Scenes.LoadSceneNow("3-Brasil");
        _h.Steps(2);
        var cam = _h.Game.FindFirst<Quorvel.App.Recording.ReplayCam>()!;
        // The recording takes the window's direction but not its size: 1280 x 720 is recorded at
        // 960 x 540, three quarters of each side.
        Assert.Equal((960, 540), (cam.videoWidth, cam.videoHeight));

        _h.Host.Graphics.Resize(540, 960);
        _h.Game.Scenes.LoadSceneNow("3-Brasil");
        _h.Steps(2);
        // Looked up again after the load, so that the check reads the camera of the reopened
        // scene.
        cam = _h.Game.FindFirst<Quorvel.App.Recording.ReplayCam>()!;
        Assert.Equal((540, 960), (cam.videoWidth, cam.videoHeight));
    }

    [Fact]
    public void Escape_during_the_thank_you_leaves_the_dialog_to_finish_and_stay_usable()
    {
        Launch();
        _h.Game.Scenes.LoadSceneNow("2-Espanya");
        _h.Click("RateButton");
        var rate = _h.Game.FindFirst<RateUs>()!;
        rate.StarPressed(2);
        rate.SendRate();
        // Pressed while the thank-you is showing. Had the key closed the dialog or gone back, the
        // checks on the main message or the scene would fail.
        _h.Host.Input.Key(Key.Escape);
        // 3.5 s is long enough for the thank-you to run out and the dialog to close by itself.
        _h.Host.Run(3.5);
        Assert.False(rate.Object.ActiveSelf);
        Assert.True(rate.mainMessageCanvas!.ActiveSelf);
        Assert.Equal(1, _h.Store.GetInt(StoredKeys.RateToSend, 0));
        Assert.Equal("2-Espanya", _h.Scene);
    }

    [Fact]
    public void Home_from_a_dance_stops_its_track_and_the_splash_starts_again_from_the_top()
    {
        Launch();
        _h.Store.SetInt(StoredKeys.Baile, 4); // the dance scene plays the chosen dance
        _h.Game.Scenes.LoadSceneNow("4-India");
        _h.Steps(2);
        var music = MusicManager.Instance!;
        Assert.True(music.b4!.IsPlaying);
        Assert.Null(music.splash); // the splash track ended with its scene
        _h.Game.Scenes.LoadSceneNow(SceneNames.Menu);
        _h.Click("HomeButton");
        Assert.True(_h.RunUntilScene(SceneNames.Splash));
        Assert.False(music.b4.IsPlaying);
        // The splash track was null during the dance, so this is a new one that came with the
        // reopened scene; a time of at most 0.1 s shows it has only just begun.
        Assert.True(music.splash!.IsPlaying);
        Assert.InRange(music.splash.Time, 0, 0.1);
    }

    [Fact]
    public async Task The_splash_track_is_heard_on_the_splash_and_the_chosen_dance_in_its_scene()
    {
        // The clips have to be ready before launch, or the peak could be measured over silence.
        await MusicClips.WhenAllReady();
        Launch();
        // Holds the loudest absolute sample of the mix so far. The handler captures the variable
        // itself, so setting it back to 0 below starts a new measurement without subscribing
        // again.
        float peak = 0;
        _h.Game.Audio.Mixed += mix =>
        {
            foreach (var v in mix) peak = Math.Max(peak, Math.Abs(v));
        };
        _h.Run(1.5);
        // The lower bound rules out silence and the upper one a mix beyond full scale.
        Assert.InRange(peak, 0.02f, 1f);

        _h.Store.SetInt(StoredKeys.Baile, 7);
        _h.Game.Scenes.LoadSceneNow("7-Alemania");
        _h.Steps(2);
        // Reset only after the dance scene has taken over, so that sound from the splash cannot
        // satisfy the second check.
        peak = 0;
        _h.Run(1.5);
        Assert.InRange(peak, 0.02f, 1f);
        var music = MusicManager.Instance!;
        // The list counts from 0 and the dances from 1: the seventh track has index 6 and is
        // reported as 7. Comparing the whole list also rules out a second track playing along.
        Assert.Equal([7], music.DanceTracks.Select((s, i) => (s, i)).Where(x => x.s!.IsPlaying).Select(x => x.i + 1));
        Assert.Null(music.splash);
    }

    [Fact]
    public void Opening_the_same_dance_again_restarts_its_track()
    {
        Launch();
        _h.Store.SetInt(StoredKeys.Baile, 3);
        _h.Game.Scenes.LoadSceneNow("3-Brasil");
        _h.Run(2);
        var b3 = MusicManager.Instance!.b3!;
        // About two seconds in. A track that merely carried on through the reload would be past
        // this, well above the 0.2 s allowed at the end.
        Assert.InRange(b3.Time, 1.5, 2.5);
        _h.Game.Scenes.LoadSceneNow("3-Brasil");
        _h.Steps(2);
        Assert.True(b3.IsPlaying);
        Assert.InRange(b3.Time, 0, 0.2);
    }

    [Fact]
    public void The_player_holds_the_ten_dance_tracks_in_order_and_the_splash_scene_its_own_looping_track()
    {
        Launch();
        var m = MusicManager.Instance!;
        for (int n = 1; n <= 10; n++)
        {
            var s = m.DanceTracks[n - 1]!;
            // Each track carries its own number, so two tracks swapped in the list are caught even
            // though the list is still full.
            Assert.Equal(n, s.Object.GetComponent<TrackClip>()!.track);
            Assert.True(s.Loop);
        }
        Assert.Equal(0, m.splash!.Object.GetComponent<TrackClip>()!.track);
        Assert.True(m.splash.Loop);
        Assert.False(m.splash.Object.KeepAcrossLoads); // it ends with the splash scene
        // Counts live players only; a second one would mean two sets of tracks.
        Assert.Single(_h.Game.All<MusicManager>(), p => !p.IsDestroyed && p.Object.IsAlive);
    }

    [Fact]
    public void SetBaile_of_twelve_then_plays_dance_one()
    {
        Launch();
        _h.Game.Scenes.LoadSceneNow(SceneNames.DanceChoice);
        _h.Game.FindFirst<SelectorImgCanvas>()!.SetBaile(12);
        Assert.True(_h.RunUntilScene("1-EEUU"));
        _h.Steps(2);
        // The fallback has to reach the music as well as the scene: an unmapped 12 could open
        // dance one and still leave b1 unchosen.
        Assert.Same(MusicManager.Instance!.b1, MusicManager.Instance.actual);
        Assert.True(MusicManager.Instance.b1!.IsPlaying);
    }

    [Fact]
    public void The_settings_button_swaps_the_menu_for_the_settings_card_and_the_close_button_back()
    {
        Launch();
        var script = _h.Game.FindFirst<splashScript>()!;
        _h.Click("SettingsButton");
        Assert.True(script.panelSettings!.ActiveSelf);
        Assert.False(script.panelSettingsFondo!.ActiveSelf);
        foreach (var name in new[] { "PrivacyButton", "AdSettingsButton", "ShareButton", "RateButton", "SettingsMoreAppsButton" })
            Assert.NotNull(_h.Button(name));
        _h.Click("CloseSettingsButton");
        Assert.False(script.panelSettings.ActiveSelf);
        Assert.True(script.panelSettingsFondo.ActiveSelf);

        _h.Click("SettingsButton");
        _h.Host.Input.Key(Key.Escape);
        // Escape takes the same way out as the close button, and the panels swap back.
        _h.Steps(3);
        Assert.False(script.panelSettings.ActiveSelf);
        _h.Host.Input.Key(Key.Escape); // nothing left to close: the splash stays as it is
        _h.Steps(3);
        Assert.True(script.panelSettingsFondo.ActiveSelf);
        // The number must agree with the panels, because the next press of the settings button
        // decides by it.
        Assert.Equal(0, script.settingsMostrado);
    }

    [Fact]
    public void The_dance_choice_offers_ten_cards_that_open_their_dances()
    {
        Launch();
        _h.Game.Scenes.LoadSceneNow(SceneNames.DanceChoice);
        for (int n = 1; n <= 10; n++) Assert.NotNull(_h.Button("Dance" + n));
        // Ten is the top of the range and the only number with two digits, so it tries the
        // button's name and the stored value at their limit.
        _h.Click("Dance10");
        Assert.True(_h.RunUntilScene("10-Sudafrica"));
        Assert.Equal(10, _h.Store.GetInt(StoredKeys.Baile, 0));
    }

    [Fact]
    public void Every_dance_scene_has_back_and_rate_and_its_rate_us_dialog_opens_hidden()
    {
        Launch();
        foreach (var name in DanceCatalog.Scenes)
        {
            _h.Game.Scenes.LoadSceneNow(name);
            _h.Step();
            Assert.NotNull(_h.Button("BackButton"));
            // The dialog starts inactive, so it is fetched with the lookup that also covers
            // inactive objects.
            var rate = _h.Game.FindIncludingInactive("RateUs")!.GetComponent<RateUs>()!;
            Assert.False(rate.Object.ActiveSelf);
            _h.Click("RateButton");
            Assert.True(rate.Object.ActiveSelf);
        }
    }

    [Fact]
    public void The_menu_leads_home_to_the_faces_and_to_the_preview()
    {
        Launch();
        // The preview has to stay last: the back press after the loop starts from the scene this
        // round leaves open.
        foreach (var (button, scene) in new[] { ("HomeButton", SceneNames.Splash), ("FacesButton", SceneNames.FaceScene), ("PreviewButton", SceneNames.MainScene) })
        {
            _h.Game.Scenes.LoadSceneNow(SceneNames.Menu);
            _h.Click(button);
            Assert.True(_h.RunUntilScene(scene), button);
        }
        _h.Click("BackButton");
        Assert.True(_h.RunUntilScene(SceneNames.Menu));
    }

    [Fact]
    public void Screens_follow_a_spanish_device()
    {
        // The language is fixed when the host is built, so the shared one cannot be switched to
        // Spanish.
        using var es = ShellHost.WithAppScenes(device: new FixedDeviceInfo(SystemLanguage: "Spanish", LanguageCode: "es"));
        QuorvelApp.Start(es.Game);
        Assert.True(es.RunUntilScene(SceneNames.Splash));
        Assert.Equal("Empezar", Ui(es, "StartButton"));
        es.Game.Scenes.LoadSceneNow(SceneNames.DanceChoice);
        Assert.Contains(es.Game.AllActive<UIText>(), t => t.Text == "Sudáfrica");

        // A button without a label gives null, which fails the comparison with "Empezar" instead
        // of throwing.
        static string? Ui(ShellHost h, string button) => Quorvel.App.Widgets.Ui.LabelOf(h.Game.FindIncludingInactive(button)!.GetComponent<UIButton>()!)?.Text;
    }
}
