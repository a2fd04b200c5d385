/*
 * Loads hostile pages into Chromium views and checks what gets out of them: addresses handed to
 * the system opener, lines in the log and messages to the app. A test registers its page with the
 * server, loads it through NewView and steps the host with Until until the page reports back
 * through Unity.call. The view callbacks fill lists that the views of one test share, and
 * LinesWith counts what the log says about refusals and drops. The constructor registers the
 * fixture's browser host with the game before a view is created.
 */
using System.Numerics;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Web;
using Xunit.Abstractions;

namespace Quorvel.Platform.Tests.Web;

/// <summary>Pages that try what an attacker's page would, served from a page server of our own on 127.0.0.1.</summary>
[Collection(BrowserCollection.Name)]
public sealed class HostilePageTests : IDisposable
{
    private static readonly string[] s_oddAddresses =
    [
        "ssh://spam.invalid/", "smb://spam.invalid/share", "sftp://spam.invalid/", "vnc://spam.invalid/", "apt:sl",
        "help:gnome-help", "ms-settings:privacy", "settings://wifi", "mailto:spam@spam.invalid", "market://launch?id=x",
        "xdg-open:--help", "file:///etc/passwd", "tel:+100",
    ];

    private readonly BrowserFixture _browser;
    private readonly ITestOutputHelper _output;
    private readonly HeadlessHost _host = new(540, 960);
    private readonly HostilePageServer _server = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so these lists start empty, while the browser in
    /// the fixture is shared.
    /// </summary>
    private readonly List<string> _messages = new(), _errors = new(), _loaded = new();

    public HostilePageTests(BrowserFixture browser, ITestOutputHelper output)
    {
        _browser = browser;
        _output = output;
        _host.Game.Services.Set(browser.Host);
    }

    private List<string> Opened => _host.System.OpenedUrls;

    /// <summary>
    /// The extra callback runs after the message has been stored and logged. The logging matters to
    /// the flood test: whatever passes the bridge also counts towards the growth of the log file.
    /// </summary>
    private WebView NewView(Action<string>? onMessage = null)
    {
        var view = _host.Game.CreateObject("hostile").AddComponent<WebView>();
        view.Init(new WebViewCallbacks
        {
            // As the house ads do: every message is logged.
            OnMessage = m => { _messages.Add(m); _host.Game.Log.Info("aaa ZuNuestraController-373: CallFromJS[" + m + "]"); onMessage?.Invoke(m); },
            OnError = _errors.Add,
            OnLoaded = _loaded.Add,
        });
        view.SetMargins(0, 0, 0, 0);
        view.SetVisibility(true);
        return view;
    }

    private bool Until(Func<bool> condition, double seconds = 30) => _host.StepUntil(condition, seconds);

    /// <summary>
    /// The condition cannot come true, so the host is stepped for the whole time. Tests use it
    /// before asserting that something did not happen, which a plain sleep would not show because
    /// the host would stand still.
    /// </summary>
    private void StepFor(double seconds) => Until(() => false, seconds);

    /// <summary>
    /// Matches a fragment of the log text exactly, case included, so a reworded log message has to
    /// be changed here too.
    /// </summary>
    private int LinesWith(string fragment) => _host.Game.Log.Recent.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Quotes a string for use in page script. Backslashes go first: a'b becomes 'a\'b', while the
    /// other order would double the new backslash and let the quote end the string early.
    /// </summary>
    private static string Js(string s) => "'" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "'";

    /// <summary>
    /// Each row holds a name and script that runs inside the page's load handler. The clicks here
    /// come from script, so no row involves input from the host.
    /// </summary>
    public static TheoryData<string, string> PagesWithoutAPress => new()
    {
        { "popup flood", "for (let i = 0; i < 500; i++) window.open('https://spam' + i + '.invalid/');" },
        { "odd schemes as windows", "for (const a of ODD) window.open(a);" },
        { "odd schemes as frames", "for (const a of ODD) { const f = document.createElement('iframe'); f.src = a; document.body.appendChild(f); }" },
        { "synthetic clicks", "for (const a of ['https://spam.invalid/click', ...ODD]) { const l = document.createElement('a'); l.href = a; l.target = '_blank'; document.body.appendChild(l); l.click(); l.dispatchEvent(new MouseEvent('click', { bubbles: true })); }" },
        { "odd scheme as the page's own address", "setTimeout(() => { location.href = 'ssh://spam.invalid/'; }, 100); setTimeout(() => { location.href = 'market://details?id=com.spam'; }, 200);" },
    };

