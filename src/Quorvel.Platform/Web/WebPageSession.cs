using System.Text.Json;
using System.Threading.Channels;
using PuppeteerSharp;
using PuppeteerSharp.Input;

namespace Quorvel.Platform.Web;

/// <summary>
/// One browser page behind a view: its viewport, loading, script, input and the stream of its
/// pictures. Commands run in the order given, one at a time, once the page exists; what the page
/// reports goes to <see cref="IWebPageEvents"/> on background threads.
/// </summary>
internal sealed class WebPageSession
{
    /// <summary>
    /// The binding added in SetUpAsync, the bridge script and the name check in OnProtocolEvent
    /// must all use this same name.
    /// </summary>
    internal const string BridgeBinding = "__quorvelUnityCall";

    // The only thing a page can reach: a function that hands text to the view's message callback. The page
    // cuts long texts and mends lone surrogates itself; the app cuts and checks again (a page can reach the
    // raw binding from a fresh frame).
    internal const string BridgeScript =
        "(() => { const send = window." + BridgeBinding + "; delete window." + BridgeBinding + ";" +
        " const cut = (m) => { let t = String(m); if (t.length > " + "65536" + ") t = t.slice(0, 65536); return t.toWellFormed ? t.toWellFormed() : t; };" +
        " Object.defineProperty(window, 'Unity', { value: Object.freeze({ call: (m) => { send(JSON.stringify({ type: 'unityCall', text: cut(m) })); } }), writable: false, configurable: false }); })();";

    private readonly WebBrowserHost _host;
    private readonly IWebPageEvents _events;
    private readonly Channel<Func<IPage, Task>> _commands = Channel.CreateUnbounded<Func<IPage, Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _closed = new();
    private int _width, _height;
    private int _screencastWidth, _screencastHeight;
    private volatile bool _committed;
    private readonly object _throttle = new();
    private long _lastPicture;
    private (string Base64, int SessionId)? _held;
    private static readonly TimeSpan MinPictureInterval = TimeSpan.FromSeconds(1.0 / 30);
    private readonly OutsideOpenGate _opens;
    private readonly BridgeLimiter _bridge = new();
    private int _unreadable;

    public WebPageSession(WebBrowserHost host, IWebPageEvents events, int width, int height, bool transparent, string? userAgent)
    {
        _host = host;
        _events = events;
        _opens = new OutsideOpenGate(host.Options.StoreWebHost);
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        host.PageOpened();
        _ = RunAsync(transparent, userAgent);
    }

    /// <summary>
    /// Also true after a failed start or a lost page, because RunAsync sets the flag whenever it
    /// ends.
    /// </summary>
    public bool IsClosed => _closed.IsCancellationRequested;

    /// <summary>Set once the page exists (the browser may still be starting before that).</summary>
    public bool HasPage { get; private set; }

    /// <summary>
    /// As the loop does not wait for the load, its catch never sees a failed one; NavigateAsync has
    /// to report that itself.
    /// </summary>
    public void Navigate(string url) => Enqueue(page =>
    {
        // Not awaited here: input and script keep flowing while a page loads.
        _ = NavigateAsync(page, url);
        return Task.CompletedTask;
    });

