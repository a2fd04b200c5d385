/*
 * Runs WebView components on a headless 540 by 960 host with Chromium and checks the pixels drawn,
 * the input that reaches the page and the life of the browser process. Page writes a local file
 * and NewView creates a view whose callbacks fill lists shared by the views of one test. A test
 * loads a page, steps the host with Until until a picture or message arrives, sends input and
 * steps again until its effect shows. Tests that kill, stop or inspect a browser process put a
 * WebBrowserHost of their own into Services before they create its views.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Web;

namespace Quorvel.Platform.Tests.Web;

[Collection(BrowserCollection.Name)]
public sealed class WebViewTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly HeadlessHost _host = new(540, 960);
    /// <summary>
    /// A fresh folder for each test. It holds the pages and the profiles of browsers a test starts
    /// itself, so Dispose clears both.
    /// </summary>
    private readonly string _pages = Directory.CreateTempSubdirectory("quorvel-pages-").FullName;
    private readonly List<string> _messages = new(), _errors = new(), _loaded = new();

    public WebViewTests(BrowserFixture browser)
    {
        _browser = browser;
        _host.Game.Services.Set(browser.Host);
    }

    /// <summary>
    /// Gives a file: address, which a view may load. Using a name again overwrites the earlier
    /// page.
    /// </summary>
    private string Page(string name, string html)
    {
        var path = Path.Combine(_pages, name);
        File.WriteAllText(path, html);
        return new Uri(path).AbsoluteUri;
    }

    /// <summary>
    /// The margins are distances in pixels from the screen's edges, and the view fills the rest:
    /// (0, 60, 0, 0) leaves a page of 540 by 900.
    /// </summary>
    private WebView NewView(int left, int top, int right, int bottom)
    {
        var view = _host.Game.CreateObject("view").AddComponent<WebView>();
        view.Init(new WebViewCallbacks { OnMessage = _messages.Add, OnError = _errors.Add, OnLoaded = _loaded.Add });
        view.SetMargins(left, top, right, bottom);
        view.SetVisibility(true);
        return view;
    }

    /// <summary>Steps frames in real time until the condition holds (the browser works on its own clock).</summary>
    private bool Until(Func<bool> condition, double seconds = 20) => _host.StepUntil(condition, seconds);

    /// <summary>
    /// PixelAt counts rows from the bottom, so y is turned round: 30 from the top of a 960 pixel
    /// screen is row 929.
    /// </summary>
    private Color32 Screen(int x, int yFromTop) => _host.Graphics.PixelAt(x, _host.Graphics.ScreenHeight - 1 - yFromTop);

    [Fact]
    public void A_page_is_drawn_at_its_margins_and_a_click_reaches_its_script()
    {
        Assert.True(_browser.Available, "chromium is needed");
        var url = Page("red.html", "<html><body style='margin:0;background:#d01010'><script>document.addEventListener('click', e => Unity.call('clicked ' + e.clientX + ',' + e.clientY));</script></body></html>");
        var view = NewView(0, 60, 0, 0);
        view.LoadURL(url);
        // Waits for the colour as well as the load, because a loaded page need not have its
        // picture on the screen yet.
        Assert.True(Until(() => _loaded.Count > 0 && Screen(270, 500) is { R: > 180, G: < 60 }), $"page drawn: {Screen(270, 500)} frames {view.FramesShown} loaded {_loaded.Count} errors {string.Join(";", _errors)}");

        // Above the top margin the app shows through; inside, the page's red.
        Assert.True(Screen(270, 30).R < 100 || Screen(270, 30).G > 100, "top strip is not the page");
        var inside = Screen(270, 500);
        Assert.InRange(inside.R, 180, 255);
        Assert.InRange(inside.G, 0, 60);

        // A click at screen (100, 160 from top) lands at page (100, 100).
        _host.Input.Tap(new Vector2(100, 960 - 160));
        Assert.True(Until(() => _messages.Count > 0), "the click reached the page");
        Assert.Equal("clicked 100,100", _messages[0]);
    }

    [Fact]
    public void Store_links_and_new_windows_open_with_the_system_and_the_page_stays()
    {
        Assert.True(_browser.Available, "chromium is needed");
        var url = Page("links.html", "<html><body style='margin:0'>" +
            "<a id='store' href='market://details?id=com.example.game' style='display:block;height:300px;background:#20a020'>store</a>" +
            "<a id='web' href='https://example.invalid/promo' target='_blank' style='display:block;height:300px;background:#2020a0'>web</a>" +
            "</body></html>");
        var view = NewView(0, 0, 0, 0);
        view.LoadURL(url);
        Assert.True(Until(() => _loaded.Count > 0 && Screen(100, 150) is { G: > 120, R: < 80 }), $"page drawn: {Screen(100, 150)} after {view.FramesShown} pictures, {_loaded.Count} loads");

        // Each link is a block 300 pixels high, so 150 from the top hits the store link and 450
        // the web link.
        _host.Input.Tap(new Vector2(100, 960 - 150));
        Assert.True(Until(() => _host.System.OpenedUrls.Count > 0), "store link handed to the system");
        Assert.Equal("https://play.google.com/store/apps/details?id=com.example.game", _host.System.OpenedUrls[0]);

        _host.Input.Tap(new Vector2(100, 960 - 450));
        Assert.True(Until(() => _host.System.OpenedUrls.Count > 1), "new window handed to the system");
        Assert.Equal("https://example.invalid/promo", _host.System.OpenedUrls[1]);
        // Neither click may have navigated the view itself away from its page.
        Assert.Equal(url, view.CurrentUrl);
    }

    [Fact]
    public void The_wheel_over_a_view_scrolls_its_page_towards_the_user_for_a_notch_down()
    {
        Assert.True(_browser.Available, "chromium is needed");
        // The page answers once, and just when scrollY is above zero. It starts at the top, so a
        // wheel turned the wrong way would move nothing and the test would time out.
        var url = Page("long.html", "<html><body style='margin:0'><div style='height:5000px;background:linear-gradient(#fff,#000)'></div>" +
            "<script>let sent = false; addEventListener('scroll', () => { if (!sent && scrollY > 0) { sent = true; Unity.call('scrolled'); } });</script></body></html>");
        var view = NewView(0, 0, 0, 0);
        view.LoadURL(url);
        Assert.True(Until(() => _loaded.Count > 0 && view.HasPicture), "page drawn");
        _host.Input.Scroll(new Vector2(270, 480), -3);
        Assert.True(Until(() => _messages.Contains("scrolled")), "the page scrolled down");
    }

    [Fact]
    public void Static_pages_each_get_their_picture_while_every_core_is_busy()
    {
        Assert.True(_browser.Available, "chromium is needed");
        // A page that never changes paints once or twice: that last picture must reach the view, or a house ad
        // or policy page stays blank. Spinning threads on every core make the browser coalesce its paints.
        using var busy = new CancellationTokenSource();
        // One spinning thread for each processor. They are background threads, so one left running
        // could not keep the test process alive.
        var spinners = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() => { while (!busy.IsCancellationRequested) { } }) { IsBackground = true }).ToList();
        spinners.ForEach(t => t.Start());
        try
        {
            var view = NewView(0, 0, 0, 0);
            string[] colours = ["#d01010", "#10d010", "#1010d0", "#d0d010", "#10d0d0", "#d010d0"];
            foreach (var colour in colours)
            {
                view.LoadURL(Page(colour[1..] + ".html", $"<html><body style='margin:0'><a href='#' style='display:block;height:100vh;background:{colour}'>{colour}</a></body></html>"));
                var want = new Color32(Convert.ToByte(colour[1..3], 16), Convert.ToByte(colour[3..5], 16), Convert.ToByte(colour[5..7], 16), 255);
                // Channels are 16 or 208, so two colours differ by 192 wherever they differ. With
                // a tolerance of 40 the previous page's picture cannot pass for the new one.
                bool Near(Color32 c) => Math.Abs(c.R - want.R) < 40 && Math.Abs(c.G - want.G) < 40 && Math.Abs(c.B - want.B) < 40;
                Assert.True(Until(() => Near(Screen(270, 480)), 30), $"{colour} drawn: {Screen(270, 480)} after {view.FramesShown} pictures");
            }
        }
        finally
        {
            // The cancel must come before the joins, because the threads spin until they see it.
            // The finally block frees the cores even when a colour fails.
            busy.Cancel();
            spinners.ForEach(t => t.Join());
        }
    }

    [Fact]
    public void Typed_text_and_editing_keys_reach_the_field_of_the_view_clicked_last()
    {
        Assert.True(_browser.Available, "chromium is needed");
        var url = Page("form.html", "<html><body style='margin:0'><input id='f' style='width:100%;height:200px;font-size:40px'>" +
            "<script>const f = document.getElementById('f'); f.addEventListener('keydown', e => { if (e.key === 'Enter') Unity.call('value=' + f.value); });</script></body></html>");
        var view = NewView(0, 0, 0, 0);
        view.LoadURL(url);
        Assert.True(Until(() => _loaded.Count > 0 && view.HasPicture), "page drawn");

        // The tap gives the field focus; without it the typed text would have nowhere to go.
        _host.Input.Tap(new Vector2(100, 960 - 100));
        _host.Input.Type("héllo wörld");
        // Removes the final d, so "héllo wörld" becomes "héllo wörl". The page reports its value
        // on Enter, so the one message checks the text, its accented letters, the Backspace and
        // their order together.
        _host.Input.Key(Quorvel.Engine.Input.Key.Backspace);
        _host.Input.Key(Quorvel.Engine.Input.Key.Enter);
        _host.Input.Key(Quorvel.Engine.Input.Key.Escape);
        Assert.True(Until(() => _messages.Count > 0), "the field answered");
        Assert.Equal("value=héllo wörl", _messages[0]);
    }

    [Fact]
    public void A_hidden_view_stops_its_pictures_and_gives_its_page_back_and_shown_again_loads_it_anew()
    {
        Assert.True(_browser.Available, "chromium is needed");
        // A page that changes every frame: pictures keep coming while it is shown.
        var url = Page("moving.html", "<html><body style='margin:0'><div id='d' style='height:100vh'></div><script>" +
            "Unity.call('loaded'); let n = 0; (function f() { document.getElementById('d').style.background = 'hsl(' + (n++ % 360) + ',80%,50%)'; requestAnimationFrame(f); })();</script></body></html>");
        var view = NewView(0, 0, 0, 0);
        view.LoadURL(url);
        Assert.True(Until(() => view.FramesShown > 5), $"pictures while shown: {view.FramesShown}");
        Assert.Single(_messages);

        view.SetVisibility(false);
        // Giving up the page takes some steps of the host after the view is hidden, so the frame
        // count is read once that is done.
        Assert.True(Until(() => !view.HoldsPage, 10), "the hidden view still holds its page");
        int frames = view.FramesShown;
        var quiet = DateTime.UtcNow.AddSeconds(1);
        // Steps for about a second of wall time; the result does not matter. A page still painting
        // would raise FramesShown in that time.
        Until(() => DateTime.UtcNow > quiet, 5);
        Assert.Equal(frames, view.FramesShown);
        Assert.True(view.HasPicture, "the last picture stays for when it is shown again");

        view.SetVisibility(true);
        // A second message means that the page ran from its start again and was not merely
        // resumed, and the frame count shows that pictures flow once more.
        Assert.True(Until(() => _messages.Count == 2 && view.FramesShown > frames + 5), $"shown again: {_messages.Count} loads, {view.FramesShown - frames} new pictures");
        Assert.True(view.HoldsPage);
    }

    [Fact]
    public void Without_chromium_a_view_reports_what_to_install_and_a_killed_browser_is_started_again()
    {
        // The path names a file that does not exist, so the search for Chromium fails even on a
        // machine that has it. This host is disposed before the next one is registered.
        using (var missing = new WebBrowserHost(new WebBrowserOptions { ChromiumPath = Path.Combine(_pages, "no-chromium") }))
        {
            _host.Game.Services.Set(missing);
            NewView(0, 0, 0, 0).LoadURL("https://example.invalid/");
            Assert.True(Until(() => _errors.Count > 0), "an error came");
            Assert.Contains("Chromium was not found: install it (apt-get install chromium)", _errors[0]);
        }

        using var own = new WebBrowserHost(new WebBrowserOptions { ProfilesFolder = Path.Combine(_pages, "profiles") });
        _host.Game.Services.Set(own);
        var url = Page("again.html", "<html><body onload=\"Unity.call('up')\"></body></html>");
        NewView(0, 0, 0, 0).LoadURL(url);
        Assert.True(Until(() => _messages.Contains("up")), "first browser");
        // Read after the page has reported, when a process must be running.
        var first = own.ProcessId!.Value;
        System.Diagnostics.Process.GetProcessById(first).Kill();
        // Each attempt drops the old messages, so the first browser's "up" does not count, and
        // loads the page in a new view. An attempt made before the host has noticed the dead
        // process may fail; it gets 3 seconds, then another follows until the 30 seconds are over.
        Assert.True(Until(() => { _messages.Clear(); NewView(0, 0, 0, 0).LoadURL(url); return Until(() => _messages.Contains("up"), 3); }, 30), "a page after the crash");
        Assert.NotEqual(first, own.ProcessId);
    }

    [Fact]
    public void A_browser_left_without_pages_stops_after_its_wait_and_the_next_page_starts_it_again()
    {
        Assert.True(_browser.Available, "chromium is needed");
        using var own = new WebBrowserHost(new WebBrowserOptions
        {
            ProfilesFolder = Path.Combine(_pages, "profiles"),
            StopWhenUnusedFor = TimeSpan.FromSeconds(1),
        });
        _host.Game.Services.Set(own);
        var url = Page("up.html", "<html><body onload=\"Unity.call('up')\"></body></html>");
        var kept = NewView(0, 0, 0, 0);
        kept.LoadURL(url);
        var closed = NewView(0, 0, 0, 0);
        closed.LoadURL(url);
        // Both pages must be up before one is closed, or the browser might be left without pages
        // too early.
        Assert.True(Until(() => _messages.Count(m => m == "up") == 2), "both pages up");
        var first = own.ProcessId!.Value;

        // One page going leaves the other: the browser stays well past its wait.
        _host.Game.Destroy(closed.Object);
        // Three seconds is well past the one-second wait. The condition covers a stopped browser,
        // whose id is null, as well as a restarted one.
        Assert.False(Until(() => own.ProcessId != first, 3), "the browser stayed for the page still open");

        _host.Game.Destroy(kept.Object);
        Assert.True(Until(() => own.ProcessId is null, 20), "the browser stopped once no page was left");
        // A null ProcessId tells just that the host has let go, so the system is asked whether the
        // process itself ended.
        Assert.True(Ended(first, TimeSpan.FromSeconds(10)), "its process ended");

        // Without this the "up" messages from before the stop would satisfy the wait at once.
        _messages.Clear();
        NewView(0, 0, 0, 0).LoadURL(url);
        Assert.True(Until(() => _messages.Contains("up")), "a page after the stop");
        Assert.NotEqual(first, own.ProcessId);
    }

    [Fact]
    public void Pages_run_in_the_browsers_one_renderer_and_nothing_of_the_browsers_own_takes_another()
    {
        Assert.True(_browser.Available, "chromium is needed");
        using var own = new WebBrowserHost(new WebBrowserOptions { ProfilesFolder = Path.Combine(_pages, "profiles") });
        _host.Game.Services.Set(own);
        var url = Page("one.html", "<html><body onload=\"Unity.call('up')\"></body></html>");
        NewView(0, 0, 0, 0).LoadURL(url);
        NewView(0, 0, 0, 0).LoadURL(url);
        Assert.True(Until(() => _messages.Count(m => m == "up") == 2), "both pages up");
        // Two pages are open, so a count of one shows that they share a renderer and that the
        // browser keeps none for pages of its own.
        var renderers = Renderers(own.ProcessId!.Value);
        Assert.True(renderers.Count == 1, $"renderers: {string.Join(" | ", renderers)}");
    }

    /// <summary>The command lines of the renderer processes under the browser.</summary>
    private static List<string> Renderers(int browser)
    {
        var parents = new Dictionary<int, int>();
        var lines = new Dictionary<int, string>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            // A process may end between the listing and the read, or may not be readable; it is
            // then left out.
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The stat line reads "pid (name) state parent ...", and the name may hold spaces
                // or brackets, so the split starts after the last ')'. From "42 (a b) S 7 1" that
                // leaves "S 7 1", where index 1 is the parent, 7.
                parents[pid] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
                // The arguments are separated by NUL characters, which would spoil the failure
                // message.
                lines[pid] = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        bool Under(int pid)
        {
            // Climbs from parent to parent, because a renderer need not be a direct child of the
            // browser. The entries are read at different moments and ids can be reused, so the
            // limit of 64 steps also ends a walk that goes round in a loop.
            for (int p = pid, hops = 0; hops < 64 && parents.TryGetValue(p, out var up); p = up, hops++)
                if (up == browser) return true;
            return false;
        }
        // The whole line is searched for the renderer switch; the cut to 200 characters just
        // shortens the failure message.
        return lines.Where(kv => kv.Value.Contains("--type=renderer", StringComparison.Ordinal) && Under(kv.Key)).Select(kv => kv.Value[..Math.Min(200, kv.Value.Length)]).ToList();
    }

    /// <summary>
    /// GetProcessById throws ArgumentException for an id that is not running, which counts as
    /// ended. Otherwise the result is false if the process outlives the given time.
    /// </summary>
    private static bool Ended(int pid, TimeSpan within)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return p.WaitForExit(within);
        }
        catch (ArgumentException) { return true; } // gone already
    }

    public void Dispose()
    {
        // The host goes first, so its views are gone before their pages are deleted. A folder that
        // cannot be removed yet is left behind and does not fail the test.
        _host.Dispose();
        try { Directory.Delete(_pages, true); } catch (IOException) { }
    }
}
