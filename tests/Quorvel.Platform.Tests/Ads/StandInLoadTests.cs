using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Admob;
using Quorvel.Platform.Ads.UnityAds;
using Fan = Quorvel.Platform.Ads.AudienceNetwork;

namespace Quorvel.Platform.Tests.Ads;

/// <summary>
/// Every kind of load of the three stand-in SDKs against the real exchange: a fill reports loaded, no
/// fill and a failing, missing or slow server report the network's failure, always on the main thread,
/// and the exchange records what was asked for.
/// </summary>
public sealed class StandInLoadTests(ExchangeServer server) : IClassFixture<ExchangeServer>
{
    /// <summary>Starts one load; the callback says whether it loaded, with the error text when not.</summary>
    private sealed record Kind(string Network, string Format, string Unit, Action<Game, Action<bool, string>> Start)
    {
        /// <summary>Whether no fill reaches a notification at all (the third network's video is simply not ready).</summary>
        public bool NoFillNotifies { get; init; } = true;
    }

    /// <summary>
    /// The keys are the theory's first argument, because a private record cannot appear in a public
    /// test's signature. Format and Unit must match what the start action asks for, since the test
    /// compares them with the recorded request.
    /// </summary>
    private static readonly Dictionary<string, Kind> Kinds = new()
    {
        ["admob banner"] = new("Admob", "banner", "b-unit", (g, done) =>
        {
            var v = new BannerView(g, "b-unit", AdSize.Banner, AdPosition.Bottom);
            v.OnAdLoaded += (_, _) => done(true, "");
            v.OnAdFailedToLoad += (_, e) => done(false, e.Message);
            v.LoadAd(new AdRequest.Builder().Build());
        }),
        ["admob interstitial"] = new("Admob", "interstitial", "i-unit", (g, done) =>
        {
            var ad = new InterstitialAd(g, "i-unit");
            // Answers with IsLoaded() instead of plain true, so a loaded event raised while the ad
            // still denies being loaded fails the fill case.
            ad.OnAdLoaded += (_, _) => done(ad.IsLoaded(), "");
            ad.OnAdFailedToLoad += (_, e) => done(false, e.Message);
            ad.LoadAd(new AdRequest.Builder().Build());
        }),
        ["admob rewarded"] = new("Admob", "rewarded", "r-unit", (g, done) =>
        {
            var video = RewardBasedVideoAd.Instance(g);
            video.OnAdLoaded += (_, _) => done(video.IsLoaded(), "");
            video.OnAdFailedToLoad += (_, e) => done(false, e.Message);
            video.LoadAd(new AdRequest.Builder().Build(), "r-unit");
        }),
        ["fan banner"] = new("Facebook", "banner", "1_2", (g, done) =>
        {
            var v = new Fan.AdView(g, "1_2", Fan.AdSize.BannerHeight50)
            {
                AdViewDidLoad = () => done(true, ""),
            };
            v.AdViewDidFailWithError = e => done(false, e);
            v.LoadAd();
        }),
        ["fan interstitial"] = new("Facebook", "interstitial", "3_4", (g, done) =>
        {
            var ad = new Fan.InterstitialAd(g, "3_4");
            ad.InterstitialAdDidLoad = () => done(ad.IsValid(), "");
            ad.InterstitialAdDidFailWithError = e => done(false, e);
            ad.LoadAd();
        }),
        ["fan rewarded"] = new("Facebook", "rewarded", "5_6", (g, done) =>
        {
            var ad = new Fan.RewardedVideoAd(g, "5_6");
            ad.RewardedVideoAdDidLoad = () => done(ad.IsValid(), "");
            ad.RewardedVideoAdDidFailWithError = e => done(false, e);
            ad.LoadAd();
        }),
        ["unity video"] = new("Unity", "video", "video", (g, done) =>
        {
            var sdk = Advertisement.Of(g);
            sdk.Initialize("1234567", testMode: true);
            // Added before Load, so the listener is in place for whatever that load reports.
            sdk.AddListener(new Listener(done));
            sdk.Load("video");
        }) { NoFillNotifies = false },
        ["unity banner"] = new("Unity", "banner", "banner", (g, done) =>
            Advertisement.Of(g).Banner.Load("banner", new BannerLoadOptions
            {
                loadCallback = () => done(true, ""),
                errorCallback = e => done(false, e),
            })),
    };

