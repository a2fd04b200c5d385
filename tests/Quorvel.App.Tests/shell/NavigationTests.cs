/*
 * Puts single handler scripts on a host, calls their methods directly and checks the scene, track,
 * stored value, clipboard text or ad call that follows. A handler only asks for a scene; the
 * change lands on a later step, so effects meant to be immediate are asserted before Step and the
 * new scene after it. Music checks read a list of playing track numbers in which 0 is the splash
 * track and 4 is b4. Objects that a scene would normally supply, such as panels, a loading label
 * or a consent popup, are created by the test before the handler runs.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Names;
using Quorvel.App.Scenes;
using Quorvel.App.Shell;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.App.Tests.Music;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Shell;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every theory row starts with its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly ShellHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Numbers from 1 to 10 open their own scene and the rest fall back to dance one. The row 11
    /// alone could not tell a fallback from wrapping round, since both give 1; int.MaxValue ends in
    /// 7 and would open "7-Alemania" if it wrapped.
    /// </summary>
    public static TheoryData<int, string> Dances => new()
    {
        { 11, "1-EEUU" }, { 0, "1-EEUU" }, { -3, "1-EEUU" }, { 1, "1-EEUU" }, { 2, "2-Espanya" }, { 4, "4-India" },
        { 7, "7-Alemania" }, { 10, "10-Sudafrica" }, { int.MinValue, "1-EEUU" }, { int.MaxValue, "1-EEUU" },
    };

    [Theory]
    [MemberData(nameof(Dances))]
    public void Every_handler_that_opens_a_dance_maps_the_number_the_same_way(int n, string scene)
    {
        foreach (var open in new Action<ShellHost>[]
                 {
                     h => h.Add<splashScript>().goToDance(n),
                     h => h.Add<sceneManager>().goToDance(n),
                     h => h.Add<SelectorImgCanvas>().SetBaile(n),
                 })
        {
            // Going back to the menu each round keeps a handler that does nothing from passing on
            // the scene the previous one opened.
            _h.Game.Scenes.LoadSceneNow(SceneNames.Menu);
            open(_h);
            _h.Step();
            Assert.Equal(scene, _h.Scene);
        }
    }

    /// <summary>
    /// The parameter joins an existing query with &amp; and goes in front of the fragment, because
    /// a browser does not send what follows # to the server.
    /// </summary>
    [Theory]
    // our pages read the language from "idioma"; an address that already names it keeps its own
    [InlineData("English", "https://h.test/p.html", "https://h.test/p.html?idioma=en")]
    [InlineData("Spanish", "https://h.test/p.html", "https://h.test/p.html?idioma=es")]
    [InlineData("Spanish", "https://h.test/p.html?x=1#top", "https://h.test/p.html?x=1&idioma=es#top")]
    [InlineData("Spanish", "https://h.test/p.html?idioma=en", "https://h.test/p.html?idioma=en")]
    public void Our_pages_are_asked_for_in_the_apps_language(string language, string url, string expected)
    {
        // The language is part of the device a host is built with, so each row needs a host of its
        // own.
        using var h = new ShellHost(device: new Quorvel.Engine.Hosting.FixedDeviceInfo(SystemLanguage: language));
        Assert.Equal(expected, Texts.PageInLanguage(h.Game, url));
    }

    [Fact]
    public void GoToDance_without_a_number_reads_baile_with_dance_one_when_it_was_never_written()
    {
        // This call has to come before the first SetInt: it tests the default used while the key
        // is missing.
        _h.Add<sceneManager>().goToDance();
        _h.Step();
        Assert.Equal("1-EEUU", _h.Scene);
        _h.Store.SetInt(StoredKeys.Baile, 9);
        _h.Add<sceneManager>().goToDance();
        _h.Step();
        Assert.Equal("9-Rusia", _h.Scene);
        // A stored 42 gets the same fallback as an argument out of range. The scene is "9-Rusia"
        // at this point, so arriving at dance one shows that a load took place.
        _h.Store.SetInt(StoredKeys.Baile, 42);
        _h.Add<sceneManager>().goToDance();
        _h.Step();
        Assert.Equal("1-EEUU", _h.Scene);
    }

    [Fact]
    public void Settings_toggle_swaps_the_panels_and_two_fast_presses_leave_them_as_they_were()
    {
        var s = _h.Add<splashScript>();
        var settings = _h.Game.CreateObject("panelSettings");
        var menu = _h.Game.CreateObject("panelSettingsFondo");
        settings.SetActive(false);
        s.panelSettings = settings;
        s.panelSettingsFondo = menu;

        // No frame runs between the presses, so the second must already see the state left by the
        // first: settingsMostrado goes 0, 1, 0.
        s.settingsPressed();
        s.settingsPressed(); // two presses within one frame
        _h.Step();
        Assert.False(settings.ActiveSelf);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0, s.settingsMostrado);

        s.settingsPressed();
        Assert.True(settings.ActiveSelf);
        Assert.False(menu.ActiveSelf);
        Assert.Equal(1, s.settingsMostrado);
        s.settingsPressed();
        Assert.False(settings.ActiveSelf);
        Assert.True(menu.ActiveSelf);

        s.settingsMostrado = 2; // a value the scene could set: the toggle does nothing
        s.settingsPressed();
        Assert.False(settings.ActiveSelf);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(2, s.settingsMostrado);
    }

    [Fact]
    public void Splash_start_asks_for_the_interstitial_while_the_splash_is_shown_and_leaves_the_music()
    {
        _h.Game.Scenes.LoadSceneNow(SceneNames.Splash);
        PubliKit.Start(_h.Game);
        var music = MusicFixture.Player(_h.Game);
        // One dance track and the splash track play together, so the list [0, 4] shows whether the
        // handler touched either of them.
        music.PlayB4();
        music.splash!.Play();
        string? sceneAtRequest = null;
        var s = _h.Add<splashScript>();
        s.startPressed();
        // Read before the step, while the splash is still the current scene. A request made only
        // later would leave sceneAtRequest null and fail the check below.
        if (_h.Logged("aaa11: Cargando Inter 0")) sceneAtRequest = _h.Scene;
        Assert.Equal([0, 4], MusicFixture.Playing(music));
        _h.Step();
        Assert.Equal(SceneNames.Splash, sceneAtRequest);
        Assert.Equal(SceneNames.FaceScene, _h.Scene);
        Assert.Equal([0, 4], MusicFixture.Playing(music));
    }

    [Fact]
    public void SceneManager_start_and_dance_select_stop_the_dance_tracks_but_not_the_splash()
    {
        var music = MusicFixture.Player(_h.Game);
        music.splash!.Play();
        foreach (var (act, scene) in new (Action<sceneManager>, string)[]
                 { (n => n.startPressed(), SceneNames.FaceScene), (n => n.goToDanceSelect(), SceneNames.DanceChoice) })
        {
            // The previous round stopped the dance track; without starting it again the second
            // action would have nothing to stop.
            music.PlayB6();
            act(_h.Add<sceneManager>());
            Assert.Equal([0], MusicFixture.Playing(music)); // stopped at once, before the scene changes
            _h.Step();
            Assert.Equal(scene, _h.Scene);
        }
    }

    [Fact]
    public void GoToDance_leaves_the_music_and_goToSplash_stops_the_dance_and_restarts_the_splash_before_the_scene_changes()
    {
        var music = MusicFixture.Player(_h.Game);
        music.PlayB2();
        _h.Add<sceneManager>().goToDance(5);
        _h.Step();
        Assert.Equal([2], MusicFixture.Playing(music));

        music.splash!.Play();
        // A second of play moves the splash track off zero, so the Time check can tell a restart
        // from a track that was simply left running.
        _h.Run(1);
        _h.Add<sceneManager>().goToSplash();
        Assert.Equal([0], MusicFixture.Playing(music));
        Assert.Equal(0, music.splash.Time, 3);
        // Still the dance's scene: the music has changed over while the load is waiting for the
        // next step.
        Assert.Equal(DanceCatalog.Scene(5), _h.Scene);
        _h.Step();
        Assert.Equal(SceneNames.Splash, _h.Scene);
    }

    [Fact]
    public void Banner_handlers_share_rate_policy_and_more_apps_call_where_they_should()
    {
        PubliKit.Start(_h.Game, pc => pc.ordenPorDefectoInters = ["Admob", "Admob"]);
        var red = FakeRed.On(_h.Game, "Admob");
        PubliKit.Table(red);
        var nav = _h.Add<sceneManager>();
        nav.ponerBanner();
        nav.quitarBanner();
        var s = _h.Add<splashScript>();
        s.moreapps();
        // The whole list is compared, so an extra call or a different order fails too.
        Assert.Equal(["banner:0", "hide", "inter:1"], red.Calls);

        s.Shareapp();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.plenth.quorvel", _h.System.ClipboardText);
        Assert.Empty(_h.System.OpenedUrls); // nothing is shown for a share

        s.rateus();
        Assert.Equal("market://details?id=com.plenth.quorvel", _h.System.OpenedUrls[0]);

        // The privacy page shows in the app (the house-ads tests cover it); without that controller nothing opens.
        int opened = _h.System.OpenedUrls.Count;
        s.policy();
        Assert.Equal(opened, _h.System.OpenedUrls.Count);
        Assert.True(_h.Logged("the privacy page cannot be shown: https://web.example.test/ovd/htmls/kuttar_privacy.html?idioma=en"));

        // AdSettings shows a popup that already exists, so it is built and given a frame before
        // the press.
        var popup = ConsentRig.BuildPopup(_h.Game, es: false);
        _h.Step();
        s.AdSettings();
        Assert.True(popup.Mostrado);
    }

    /// <summary>
    /// A plain or missing scheme becomes https and a closing slash is dropped, so that the path can
    /// be appended. An empty host or another scheme falls back to the public store, and the
    /// loopback address keeps its http and port.
    /// </summary>
    [Theory]
    [InlineData("http://shop.example", "https://shop.example")]
    [InlineData("shop.example/", "https://shop.example")]
    [InlineData("ftp://shop.example", "https://play.google.com")]
    [InlineData("", "https://play.google.com")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    public void The_store_web_host_setting_is_always_reached_securely(string host, string origin)
    {
        _h.Game.Services.Set(new Quorvel.App.Hosting.AppSettings { DataDir = _h.Host.DataFolder, StoreWebHost = host });
        _h.Add<splashScript>().Shareapp();
        Assert.Equal(origin + "/store/apps/details?id=com.plenth.quorvel", _h.System.ClipboardText);
    }

    [Fact]
    public void The_loading_text_steps_every_quarter_second_and_stops_once_the_photo_arrives()
    {
        // At 0.05 s a frame, one text change takes five frames. The 44 frames below make 2.2 s, or
        // 8.8 intervals, hence the allowed range of 7 to 9 changes.
        _h.Host.FrameTime = 0.05f;
        var text = _h.Game.CreateObject("LoadingText").AddComponent<UIText>();
        text.Text = "Loading";
        _h.Store.SetInt(StoredKeys.StopLoading, 1); // a previous screen's value: reset on start
        var c = _h.Add<ImgSelectionSceneController>();
        c.LoadingText = text;
        var seen = new List<string>();
        for (int i = 0; i < 44; i++) // 2.2 s
        {
            _h.Step();
            if (seen.Count == 0 || seen[^1] != text.Text) seen.Add(text.Text);
        }
        // The default of -1 tells a key reset to 0 from one that was never there.
        Assert.Equal(0, _h.Store.GetInt(StoredKeys.StopLoading, -1));
        string[] cycle = ["Loading.", "Loading..", "Loading...", "Loading"];
        // One step each 0.25 s: about eight in 2.2 s, in the order of the cycle.
        Assert.InRange(seen.Count - 1, 7, 9);
        // The first entry is the text before any change, so the cycle starts at seen[1]: seen[4]
        // is "Loading" and seen[5] is "Loading." again.
        for (int i = 1; i < seen.Count; i++) Assert.Equal(cycle[(i - 1) % 4], seen[i]);

        _h.Store.SetInt(StoredKeys.StopLoading, 1);
        // An interval already under way may still change the text, so it gets 0.25 s to finish
        // before the text is taken as final.
        _h.Run(0.25);
        var last = text.Text;
        _h.Run(2);
        Assert.Equal(last, text.Text);
    }

    [Fact]
    public void The_photo_screen_goes_to_the_menu_on_escape_and_on_home()
    {
        _h.Add<ImgSelectionSceneController>();
        _h.Host.Input.Key(Key.Escape);
        _h.Steps(3);
        Assert.Equal(SceneNames.Menu, _h.Scene);

        // An open picker takes the key as its own cancel, whichever script sees the press first.
        _h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
        _h.Add<ImgSelectionSceneController>();
        var picker = _h.Add<Quorvel.App.Face.GalleryBrowserView>("GalleryPicker");
        _h.Host.Input.Key(Key.Escape);
        _h.Steps(3);
        Assert.Equal(SceneNames.FaceScene, _h.Scene);
        // With the picker gone the same key leaves the screen, which shows that it was the picker
        // that held back the first press.
        _h.Game.Destroy(picker.Object);
        _h.Step();
        _h.Host.Input.Key(Key.Escape);
        _h.Steps(3);
        Assert.Equal(SceneNames.Menu, _h.Scene);

        // The Escape above ended on the menu; without leaving it first, the check on homePulsado
        // would pass even if the method did nothing.
        _h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
        _h.Add<ImgSelectionSceneController>().homePulsado();
        _h.Step();
        Assert.Equal(SceneNames.Menu, _h.Scene);
    }

    [Fact]
    public void Dontdestroy_keeps_the_first_object_and_a_copy_in_a_reopened_scene_removes_itself()
    {
        var first = _h.Add<dontdestroy>("keep");
        Assert.Same(first, dontdestroy.instance);
        // The first object has to outlive this load for the copy to find it; the copy's removal is
        // checked after a step.
        _h.Game.Scenes.LoadSceneNow(SceneNames.Splash);
        var copy = _h.Add<dontdestroy>("keep");
        _h.Step();
        Assert.True(first.Object.IsAlive);
        Assert.True(copy.Object.IsDestroyed);
        Assert.Same(first, dontdestroy.instance);
        Assert.True(first.Object.KeepAcrossLoads);
    }
}
