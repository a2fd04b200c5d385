using System.Numerics;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Platform.Ads.Admob;
using Quorvel.Platform.Ads.UnityAds;
using Quorvel.Platform.Ads.Views;
using Fan = Quorvel.Platform.Ads.AudienceNetwork;

namespace Quorvel.Platform.Tests.Ads;

/// <summary>What the stand-ins show: where banners sit, and how full-screen ads cover, close, reward and give the app back.</summary>
public sealed class TestAdViewTests : IClassFixture<ExchangeServer>, IAsyncLifetime, IDisposable
{
    private readonly ExchangeServer _server;
    private readonly AdGame _g;
    private readonly List<string> _events = new();

    public TestAdViewTests(ExchangeServer server)
    {
        _server = server;
        _g = new AdGame(server.BaseAddress);
    }

    /// <summary>
    /// Runs after the constructor and before the test body. Fill 1 with the default zero latency
    /// and failure rate makes loads predictable, and overwrites whatever the shared server held
    /// before.
    /// </summary>
    public Task InitializeAsync() => _server.SetAllAsync(fill: 1);

    public Task DisposeAsync() => Task.CompletedTask;

    public void Dispose() => _g.Dispose();

    private Game Game => _g.Game;

    /// <summary>
    /// Returns an interstitial that is loaded but not yet shown. The handlers go on before the
    /// load, so nothing raised from then on is missed.
    /// </summary>
    private InterstitialAd LoadedAdmobInterstitial()
    {
        var ad = new InterstitialAd(Game, "unit");
        foreach (var (name, add) in new (string, Action<EventHandler<EventArgs>>)[]
                 {
                     ("opening", h => ad.OnAdOpening += h), ("closed", h => ad.OnAdClosed += h), ("leaving", h => ad.OnAdLeavingApplication += h),
                 })
            add((_, _) => _events.Add(name));
        ad.LoadAd(new AdRequest.Builder().Build());
        Assert.True(_g.Until(ad.IsLoaded));
        return ad;
    }

    /// <summary>
    /// The extra frames give the press time to reach its handler before the caller asserts. They
    /// also use up game time, which counts towards an ad's close delay.
    /// </summary>
    private void Press(Key key)
    {
        _g.Host.Input.Key(key);
        _g.Host.Steps(3);
    }

    private void Tap(float x, float y)
    {
        _g.Host.Input.Tap(new Vector2(x, y));
        _g.Host.Steps(4);
    }

    [Fact]
    public void An_interstitial_covers_the_app_takes_its_presses_and_closes_by_back_key_only_after_its_delay()
    {
        int below = 0;
        var canvas = Game.CreateObject("App");
        canvas.AddComponent<Canvas>();
        var button = Game.CreateObject("AppButton", canvas);
        button.AddComponent<UIRect>().Stretch();
        button.AddComponent<UIImage>();
        button.AddComponent<UIButton>().Clicked += () => below++;

        var ad = LoadedAdmobInterstitial();
        ad.Show();
        var view = Assert.IsType<TestAdFullScreen>(ad.View);
        Assert.Same(view, Game.BackStack.Top);
        Assert.Equal(["opening"], _events);

        // (270, 480) is the middle of the 540 × 960 screen, over the stretched button. The tap and
        // the key press together run only seven frames, so the ad is still inside its close delay.
        Tap(270, 480);
        Press(Key.Escape);
        Assert.Equal(0, below);
        Assert.False(view.IsClosed);
        Assert.False(Game.Find("TestAdClose") is { ActiveInHierarchy: true });

        _g.Play(view.Timing.CloseAfterSeconds);
        Assert.True(Game.Find("TestAdClose") is { ActiveInHierarchy: true });
        Press(Key.Escape);
        Assert.True(view.IsClosed);
        Assert.Equal(["opening", "closed"], _events);
        Assert.Equal(0, Game.BackStack.Count);
        Assert.False(ad.IsLoaded());

        Tap(270, 480);
        Assert.Equal(1, below);
    }