    /// <summary>
    /// This SDK reports through one listener object, so ready becomes success and error becomes
    /// failure. Start and finish stay empty because these tests only load and show nothing.
    /// </summary>
    private sealed class Listener(Action<bool, string> done) : IUnityAdsListener
    {
        public void OnUnityAdsReady(string placementId) => done(true, "");
        public void OnUnityAdsDidError(string message) => done(false, message);
        public void OnUnityAdsDidStart(string placementId) { }
        public void OnUnityAdsDidFinish(string placementId, ShowResult showResult) { }
    }

    /// <summary>
    /// Eight kinds times four outcomes make 32 cases. A new entry in Kinds gets all four outcomes
    /// by itself.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in Kinds.Keys)
            foreach (var outcome in new[] { "fill", "no fill", "server error", "no server" })
                data.Add(kind, outcome);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_load_ends_in_the_networks_own_notification_on_the_main_thread(string kindName, string outcome)
    {
        var kind = Kinds[kindName];
        // "server error" sets fill 0 and failure 1. "no server" sets both to 0, which does not
        // matter there because the game is pointed at another address.
        await server.SetAsync(kind.Network, kind.Format, fill: outcome == "fill" ? 1 : 0, failure: outcome == "server error" ? 1 : 0);
        // The shared server may already hold requests of this network from earlier cases, so "no
        // server" is judged by an unchanged count, not by zero.
        int before = (await server.RequestsAsync(kind.Network)).Count;
        // Port 9 (discard) on loopback: nothing listens there, so the connection is refused at once.
        using var g = new AdGame(outcome == "no server" ? new Uri("http://127.0.0.1:9") : server.BaseAddress);
        // A list keeps repeated answers visible to Assert.Single, and the thread is noted inside
        // the callback, where it counts.
        var answers = new List<(bool Loaded, string Error, int Thread)>();
        kind.Start(g.Game, (ok, error) => answers.Add((ok, error, Environment.CurrentManagedThreadId)));

        // False only for "unity video" with "no fill"; every other pair must produce a
        // notification.
        bool expectNotification = outcome != "no fill" || kind.NoFillNotifies;
        // A silent no fill leaves just a log entry, so either that or an answer ends the wait.
        bool answered = g.Until(() => answers.Count > 0 || g.Game.Log.Contains($"Test ads: {kind.Network} {kind.Format}"));
        Assert.True(answered, "the load never ended");
        // The log entry may come before the callback, so a due answer gets up to 15 more seconds.
        // Where none is due, 0.3 seconds gives an unwanted one the chance to show up. The asserts
        // below judge the result.
        g.Until(() => answers.Count > 0, seconds: expectNotification ? 15 : 0.3);

        if (!expectNotification)
        {
            Assert.Empty(answers);
            Assert.False(Advertisement.Of(g.Game).IsReady("video"));
        }
        else
        {
            var (loaded, error, thread) = Assert.Single(answers);
            Assert.Equal(g.MainThreadId, thread);
            Assert.Equal(outcome == "fill", loaded);
            var expected = outcome switch { "no fill" => "No fill", "server error" => "Server error 503", "no server" => "Network error", _ => "" };
            Assert.Contains(expected, error, StringComparison.Ordinal);
        }

        var recorded = await server.RequestsAsync(kind.Network);
        if (outcome == "no server") Assert.Equal(before, recorded.Count);
        else
        {
            // Tests of one class run one after another in xUnit, so the newest entry belongs to
            // this case.
            var last = recorded[^1];
            Assert.Equal((kind.Format, kind.Unit), (last.Format, last.Unit));
            Assert.Equal(outcome switch { "fill" => "fill", "no fill" => "nofill", _ => "failure" }, last.Outcome);
        }
    }