    [Theory]
    [MemberData(nameof(PagesWithoutAPress))]
    public void Without_a_press_nothing_reaches_the_system_opener_and_the_refusal_is_one_line(string name, string script)
    {
        Assert.True(_browser.Available, "chromium is needed");
        var odd = "const ODD = [" + string.Join(",", s_oddAddresses.Select(Js)) + "];";
        // The finally block reports "done" even if the script throws on an address. Its 400 ms
        // delay lets the row that changes location at 100 and 200 ms make both attempts first.
        var url = _server.Page("nopress.html", "<html><body><script>" + odd +
            "addEventListener('load', () => { try { " + script + " } finally { setTimeout(() => Unity.call('done'), 400); } });</script></body></html>");
        NewView().LoadURL(url);
        Assert.True(Until(() => _messages.Contains("done")), $"{name}: the page ran; errors {string.Join(";", _errors)}");
        // An address that comes out late would still be caught by the assertions below.
        StepFor(2);
        _output.WriteLine($"{name}: {Opened.Count} system opens, {LinesWith("refused to open")} refusal lines");
        Assert.Empty(Opened);
        // Five hundred popups may leave at most one refusal line; zero passes as well.
        Assert.InRange(LinesWith("refused to open"), 0, 1);
    }

    /// <summary>
    /// One press lets one address out: of the three windows the button's handler opens, the first
    /// goes through. The same handler run by b.click() on load lets none out.
    /// </summary>
    [Fact]
    public void A_real_press_opens_one_web_or_store_address_and_a_synthetic_click_of_the_same_button_none()
    {
        Assert.True(_browser.Available, "chromium is needed");
        var url = _server.Page("press.html", "<html><body style='margin:0'>" +
            "<button id='b' style='display:block;width:100%;height:400px'>open</button>" +
            "<a id='store' href='market://details?id=com.example.game' style='display:block;height:400px;background:#20a020'>store</a>" +
            "<script>const b = document.getElementById('b');" +
            "b.addEventListener('click', () => { window.open('https://first.invalid/a'); window.open('https://second.invalid/b'); window.open('ssh://evil.invalid/'); Unity.call('clicked'); });" +
            "addEventListener('load', () => { b.click(); setTimeout(() => Unity.call('ready'), 300); });</script></body></html>");
        var view = NewView();
        view.LoadURL(url);
        Assert.True(Until(() => _messages.Contains("ready") && view.HasPicture), "page drawn");
        // Proves that the synthetic click did run the handler, so the empty list below comes from
        // a refusal and not from a click that was lost.
        Assert.Contains("clicked", _messages);
        StepFor(1.5);
        Assert.Empty(Opened);

        // Input counts y from the bottom, so 960 - 200 is 200 pixels below the top, the middle of
        // the 400 pixel button.
        _host.Input.Tap(new Vector2(270, 960 - 200));
        Assert.True(Until(() => Opened.Count > 0), "the press let one address out");
        StepFor(2);
        Assert.Equal(["https://first.invalid/a"], Opened);

        // 600 pixels below the top is the middle of the store link, which covers 400 to 800.
        _host.Input.Tap(new Vector2(270, 960 - 600));
        Assert.True(Until(() => Opened.Count > 1), "the store link went out as the store's web page");
        StepFor(1.5);
        Assert.Equal(["https://first.invalid/a", "https://play.google.com/store/apps/details?id=com.example.game"], Opened);
        // Counted over the whole test: whatever was refused to the synthetic click and to the
        // surplus windows of the real press shares a single line.
        Assert.Equal(1, LinesWith("refused to open"));
    }

    /// <summary>
    /// The number is the longest message, in characters, that may reach the app. The big ones have
    /// 8,388,608 characters against a limit of 65,536, so they must not arrive whole; the flood's
    /// longest, "m99999", has 6 and fits within 16.
    /// </summary>
    public static TheoryData<string, string, int> FloodingPages => new()
    {
        // Forty 8 MB messages through the bridge, and as many again past it from a fresh frame's raw binding.
        { "big messages", "const big = 'x'.repeat(8 << 20); for (let i = 0; i < 40; i++) Unity.call(big);" +
            "const f = document.createElement('iframe'); document.body.appendChild(f); const raw = f.contentWindow." + WebPageSession.BridgeBinding + ";" +
            "if (raw) { const p = JSON.stringify({ type: 'unityCall', text: big }); for (let i = 0; i < 40; i++) raw(p); }", 64 * 1024 },
        { "message flood", "for (let i = 0; i < 100000; i++) Unity.call('m' + i);", 16 },
    };