    [Fact]
    public void The_apps_sound_pauses_while_a_full_screen_ad_covers_it_even_sound_that_starts_meanwhile()
    {
        // One second of stereo silence, 48000 × 2 samples. The sources loop it, so a false
        // IsPlaying cannot simply mean that the clip ran out.
        var clip = new AudioClip("tone", new float[48000 * 2], 2, 48000);
        AudioSource Source(string name)
        {
            var s = Game.CreateObject(name).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            return s;
        }
        var music = Source("Music");
        music.Play();
        var later = Source("Later");

        var ad = LoadedAdmobInterstitial();
        ad.Show();
        _g.Host.Step();
        Assert.False(music.IsPlaying);
        // Started while the ad is already up: pausing only the sources that were playing at Show
        // would let this one through.
        later.Play();
        _g.Host.Step();
        Assert.False(later.IsPlaying);

        _g.Play(3);
        ad.View!.Close();
        _g.Host.Step();
        Assert.True(music.IsPlaying);
        Assert.True(later.IsPlaying);
    }

    [Fact]
    public void A_rewarded_video_of_the_first_network_rewards_at_its_end_and_not_when_closed_early()
    {
        var video = RewardBasedVideoAd.Instance(Game);
        video.OnAdRewarded += (_, r) => _events.Add("rewarded " + r.Amount);
        video.OnAdClosed += (_, _) => _events.Add("closed");

        video.LoadAd(new AdRequest.Builder().Build(), "r");
        Assert.True(_g.Until(video.IsLoaded));
        video.Show();
        var view = video.View!;
        // Just past the moment closing is allowed but before the video's end, which the countdown
        // still reading "Reward in" confirms. Closing here must give closed alone, with no reward.
        _g.Play(view.Timing.CloseAfterSeconds + 0.1);
        Assert.StartsWith("Reward in", Game.Find("Countdown")!.GetComponent<UIText>()!.Text, StringComparison.Ordinal);
        view.Close();
        Assert.Equal(["closed"], _events);

        _events.Clear();
        video.LoadAd(new AdRequest.Builder().Build(), "r");
        Assert.True(_g.Until(video.IsLoaded));
        video.Show();
        view = video.View!;
        // Stops half a second short of the end; the next Play goes half a second beyond it. The
        // reward therefore comes from reaching the end, not from closing.
        _g.Play(view.Timing.PlaySeconds - 0.5);
        Assert.Empty(_events);
        _g.Play(1);
        Assert.Equal(["rewarded 1"], _events);
        Assert.Equal("Reward earned", Game.Find("Countdown")!.GetComponent<UIText>()!.Text);
        Press(Key.Escape);
        Assert.Equal(["rewarded 1", "closed"], _events);
    }

    [Fact]
    public void A_rewarded_video_of_the_second_network_logs_its_impression_as_it_starts()
    {
        var ad = new Fan.RewardedVideoAd(Game, "1_1");
        ad.RewardedVideoAdWillLogImpression = () => _events.Add("impression");
        ad.RewardedVideoAdDidClose = () => _events.Add("closed");
        ad.LoadAd();
        Assert.True(_g.Until(ad.IsValid));
        Assert.True(ad.Show());
        // Show has returned true, yet the impression is not logged inside that call but with the
        // next frame. The second step then shows that it is not logged per frame.
        Assert.Empty(_events);
        _g.Host.Step();
        Assert.Equal(["impression"], _events);
        _g.Host.Step();
        Assert.Equal(["impression"], _events);
        Assert.False(ad.IsValid());
        _g.Play(ad.View!.Timing.CloseAfterSeconds);
        ad.View!.Close();
        Assert.Equal(["impression", "closed"], _events);
    }

    /// <summary>
    /// Writes to the test's own list, so clearing that list between rounds also clears what was
    /// recorded here. The error text is dropped, which keeps the test independent of its wording.
    /// </summary>
    private sealed class Listener(List<string> events) : IUnityAdsListener
    {
        public void OnUnityAdsReady(string placementId) => events.Add("ready " + placementId);
        public void OnUnityAdsDidError(string message) => events.Add("error");
        public void OnUnityAdsDidStart(string placementId) => events.Add("start " + placementId);
        public void OnUnityAdsDidFinish(string placementId, ShowResult showResult) => events.Add($"finish {placementId} {showResult}");
    }