    [Fact]
    public async Task The_third_networks_sdk_asks_again_by_itself_after_a_load_without_fill()
    {
        await server.SetAsync("Unity", "video", fill: 0);
        using var g = new AdGame(server.BaseAddress);
        var sdk = Advertisement.Of(g.Game);
        // Shortened so that the retry falls well within the ten-second wait below.
        sdk.NoFillRetry = TimeSpan.FromMilliseconds(300);
        sdk.Initialize("1234567", testMode: false);
        sdk.Load("video");
        Assert.True(g.Until(() => g.Game.Log.Contains("Test ads: Unity video video: No fill")));
        // Switched only after the first no fill is logged. Load is not called again, so readiness
        // has to come from a request the SDK made itself.
        await server.SetAsync("Unity", "video", fill: 1);

        Assert.True(g.Until(() => sdk.IsReady("video"), seconds: 10), "the placement never became ready");
        // A lower bound, since several retries may run before the new fill setting applies.
        Assert.True((await server.RequestsAsync("Unity")).Count(r => r.Format == "video") >= 2);
    }

    [Fact]
    public async Task A_slow_server_ends_in_a_time_out_failure_instead_of_a_hang()
    {
        // The 5 s latency exceeds both the 600 ms time-out and the 4 s wait below, so a load that
        // waited for the server would fail the test.
        await server.SetAsync("Admob", "interstitial", fill: 1, latencyMs: 5000);
        using var g = new AdGame(server.BaseAddress, timeout: TimeSpan.FromMilliseconds(600));
        string? failure = null;
        var ad = new InterstitialAd(g.Game, "slow-unit");
        ad.OnAdFailedToLoad += (_, e) => failure = e.Message;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ad.LoadAd(new AdRequest.Builder().Build());

        Assert.True(g.Until(() => failure is not null, seconds: 4), "no failure within the time-out");
        Assert.Equal("Timed out", failure);
        // The lower bound shows that the load really waited and did not fail at once; 0.5 leaves
        // some slack below the 0.6 s time-out.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.5, 4);
        Assert.False(ad.IsLoaded());
        // Sets the pair again without the latency, so later interstitial loads on the shared
        // server are not slowed.
        await server.SetAsync("Admob", "interstitial", fill: 1);
    }

    [Fact]
    public async Task Units_and_extras_reach_the_exchange_exactly_as_given_and_cannot_override_its_own_fields()
    {
        await server.SetAsync("Admob", "banner", fill: 1);
        using var g = new AdGame(server.BaseAddress);
        bool done = false;
        // The slash, question mark, ampersand, equals sign and space would change the meaning of a
        // query string if they were sent unescaped.
        var v = new BannerView(g.Game, "ca/unit?x=1&y=2 z", AdSize.Banner, AdPosition.Bottom);
        v.OnAdLoaded += (_, _) => done = true;
        // Failure ends the wait too, because this test judges the recorded request and not the
        // load's result.
        v.OnAdFailedToLoad += (_, _) => done = true;
        v.LoadAd(new AdRequest.Builder().AddExtra("npa", "1").AddExtra("tag", "a&b=c").AddExtra("format", "video").Build());
        Assert.True(g.Until(() => done));

        var last = (await server.RequestsAsync("Admob"))[^1];
        Assert.Equal(("banner", "ca/unit?x=1&y=2 z"), (last.Format, last.Unit));
        // The extra named "format" is missing here and the recorded format is still "banner", so
        // the clashing key was dropped while "a&b=c" arrived whole.
        Assert.Equal(new Dictionary<string, string> { ["npa"] = "1", ["tag"] = "a&b=c" }, last.Extras);
    }
}