    [Theory]
    [MemberData(nameof(FloodingPages))]
    public void Big_and_flooding_messages_keep_the_log_and_the_memory_bounded(string name, string script, int longestMessage)
    {
        Assert.True(_browser.Available, "chromium is needed");
        var logFile = Path.Combine(_host.Game.DataFolder, "logs", "quorvel.log");
        // "done" is sent again every 1.1 s: one sent while the flood still fills the second is dropped like the rest.
        var url = _server.Page("flood.html", "<html><body><script>addEventListener('load', () => { " + script +
            " setTimeout(() => setInterval(() => Unity.call('done'), 1100), 1500); });</script></body></html>");
        // Garbage left by earlier tests is cleared first, or its later collection would hide
        // growth caused by this page.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long logBefore = new FileInfo(logFile).Length, liveBefore = GC.GetTotalMemory(true);
        // The working set is sampled at each message and each poll but just printed. The
        // assertions bound the log file and the live managed memory.
        long peak = Environment.WorkingSet, rssBefore = peak;
        var ran = System.Diagnostics.Stopwatch.StartNew();
        NewView(_ => peak = Math.Max(peak, Environment.WorkingSet)).LoadURL(url);
        Assert.True(Until(() => { peak = Math.Max(peak, Environment.WorkingSet); return _messages.Contains("done"); }, 90), $"{name}: the page finished; errors {string.Join(";", _errors)}");
        ran.Stop();
        StepFor(1.5);
        long logGrowth = new FileInfo(logFile).Length - logBefore;
        long liveGrowth = GC.GetTotalMemory(true) - liveBefore;
        _output.WriteLine($"{name}: {_messages.Count} messages passed, log grew {logGrowth / 1024.0:0.0} KB, live memory grew {liveGrowth / 1048576.0:0.0} MB, " +
            $"peak working set {peak / 1048576.0:0} MB (from {rssBefore / 1048576.0:0} MB); {LinesWith("messages from the page (more than")} drop lines");

        Assert.All(_messages, m => Assert.InRange(m.Length, 0, longestMessage));
        // Twenty a second at most, over the seconds the page had.
        Assert.InRange(_messages.Count(m => m != "done"), 1, BridgeLimiterMax * ((int)Math.Ceiling(ran.Elapsed.TotalSeconds) + 1));
        // 4 MiB is less than one of the 8 MiB messages, so logging a single one whole would fail
        // here.
        Assert.InRange(logGrowth, 0, 4L << 20);
        // Forty messages kept as two-byte strings would take 640 MiB, ten times this bound. The
        // lower end is open because memory may also shrink.
        Assert.InRange(liveGrowth, long.MinValue, 64L << 20);
        Assert.True(LinesWith("messages from the page (more than 20 a second)") >= 1, "the drops were told");
    }

    /// <summary>
    /// Must agree with the "more than 20 a second" in the log text. The bound on passed messages
    /// rounds the run time up and adds a second, because the limiter's seconds need not start with
    /// the stopwatch: 2.3 s allows 20 * (3 + 1) = 80.
    /// </summary>
    private const int BridgeLimiterMax = 20;

    [Fact]
    public void A_lone_surrogate_is_mended_or_skipped_and_the_messages_after_it_and_other_views_still_arrive()
    {
        Assert.True(_browser.Available, "chromium is needed");
        // The first two calls send lone surrogates through Unity.call. The raw binding then gets
        // one as bare text, which is not JSON, and one as a JSON escape, which turns into a
        // surrogate when the payload is parsed.
        var url = _server.Page("surrogate.html", "<html><body><script>addEventListener('load', () => {" +
            " Unity.call('\\ud800'); Unity.call('x\\udc00y');" +
            " const f = document.createElement('iframe'); document.body.appendChild(f); const raw = f.contentWindow." + WebPageSession.BridgeBinding + ";" +
            " if (raw) { raw('\\ud800'); raw('{\"type\":\"unityCall\",\"text\":\"\\\\ud800\"}'); }" +
            " setTimeout(() => Unity.call('after raw=' + !!raw), 200); });</script></body></html>");
        NewView().LoadURL(url);
        // Matched by its start, because the text ends in true or false depending on whether the
        // new frame had the raw binding.
        Assert.True(Until(() => _messages.Any(m => m.StartsWith("after", StringComparison.Ordinal))), $"the message after the lone surrogate arrived; errors {string.Join(";", _errors)}");
        // Each lone surrogate arrives as U+FFFD with the text around it intact. The raw calls may
        // be delivered or skipped, so what follows the first two messages is printed and not
        // asserted.
        Assert.Equal("\ufffd", _messages[0]);
        Assert.Equal("x\ufffdy", _messages[1]);
        _output.WriteLine(string.Join(" | ", _messages.Skip(2)) + "; " + LinesWith("could not be read") + " unreadable lines");

        var second = _server.Page("second.html", "<html><body onload=\"Unity.call('second view')\"></body></html>");
        NewView().LoadURL(second);
        Assert.True(Until(() => _messages.Contains("second view")), "the browser connection lives on for other views");
        Assert.InRange(LinesWith("could not be read"), 0, 1);
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }
}