    public void Evaluate(string script) => Enqueue(async page =>
    {
        try { await page.EvaluateExpressionAsync(script).ConfigureAwait(false); }
        catch (Exception e) when (e is PuppeteerException or JsonException) { /* a script error belongs to the page */ }
    });

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Enqueue(async page =>
        {
            // Compared when the command's turn comes, so it sees the size left by earlier queued
            // resizes, not the size at the time of the call.
            if (width == _width && height == _height) return;
            _width = width;
            _height = height;
            await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height, DeviceScaleFactor = 1 }).ConfigureAwait(false);
            await StartScreencastAsync(page).ConfigureAwait(false);
        });
    }

    /// <summary>A page that is not shown sends no pictures (switched-off banners stay alive but cost nothing).</summary>
    public void SetStreaming(bool on) => Enqueue(async page =>
    {
        if (on) { await StartScreencastAsync(page).ConfigureAwait(false); return; }
        if (_screencastWidth == 0) return;
        // Without this reset, the next switch-on would find the size unchanged in
        // StartScreencastAsync and start nothing.
        _screencastWidth = _screencastHeight = 0;
        await page.Client.SendAsync("Page.stopScreencast").ConfigureAwait(false);
    });

    /// <summary>
    /// Positions count from the top left of the viewport, with y going down, while the rows of a
    /// WebFrame start at the bottom.
    /// </summary>
    public void MouseMove(float x, float y) => Enqueue(page => page.Mouse.MoveAsync((decimal)x, (decimal)y));

    public void MouseDown(float x, float y, int clickCount) => Enqueue(async page =>
    {
        await page.Mouse.MoveAsync((decimal)x, (decimal)y).ConfigureAwait(false);
        _opens.Press();
        await page.Mouse.DownAsync(new ClickOptions { Button = MouseButton.Left, Count = clickCount }).ConfigureAwait(false);
    });

    public void MouseUp(float x, float y, int clickCount) => Enqueue(async page =>
    {
        await page.Mouse.MoveAsync((decimal)x, (decimal)y).ConfigureAwait(false);
        _opens.Release();
        await page.Mouse.UpAsync(new ClickOptions { Button = MouseButton.Left, Count = clickCount }).ConfigureAwait(false);
    });

    public void Wheel(float x, float y, float deltaX, float deltaY) => Enqueue(async page =>
    {
        await page.Mouse.MoveAsync((decimal)x, (decimal)y).ConfigureAwait(false);
        await page.Mouse.WheelAsync((decimal)deltaX, (decimal)deltaY).ConfigureAwait(false);
    });

    /// <summary>A named key such as "Enter", "Backspace" or "ArrowLeft".</summary>
    public void PressKey(string key) => Enqueue(page =>
    {
        // Enter follows a focused link as a click does.
        if (key == "Enter") _opens.Press();
        return page.Keyboard.PressAsync(key);
    });

    /// <summary>
    /// Inserts the text without key-down and key-up events; a page that listens for keys needs
    /// PressKey.
    /// </summary>
    public void TypeText(string text) => Enqueue(page => page.Keyboard.SendCharacterAsync(text));

    /// <summary>Closes the page; the browser stays for the other views.</summary>
    public void Close()
    {
        if (_closed.IsCancellationRequested) return;
        // Set before the channel completes, so the loop drops commands that are still queued
        // instead of running them.
        _closed.Cancel();
        _commands.Writer.TryComplete();
    }

    private void Enqueue(Func<IPage, Task> command)
    {
        if (!_closed.IsCancellationRequested) _commands.Writer.TryWrite(command);
    }

    private async Task RunAsync(bool transparent, string? userAgent)
    {
        IPage? page = null;
        try
        {
            var browser = await _host.BrowserAsync().ConfigureAwait(false);
            if (_closed.IsCancellationRequested) return;
            page = await browser.NewPageAsync().ConfigureAwait(false);
            await SetUpAsync(page, transparent, userAgent).ConfigureAwait(false);
            HasPage = true;
            while (await _commands.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (_commands.Reader.TryRead(out var command))
                {
                    if (_closed.IsCancellationRequested) break;
                    try { await command(page).ConfigureAwait(false); }
                    catch (Exception e) when (e is PuppeteerException or InvalidOperationException or JsonException)
                    {
                        if (page.IsClosed) throw;
                    }
                }
            }
        }
        catch (Exception e) when (!_closed.IsCancellationRequested)
        {
            _events.Error(e.Message);
        }
        catch (Exception) { /* closed while starting: nothing to report */ }
        finally
        {
            _closed.Cancel();
            if (page is not null)
            {
                try { await page.CloseAsync().ConfigureAwait(false); }
                catch (Exception) { /* the browser may be gone already */ }
            }
            _host.PageClosed();
        }
    }

    private async Task SetUpAsync(IPage page, bool transparent, string? userAgent)
    {
        await page.SetViewportAsync(new ViewPortOptions { Width = _width, Height = _height, DeviceScaleFactor = 1 }).ConfigureAwait(false);
        if (!string.IsNullOrEmpty(userAgent)) await page.SetUserAgentAsync(userAgent).ConfigureAwait(false);
        if (transparent)
            await page.Client.SendAsync("Emulation.setDefaultBackgroundColorOverride", new { color = new { r = 0, g = 0, b = 0, a = 0 } }).ConfigureAwait(false);
        page.Client.MessageReceived += (_, e) => OnProtocolEvent(page, e);
        await page.Client.SendAsync("Runtime.addBinding", new { name = BridgeBinding }).ConfigureAwait(false);
        await page.EvaluateExpressionOnNewDocumentAsync(BridgeScript).ConfigureAwait(false);

        page.Load += (_, _) =>
        {
            _events.Loaded(page.Url);
            _ = RefreshAfterLoadAsync();
        };
        page.FrameNavigated += (_, e) =>
        {
            if (e.Frame == page.MainFrame && e.Frame.Url != "about:blank") _committed = true;
        };
        page.Error += (_, e) => _events.Error("the page crashed: " + e.Error);
        page.Popup += (_, e) => _ = HandOverPopupAsync(e.PopupPage);
        await page.Client.SendAsync("Page.enable").ConfigureAwait(false);
        await StartScreencastAsync(page).ConfigureAwait(false);
    }

    /// <summary>
    /// The browser drops a picture now and then (several unacknowledged, a size change), and a page that stops
    /// changing sends no other: a screencast started anew sends the page as it stands, so a loaded page is drawn.
    /// </summary>
    private async Task RefreshAfterLoadAsync()
    {
        await Task.Delay(RefreshAfterLoad).ConfigureAwait(false);
        Enqueue(page => _screencastWidth == 0 ? Task.CompletedTask : StartScreencastAsync(page, anew: true));
    }

    private static readonly TimeSpan RefreshAfterLoad = TimeSpan.FromMilliseconds(300);

    private async Task StartScreencastAsync(IPage page, bool anew = false)
    {
        if (!anew && _screencastWidth == _width && _screencastHeight == _height) return;
        if (_screencastWidth != 0) await page.Client.SendAsync("Page.stopScreencast").ConfigureAwait(false);
        _screencastWidth = _width;
        _screencastHeight = _height;
        await page.Client.SendAsync("Page.startScreencast", new
        {
            format = "jpeg",
            quality = 85,
            maxWidth = _width,
            maxHeight = _height,
            everyNthFrame = 1,
        }).ConfigureAwait(false);
    }

    /// <summary>Any one event that cannot be read or handled is logged (once a page) and skipped: it never ends the connection.</summary>
    private void OnProtocolEvent(IPage page, MessageEventArgs e)
    {
        try { HandleProtocolEvent(page, e); }
        catch (Exception x) when (x is not OutOfMemoryException)
        {
            if (Interlocked.Increment(ref _unreadable) == 1) _events.Unreadable(x.GetType().Name + ": " + x.Message);
        }
    }

    private void HandleProtocolEvent(IPage page, MessageEventArgs e)
    {
        switch (e.MessageID)
        {
            case "Page.screencastFrame":
                OnScreencastFrame(page, e.MessageData);
                break;
            case "Runtime.bindingCalled":
                if (e.MessageData.TryGetProperty("name", out var n) && n.ValueEquals(BridgeBinding)
                    && e.MessageData.TryGetProperty("payload", out var payload))
                    OnBridgeCall(payload);
                break;
            case "Page.windowOpen":
                if (e.MessageData.TryGetProperty("url", out var w) && w.GetString() is { } windowUrl) HandOver(windowUrl);
                break;
            case "Page.frameRequestedNavigation":
                if (e.MessageData.TryGetProperty("url", out var u) && u.GetString() is { } url)
                {
                    bool newWindow = e.MessageData.TryGetProperty("disposition", out var d) && !d.ValueEquals("currentTab");
                    if (newWindow || !LinkPolicy.OpensInView(url)) HandOver(url);
                }
                break;
        }
    }

    private void OnBridgeCall(JsonElement payload)
    {
        if (!_bridge.Admit(out bool firstDrop))
        {
            if (firstDrop) _ = ReportDroppedAsync();
            return;
        }
        _events.Message(BridgeLimiter.Cut(BridgeText(payload.GetString())));
    }

    /// <summary>
    /// The text of a bridge call; the payload is JSON because the protocol library reads every binding call.
    /// A text that is not valid UTF-16 (a lone surrogate sent past the page's own mending) throws.
    /// </summary>
    internal static string BridgeText(string? payload)
    {
        try
        {
            // {"type":"unityCall","text":"hi"} gives "hi". A null payload is parsed as empty text,
            // which throws and so gives "", as does a text that is not a string.
            using var doc = JsonDocument.Parse(payload ?? "");
            return doc.RootElement.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        }
        catch (JsonException) { return ""; }
    }

    /// <summary>One line a second at most: the drops of the second after the first one.</summary>
    private async Task ReportDroppedAsync()
    {
        await Task.Delay(TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        int dropped = _bridge.TakeDropped();
        if (dropped > 0 && !_closed.IsCancellationRequested) _events.Dropped(dropped);
    }

    private void OnScreencastFrame(IPage page, JsonElement data)
    {
        int sessionId = data.GetProperty("sessionId").GetInt32();
        // The blank page a view starts on is never shown: the spinner stays until the first address paints.
        var base64 = _committed ? data.GetProperty("data").GetString() ?? "" : "";
        // At most 30 pictures a second (the rate the window draws at on a screen left alone): a picture that comes
        // sooner waits, and one that comes after it replaces it, so the last picture of a change is always shown.
        lock (_throttle)
        {
            var since = System.Diagnostics.Stopwatch.GetElapsedTime(_lastPicture);
            if (_held is null && since >= MinPictureInterval)
            {
                _lastPicture = System.Diagnostics.Stopwatch.GetTimestamp();
                _ = Task.Run(() => ShowAndAcknowledgeAsync(page, base64, sessionId));
                return;
            }
            if (_held is { } replaced) _ = AcknowledgeAsync(page, replaced.SessionId);
            bool armed = _held is not null;
            _held = (base64, sessionId);
            if (!armed) _ = ShowHeldAsync(page, MinPictureInterval - since);
        }
    }

    private async Task ShowHeldAsync(IPage page, TimeSpan after)
    {
        if (after > TimeSpan.Zero) await Task.Delay(after).ConfigureAwait(false);
        (string Base64, int SessionId) held;
        lock (_throttle)
        {
            if (_held is not { } h) return;
            held = h;
            _held = null;
            _lastPicture = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        await ShowAndAcknowledgeAsync(page, held.Base64, held.SessionId).ConfigureAwait(false);
    }

    private async Task ShowAndAcknowledgeAsync(IPage page, string base64, int sessionId)
    {
        try
        {
            if (base64.Length > 0)
            {
                var frame = FrameDecoder.Decode(Convert.FromBase64String(base64));
                if (frame is not null && !_closed.IsCancellationRequested) _events.Frame(frame);
            }
        }
        catch (FormatException) { }
        finally
        {
            await AcknowledgeAsync(page, sessionId).ConfigureAwait(false);
        }
    }

    /// <summary>The browser sends the next picture once the last one is acknowledged.</summary>
    private async Task AcknowledgeAsync(IPage page, int sessionId)
    {
        if (_closed.IsCancellationRequested) return;
        try { await page.Client.SendAsync("Page.screencastFrameAck", new { sessionId }).ConfigureAwait(false); }
        catch (Exception) { /* page closing */ }
    }

    /// <summary>A page's ask to open something outside: the gate decides; a refusal is told once a page.</summary>
    private void HandOver(string url)
    {
        if (_opens.Ask(url, out bool firstRefusal) is { } target) _events.OpenExternally(target);
        else if (firstRefusal) _events.Refused(url);
    }

    /// <summary>A new window is not shown in the app: its address goes to the system, and the window closes.</summary>
    private async Task HandOverPopupAsync(IPage popup)
    {
        try
        {
            var url = popup.Url;
            var deadline = DateTime.UtcNow.AddSeconds(3);
            while ((string.IsNullOrEmpty(url) || url == "about:blank") && DateTime.UtcNow < deadline && !popup.IsClosed)
            {
                await Task.Delay(50).ConfigureAwait(false);
                url = popup.Url;
            }
            if (!string.IsNullOrEmpty(url) && url != "about:blank") HandOver(url);
        }
        finally
        {
            try { await popup.CloseAsync().ConfigureAwait(false); }
            catch (Exception) { /* already gone */ }
        }
    }

    private async Task NavigateAsync(IPage page, string url)
    {
        try
        {
            // Completes at the load event; after 30 seconds without one it throws, which ends up
            // as an Error.
            await page.GoToAsync(url, new NavigationOptions { Timeout = 30_000, WaitUntil = [WaitUntilNavigation.Load] }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or InvalidOperationException)
        {
            // Closing the page breaks off a running load, and that failure is not reported.
            if (!_closed.IsCancellationRequested) _events.Error(e.Message);
        }
    }
}
