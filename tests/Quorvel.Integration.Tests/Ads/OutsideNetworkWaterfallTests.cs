/*
 * Runs the real app as a separate process against an exchange server whose fill can be set per
 * network and format. Each test sets the fill, writes a script of clicks and expected log lines,
 * and hands it to RunApp. The evidence comes afterwards: InOrder checks the sequence in the log,
 * Decode and Share check screenshots by colour, and the server's request list shows what the
 * networks were asked. The server and the temporary folder are created before each test and
 * removed after it.
 */
using Quorvel.Engine.Rendering;
using Quorvel.Integration.Tests.Flow;
using Quorvel.Platform.Tests.Ads;

namespace Quorvel.Integration.Tests.Ads;

/// <summary>
/// The app against the real ad server: the interstitial of the splash's start button walks the networks
/// without fill down to the first that has one, and the consent answer shapes every request.
/// </summary>
public sealed class OutsideNetworkWaterfallTests : IAsyncLifetime
{
    /// <summary>
    /// The random part gives each test a folder of its own, so app data and scripts from one run
    /// cannot affect another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorvel-waterfall-" + Guid.NewGuid().ToString("N"));
    private readonly ExchangeServer _server = new();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_root);
        await _server.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before its test's folder is deleted; a folder that cannot be
        // removed is left behind without failing the test.
        await _server.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// By default the pictures go under the test's folder and vanish with it. Setting the variable
    /// puts them somewhere that outlives the run.
    /// </summary>
    private string Shots => Environment.GetEnvironmentVariable("QUORVEL_AD_SHOTS") ?? Path.Combine(_root, "shots");

    [DisplayFact]
    public async Task An_interstitial_falls_through_the_networks_without_fill_to_the_video_network_and_shows_its_video()
    {
        // Fill is switched on everywhere first and then taken from single networks; the other way
        // round, this call would overwrite the exceptions.
        await _server.SetAllAsync(fill: 1);
        await _server.SetAsync("Admob", "interstitial", fill: 0);
        await _server.SetAsync("Facebook", "interstitial", fill: 0);
        var shown = Path.Combine(Shots, "waterfall-admob-facebook-unity.png");
        var after = Path.Combine(Shots, "waterfall-after-close.png");
        var script = Path.Combine(_root, "waterfall.txt");
        // The click waits until two networks have reported no fill and the third is ready.
        // Clicking sooner could meet a network still loading, and the walk would depend on timing.
        // The two screenshots are taken on either side of the close.
        File.WriteAllText(script, $"""
            expect-scene 0_Splash 30
            expect-log "aaa: Inter Admob-> HandleFailedToReceiveAd event received with message: No fill" 30
            expect-log "aaa ZuFacebookController-134: Interstitial ad failed to load with error: No fill" 30
            expect-log "aaa: Inter UnityAds-> OnUnityAdsReady event received: video" 30
            click StartButton
            expect-log "aaa: Inter UnityAds-> OnUnityAdsDidStart event received: video" 10
            wait 1
            screenshot {shown}
            wait 5
            click TestAdClose
            expect-log "aaa PubliController-96: Interstitial Cerrado: Unity" 10
            wait 1
            screenshot {after}
            quit
            """);
        // Needs a real window, since the checks below read colours from screenshots.
        var r = await RunApp(script, "--window", "540x960");
        // The "Abierto: Unity" text is listed twice on purpose: each search starts after the
        // previous match, so the log must hold two such lines before the closing one.
        var lines = InOrder(r.Log,
            "aaa11: Cargando Inter 0",
            "aaa11: Lanzando Inter Admob", "aaa ZuAdmobController-122:  Inter Admob no cargado cargando siguiente...",
            "aaa11: Lanzando Inter Facebook", "aaa ZuFacebookController-120: Inter Facebook no preparado, cargando siguiente",
            "aaa11: Lanzando Inter Unity", "aaa:  UnityAds MostrarInterstitial", "aaa PubliController-94: Interstitial Abierto: Unity",
            "aaa PubliController-94: Interstitial Abierto: Unity", "aaa PubliController-96: Interstitial Cerrado: Unity");
        // InOrder returns the whole log, not just the matches, so this rules out the house network
        // anywhere in the run.
        Assert.DoesNotContain(lines, l => l.Contains("aaa11: Lanzando Inter Nuestra", StringComparison.Ordinal));

        var ad = Decode(shown);
        // The page in the video network's colour (#222C37) down to where its player begins.
        Assert.True(Share(ad, 0x22, 0x2C, 0x37, y0: 0.08f, y1: 0.35f) > 0.6, "the screen is not the video network's ad");
        Assert.True(Share(ad, 0xFF, 0xD6, 0x00, y0: 0f, y1: 0.1f) > 0.01, "no \"Test ad\" mark at the top");
        // The same band and colour as the check before it, now with an upper limit: the mark has
        // to be gone once the ad is closed.
        Assert.True(Share(Decode(after), 0xFF, 0xD6, 0x00, y0: 0f, y1: 0.1f) < 0.002, "the ad is still up after its close");
    }

    [DisplayFact]
    public async Task With_no_fill_at_the_three_outside_networks_the_interstitial_falls_through_to_the_house_ads()
    {
        await _server.SetAllAsync(fill: 1);
        // Unity's format is "video" where the other two use "interstitial"; the pair has to match
        // for the fill to be taken away.
        foreach (var (network, format) in new[] { ("Admob", "interstitial"), ("Facebook", "interstitial"), ("Unity", "video") })
            await _server.SetAsync(network, format, fill: 0);
        var shown = Path.Combine(Shots, "waterfall-to-house-ads.png");
        var script = Path.Combine(_root, "house.txt");
        // The click waits for the no-fill answers of Facebook and Unity, so Unity cannot still
        // become ready and stop the walk before the house ads.
        File.WriteAllText(script, $"""
            expect-scene 0_Splash 30
            expect-log "aaa ZuFacebookController-134: Interstitial ad failed to load with error: No fill" 30
            expect-log "Test ads: Unity video video: No fill" 30
            click StartButton
            expect-log "aaa11: Lanzando Inter Nuestra" 10
            expect-log CallOnLoaded[ 40
            wait 2
            screenshot {shown}
            quit
            """);
        var r = await RunApp(script, "--window", "540x960");
        var lines = InOrder(r.Log,
            "aaa11: Cargando Inter 0",
            "aaa11: Lanzando Inter Admob", "aaa ZuAdmobController-122:  Inter Admob no cargado cargando siguiente...",
            "aaa11: Lanzando Inter Facebook", "aaa ZuFacebookController-120: Inter Facebook no preparado, cargando siguiente",
            "aaa11: Lanzando Inter Unity", "aaa:  UnityAds MostrarInterstitial",
            "aaa11: Lanzando Inter Nuestra");
        // The log does say that Unity was tried, so this checks that the attempt never opened an
        // ad.
        Assert.DoesNotContain(lines, l => l.Contains("Interstitial Abierto: Unity", StringComparison.Ordinal));
        // The house ad is a page of the makers, not one of the stand-ins' marked test ads.
        Assert.True(Share(Decode(shown), 0xFF, 0xD6, 0x00, y0: 0f, y1: 0.1f) < 0.002, "a stand-in's test ad covers the house ad");
    }

    [Fact]
    public async Task Refusing_personalised_ads_in_the_consent_popup_makes_every_later_request_of_the_first_network_non_personalised()
    {
        // With fill everywhere, the loaded events that the script waits for can arrive.
        await _server.SetAllAsync(fill: 1);
        var script = Path.Combine(_root, "refused.txt");
        // Waiting for the first network's interstitial before opening the settings puts that
        // request before the refusal. The two scene loads afterwards bring on the banner and the
        // rewarded request, and the waits keep the app running until both have been answered.
        File.WriteAllText(script, """
            expect-scene 0_Splash 30
            expect-log "aaa: Inter Admob-> HandleAdLoaded event received" 30
            click SettingsButton
            click AdSettingsButton
            click Rechazar
            load 0_2_ElegirEscena
            expect-log "aaa: Banner Admob-> HandleOnAdLoadedBanner event received" 10
            load Menu
            expect-log "aaa PubliController-98: Incentivado Cargado: Admob" 10
            quit
            """);
        // Headless is enough here, because the evidence is the server's request list and not a
        // picture.
        await RunApp(script, "--headless");

        var json = await _server.RequestsJsonAsync("Admob");
        // Nothing else in this test creates the picture folder, and writing the file would fail
        // without it.
        Directory.CreateDirectory(Shots);
        await File.WriteAllTextAsync(Path.Combine(Shots, "exchange-requests-admob-after-refusal.json"), json);
        var asked = await _server.RequestsAsync("Admob");
        // The interstitial of the start was asked for before the answer; everything after it carries "npa".
        Assert.Equal([("interstitial", false), ("banner", true), ("rewarded", true)],
            asked.Select(a => (a.Format, a.Extras.GetValueOrDefault("npa") == "1")));
        // The refusal is sent as "npa" to the first network alone; the second network's requests
        // must not carry that key at all.
        Assert.All(await _server.RequestsAsync("Facebook"), a => Assert.False(a.Extras.ContainsKey("npa")));
    }

    /// <summary>Runs the app on its data folder against the test's server with the script; it must end with exit 0.</summary>
    private async Task<AppProcess.Result> RunApp(string script, params string[] mode)
    {
        // Keeps just the scheme, host and port, since the app is given an origin. The one server
        // plays the ad, analytics and web host.
        var origin = _server.BaseAddress.GetLeftPart(UriPartial.Authority);
        var r = await AppProcess.RunAsync(Path.Combine(_root, "data"), TimeSpan.FromMinutes(3),
            [.. mode, "--ad-server", origin, "--analytics-server", origin, "--web-host", origin, "--script", script, "--exit-after", "150"]);
        // On a bad exit the message carries the output, the errors and the log, because the app's
        // data folder is deleted after the test.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}\n{r.Log}");
        return r;
    }

    /// <summary>Checks that the log says these lines in this order (others may come between); gives its lines.</summary>
    private static List<string> InOrder(string log, params string[] texts)
    {
        // A carriage return left at the end of a line would make the EndsWith comparison below
        // fail.
        var lines = log.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int at = -1;
        foreach (var text in texts)
        {
            // Starting one past the last match keeps the order and stops one line from serving two
            // texts: after a match at 4 the search begins at 5. Past the last line FindIndex gives
            // -1, which the assertion reports.
            int from = at + 1;
            // Matching the end of a line allows for whatever the log puts in front of the text.
            at = lines.FindIndex(from, l => l.EndsWith(text, StringComparison.Ordinal));
            Assert.True(at >= 0, $"the log never says \"{text}\" after line {from}:\n{log}");
        }
        return lines;
    }

    /// <summary>
    /// Fails the test if the file is not a readable PNG; otherwise gives its size and its pixels at
    /// four bytes each.
    /// </summary>
    private static (int W, int H, byte[] Rgba) Decode(string path)
    {
        var png = PngCodec.TryDecode(File.ReadAllBytes(path));
        Assert.NotNull(png);
        return (png.Value.Width, png.Value.Height, png.Value.Rgba);
    }

    /// <summary>The share of pixels near a colour within a band of rows (0 = the top of the picture; decoded rows run bottom-up).</summary>
    private static double Share((int W, int H, byte[] Rgba) p, int r, int g, int b, float y0, float y1)
    {
        int hits = 0, all = 0;
        for (int y = (int)(y0 * p.H); y < (int)(y1 * p.H); y++)
            for (int x = 0; x < p.W; x += 2)
            {
                // Turns a row counted from the top into one counted from the bottom: y = 0 reads
                // stored row H - 1.
                int i = ((p.H - 1 - y) * p.W + x) * 4;
                all++;
                // Each channel may differ by up to 13, so 0x22 (34) accepts 21 to 47. Alpha is not
                // compared.
                if (Math.Abs(p.Rgba[i] - r) < 14 && Math.Abs(p.Rgba[i + 1] - g) < 14 && Math.Abs(p.Rgba[i + 2] - b) < 14) hits++;
            }
        // A band too thin to hold a row gives 0 instead of dividing zero by zero, which would be
        // NaN.
        return all == 0 ? 0 : hits / (double)all;
    }
}