    [Fact]
    public void The_third_networks_video_starts_can_be_skipped_after_a_few_seconds_or_finishes_and_a_show_not_ready_is_an_error()
    {
        var sdk = Advertisement.Of(Game);
        sdk.Initialize("1234567", testMode: true);
        sdk.AddListener(new Listener(_events));
        sdk.Show("video");
        _g.Host.Steps(2);
        Assert.Equal(["error"], _events);

        // The first round waits only until closing is allowed and expects Skipped; the second
        // waits the full length and expects Finished. The early Escape must be ignored, and its
        // three frames put the clock slightly past the chosen time.
        foreach (var playToEnd in new[] { false, true })
        {
            _events.Clear();
            sdk.Load("video");
            Assert.True(_g.Until(() => sdk.IsReady("video")));
            sdk.Show("video");
            var view = sdk.View!;
            Assert.Equal(FullScreenAdKind.Video, view.Kind);
            Press(Key.Escape);
            Assert.False(view.IsClosed);
            _g.Play(playToEnd ? view.Timing.PlaySeconds : view.Timing.CloseAfterSeconds);
            Assert.Equal(playToEnd ? "Close" : "Skip ad", Game.Find("TestAdClose")!.GetComponentInChildren<UIText>()!.Text);
            Press(Key.Escape);
            Assert.Equal(["ready video", "start video", $"finish video {(playToEnd ? ShowResult.Finished : ShowResult.Skipped)}"], _events);
        }
    }

    /// <summary>Each network's interstitial and rewarded video, shown: the view it put up.</summary>
    public static TheoryData<string> FullScreenAds => new() { "admob interstitial", "admob rewarded", "fan interstitial", "fan rewarded" };

    /// <summary>
    /// Loads and shows the ad that the name picks and returns its open view. Names must match
    /// FullScreenAds: an unknown one falls to the default case and would quietly test the fan
    /// rewarded video.
    /// </summary>
    private TestAdFullScreen ShowFullScreen(string which)
    {
        switch (which)
        {
            case "admob interstitial":
                var inter = LoadedAdmobInterstitial();
                inter.Show();
                return inter.View!;
            case "admob rewarded":
                var video = RewardBasedVideoAd.Instance(Game);
                video.LoadAd(new AdRequest.Builder().Build(), "unit");
                Assert.True(_g.Until(video.IsLoaded));
                video.Show();
                return video.View!;
            case "fan interstitial":
                var fanInter = new Fan.InterstitialAd(Game, "1_1");
                fanInter.LoadAd();
                Assert.True(_g.Until(fanInter.IsValid));
                Assert.True(fanInter.Show());
                return fanInter.View!;
            default:
                var fanVideo = new Fan.RewardedVideoAd(Game, "1_1");
                fanVideo.LoadAd();
                Assert.True(_g.Until(fanVideo.IsValid));
                Assert.True(fanVideo.Show());
                return fanVideo.View!;
        }
    }

    [Theory]
    [MemberData(nameof(FullScreenAds))]
    public void Escape_closes_each_networks_full_screen_ad_once_its_close_control_shows_and_not_before(string which)
    {
        var view = ShowFullScreen(which);
        _g.Host.Steps(2);
        Press(Key.Escape);
        Assert.False(view.IsClosed);
        Assert.False(Game.Find("TestAdClose") is { ActiveInHierarchy: true });

        _g.Play(view.Timing.CloseAfterSeconds);
        Assert.True(Game.Find("TestAdClose") is { ActiveInHierarchy: true });
        Press(Key.Escape);
        Assert.True(view.IsClosed);
        Assert.Equal(0, Game.BackStack.Count);
    }

    [Fact]
    public void A_full_screen_ad_outlives_a_scene_load_and_keeps_the_back_key()
    {
        // The new scene's back handler is created after the ad's view. If the newest handler
        // simply won, the Top check below would find the screen and not the ad.
        Game.Scenes.Register("Next", g => g.CreateObject("Screen").AddComponent<BackHandler>().Back = () => _events.Add("screen back"));
        var ad = LoadedAdmobInterstitial();
        ad.Show();
        Game.Scenes.LoadScene("Next");
        _g.Host.Steps(2);
        Assert.Same(ad.View, Game.BackStack.Top);
        // Three seconds has to cover the interstitial's close delay, or the next Escape would be
        // ignored. That press closes the ad; the one after it reaches the new scene's handler.
        _g.Play(3);
        Press(Key.Escape);
        Assert.Equal(["opening", "closed"], _events);
        Press(Key.Escape);
        Assert.Equal(["opening", "closed", "screen back"], _events);
    }

    [Fact]
    public void Banners_sit_at_the_bottom_the_first_and_third_centred_at_standard_size_the_second_across_the_width()
    {
        var admob = new BannerView(Game, "b", AdSize.Banner, AdPosition.Bottom);
        admob.LoadAd(new AdRequest.Builder().Build());
        var fan = new Fan.AdView(Game, "f", Fan.AdSize.BannerHeight50);
        // The offset counts down from the top in points. At 1.5 pixels per point the 960-pixel
        // screen is 640 points high, so 590 leaves exactly the 50-point strip at the bottom.
        fan.AdViewDidLoad = () => fan.Show(Fan.AdUtility.Height(Game) - 50);
        fan.LoadAd();
        var unity = Advertisement.Of(Game);
        unity.Banner.SetPosition(BannerPosition.BottomCenter);
        unity.Banner.Load("banner", new BannerLoadOptions { loadCallback = () => unity.Banner.Show("banner") });
        Assert.True(_g.Until(() => admob.View is not null && fan.View is not null && unity.Banner.View is not null));
        _g.Host.Step();

        // 540 × 960 is half the 1080 × 1920 layout: a 320 × 50 point banner is 480 × 75 pixels.
        foreach (var strip in new[] { admob.View!, unity.Banner.View! })
        {
            // Centred, the strip starts at (540 − 480) / 2 = 30. Y is 0 at the bottom edge, so the
            // rectangle is measured upwards.
            var r = strip.ScreenRect();
            Assert.Equal((30f, 0f, 480f, 75f), (r.X, r.Y, r.Width, r.Height), new ApproxRect());
        }
        var f = fan.View!.ScreenRect();
        Assert.Equal((0f, 0f, 540f, 75f), (f.X, f.Y, f.Width, f.Height), new ApproxRect());
        // A window made shorter (its layout now matched by height) keeps the second network's banner on its bottom edge.
        _g.Host.Graphics.Resize(540, 700);
        _g.Host.Step();
        f = fan.View!.ScreenRect();
        // Matched by height, the scale is 700 / 1920, about 0.365. The strip is 150 layout units
        // high (75 pixels at the earlier scale of 0.5), which gives about 54.7 pixels.
        Assert.Equal((0f, 0f, 540f, 700 / 1920f * 150), (f.X, f.Y, f.Width, f.Height), new ApproxRect());

        admob.Hide();
        unity.Banner.Hide();
        Assert.False(admob.View!.Visible);
        Assert.False(unity.Banner.View!.Visible);
        fan.Dispose();
        admob.Destroy();
        _g.Host.Step();
        // Hiding keeps the third network's banner object alive though invisible, while the other
        // two are gone, so that hidden banner is the one left.
        Assert.Single(Game.All<TestAdBanner>());
    }

    private sealed class ApproxRect : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 1 && Math.Abs(a.Item2 - b.Item2) < 1 && Math.Abs(a.Item3 - b.Item3) < 1 && Math.Abs(a.Item4 - b.Item4) < 1;

        /// <summary>
        /// Equality within a tolerance cannot be matched by hashing the values: 0.9 and 1.1 are
        /// equal here yet would hash apart. A constant gives equal rectangles equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
