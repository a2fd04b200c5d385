using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Platform.Web;

/// <summary>
/// A browser page drawn over the app at a rectangle given by margins in screen pixels. The page
/// lives in the run's one headless browser; its pictures stream into a texture drawn on top of the
/// UI, and clicks, moves, the wheel and keys over it go to the page. Callbacks come on the main thread.
/// </summary>
/// <remarks>
/// The picture is drawn by a surface object of its own (a pixel canvas above every screen) that does
/// the per-frame work, so the view's own object can sit anywhere in the scene, as a native view would:
/// the page shows while the view is visible and its own object is switched on (whatever its parents
/// are), and ends when the view is destroyed.
/// </remarks>
public sealed class WebView : Component, IWebPageEvents
{
    /// <summary>Canvases of the app stay below pages, as native views are drawn over an app.</summary>
    public const int SurfaceSortOrder = 1000;

    private WebViewCallbacks _callbacks = new();
    private WebPageSession? _session;
    private SceneObject? _surface;
    private SceneObject? _pictureObject;
    private UIRect? _pictureRect;
    private UIImage? _picture;
    private SceneObject? _spinner;
    private Texture2D? _texture;
    private WebFrame? _pending;
    private int _left, _top, _right, _bottom;
    private bool _visible;
    private Vector2 _lastPointer = new(float.NaN);
    private int _sentWidth, _sentHeight;
    private long _loadRequestedAt = -1;
    private long _firstPictureAt, _lastPictureAt;
    private bool _streaming = true;
    private long _hiddenAt;
    private bool _released;

    /// <summary>How long a hidden view keeps its page before giving it back to the browser.</summary>
    public static readonly TimeSpan ReleaseHiddenAfter = TimeSpan.FromSeconds(1);

    /// <summary>Whether the view has a page in the browser now (a view hidden for a while has none).</summary>
    public bool HoldsPage => _session is not null;

    /// <summary>The browser the view uses; the app may set one up in <see cref="Game.Services"/>.</summary>
    public WebBrowserHost Browser => Game.Services.GetOrAdd(() => new WebBrowserHost(new WebBrowserOptions()));

    public bool Visible => _visible;

    /// <summary>Margins in screen pixels from the left, top, right and bottom edges.</summary>
    public (int Left, int Top, int Right, int Bottom) Margins => (_left, _top, _right, _bottom);

    /// <summary>Pictures of the page drawn so far.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Seconds (wall clock) from the last <see cref="LoadURL"/> to the first picture drawn after it; -1 until then.</summary>
    public double FirstFrameSeconds { get; private set; } = -1;

    /// <summary>The last address asked for.</summary>
    public string Url { get; private set; } = "";

    /// <summary>The address the page shows now (after its own navigations), as last reported.</summary>
    public string CurrentUrl { get; private set; } = "";

    /// <summary>Whether a picture of the page is shown (the spinner is gone).</summary>
    public bool HasPicture => FramesShown > 0;

    /// <summary>The texture the page is drawn into, once a picture arrived.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>Sets the callbacks and starts the page (the browser starts on the first view of the run).</summary>
    public void Init(WebViewCallbacks callbacks)
    {
        _callbacks = callbacks;
        EnsureSurface();
        _session?.Close();
        _session = null;
        // The browser starts now; the page waits for the first address, so it opens at the view's final size.
        _ = Browser.BrowserAsync();
    }

    private WebPageSession Session()
    {
        if (_session is not null) return _session;
        EnsureSurface();
        var (w, h) = ViewSize();
        _sentWidth = w;
        _sentHeight = h;
        // A new page streams from its start; a hidden view stops it on its next frame.
        _streaming = true;
        _released = false;
        return _session = new WebPageSession(Browser, this, w, h, _callbacks.Transparent, _callbacks.UserAgent);
    }

    public void SetMargins(int left, int top, int right, int bottom)
    {
        _left = Math.Max(0, left);
        _top = Math.Max(0, top);
        _right = Math.Max(0, right);
        _bottom = Math.Max(0, bottom);
        Layout();
    }

    public void SetVisibility(bool visible)
    {
        _visible = visible;
        UpdateSurfaceActive();
    }

    /// <summary>Loads an address (web page or file); the view keeps showing the last picture until the new one comes.</summary>
    public void LoadURL(string url)
    {
        Url = url;
        _loadRequestedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        FirstFrameSeconds = -1;
        Session().Navigate(url);
    }

    /// <summary>Runs script in the page.</summary>
    public void EvaluateJS(string script) => Session().Evaluate(script);

    /// <summary>The view's rectangle in screen pixels, bottom-left origin.</summary>
    public RectF ScreenRect()
    {
        float w = Math.Max(1, Game.ScreenWidth - _left - _right), h = Math.Max(1, Game.ScreenHeight - _top - _bottom);
        return new RectF(_left, _bottom, w, h);
    }

    private (int W, int H) ViewSize()
    {
        var r = ScreenRect();
        return ((int)r.Width, (int)r.Height);
    }

    // ---- drawing -----------------------------------------------------------------------------

    private void EnsureSurface()
    {
        if (_surface is { IsAlive: true }) return;
        _surface = Game.CreateObject(Name + " (page)");
        Game.KeepAcrossLoads(_surface);
        var canvas = _surface.AddComponent<Canvas>();
        canvas.PixelUnits = true;
        canvas.SortOrder = SurfaceSortOrder;
        _surface.AddComponent<WebViewSurface>().View = this;
        var pictureObject = Game.CreateObject("picture", _surface);
        _pictureObject = pictureObject;
        _pictureRect = pictureObject.AddComponent<UIRect>();
        _picture = pictureObject.AddComponent<UIImage>();
        _picture.Color = ColorF.FromHex(0xF2F2F2);
        pictureObject.AddComponent<WebViewInput>().View = this;
        _spinner = WebViewSpinner.Build(Game, pictureObject);
        Layout();
        UpdateSurfaceActive();
    }

    private void Layout()
    {
        if (_pictureRect is null) return;
        var r = ScreenRect();
        _pictureRect.Place(Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), Vector2.Zero);
    }

    /// <summary>Whether the page is on screen now: visible, and the view's own object switched on.</summary>
    public bool Shown => _visible && !IsDestroyed && Object.IsAlive && Object.ActiveSelf && Enabled;

    private void UpdateSurfaceActive() => _pictureObject?.SetActive(Shown);

    /// <summary>The surface's per-frame step; runs even while the view's parents are switched off.</summary>
    internal void SurfaceUpdate()
    {
        UpdateSurfaceActive();
        bool shown = Shown;
        if (shown != _streaming && _session is not null)
        {
            _streaming = shown;
            _session.SetStreaming(shown);
            if (!shown) _hiddenAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        if (!shown)
        {
            // Hidden views may pile up (banners): each gives its page and its memory back, keeping its last picture.
            if (_session is not null && !_streaming && System.Diagnostics.Stopwatch.GetElapsedTime(_hiddenAt) >= ReleaseHiddenAfter)
            {
                _session.Close();
                _session = null;
                _released = true;
                Interlocked.Exchange(ref _pending, null)?.Release();
            }
            return;
        }
        // Shown again: the page it gave back is loaded anew.
        if (_released && Url.Length > 0) Session().Navigate(Url);
        Layout();
        var (w, h) = ViewSize();
        if (_session is not null && (w != _sentWidth || h != _sentHeight))
        {
            _sentWidth = w;
            _sentHeight = h;
            _session.Resize(w, h);
        }
        if (_spinner is { } s && s.ActiveSelf) WebViewSpinner.Turn(s, Game.Time.UnscaledDeltaTime);
        ForwardHover();
        ForwardKeys();
    }

    private void ForwardKeys()
    {
        if (_session is null || !_visible || !WebViewKeyboard.HasFocus(this)) return;
        foreach (var k in WebViewKeyboard.Forwarded)
            if (Game.Input.GetKeyDown(k)) Key(k);
        if (Game.Input.TypedText is { Length: > 0 } typed) Text(typed);
    }

    internal void ShowPendingFrame()
    {
        var frame = Interlocked.Exchange(ref _pending, null);
        if (frame is null) return;
        try
        {
            if (_texture is null || _texture.Width != frame.Width || _texture.Height != frame.Height)
            {
                _texture?.Destroy();
                // The browser's pictures carry no see-through parts unless the page asked for them.
                _texture = new Texture2D(frame.Width, frame.Height, TextureFormat.RGBA32, mipmaps: false) { Name = "web view", Opaque = !_callbacks.Transparent };
                if (_picture is not null) _picture.Sprite = Sprite.Create(_texture, new Vector2(0.5f, 0.5f));
            }
            frame.Rgba.AsSpan(0, frame.Width * frame.Height * 4).CopyTo(_texture.RawBytes);
            _texture.Apply(false);
            if (_picture is not null) _picture.Color = ColorF.White;
            _spinner?.SetActive(false);
            FramesShown++;
            _lastPictureAt = System.Diagnostics.Stopwatch.GetTimestamp();
            if (FramesShown == 1) _firstPictureAt = _lastPictureAt;
            if (FirstFrameSeconds < 0 && _loadRequestedAt >= 0)
            {
                FirstFrameSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(_loadRequestedAt).TotalSeconds;
                Game.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Web view {0}: first picture {1:0} ms after loading {2}", Name, FirstFrameSeconds * 1000, Url));
            }
        }
        finally
        {
            frame.Release();
        }
    }

    public override void OnDestroy() => End();

    /// <summary>Pictures per second while pictures came (the page changing), from the first to the last.</summary>
    public double PicturesPerSecond
    {
        get
        {
            var span = System.Diagnostics.Stopwatch.GetElapsedTime(_firstPictureAt, _lastPictureAt).TotalSeconds;
            return FramesShown > 1 && span > 0 ? (FramesShown - 1) / span : 0;
        }
    }

    internal void End()
    {
        if (_session is not null && FramesShown > 1)
            Game.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Web view {0}: {1} pictures, {2:0.0} per second", Name, FramesShown, PicturesPerSecond));
        _session?.Close();
        _session = null;
        if (_surface is { IsAlive: true }) Game.Destroy(_surface);
        _texture?.Destroy();
        Interlocked.Exchange(ref _pending, null)?.Release();
    }

    // ---- input -------------------------------------------------------------------------------

    /// <summary>A screen point (pixels, bottom-left origin) in the page's own coordinates (CSS pixels, top-left).</summary>
    public Vector2 ToPage(Vector2 screen)
    {
        var r = ScreenRect();
        float sx = _sentWidth > 0 ? _sentWidth / r.Width : 1f, sy = _sentHeight > 0 ? _sentHeight / r.Height : 1f;
        return new Vector2((screen.X - r.X) * sx, (r.YMax - screen.Y) * sy);
    }

    internal void PointerDown(Vector2 screen, int clicks)
    {
        var p = ToPage(screen);
        _session?.MouseDown(p.X, p.Y, Math.Max(1, clicks));
        WebViewKeyboard.Focus(this);
    }

    internal void PointerUp(Vector2 screen, int clicks)
    {
        var p = ToPage(screen);
        _session?.MouseUp(p.X, p.Y, Math.Max(1, clicks));
    }

    internal void PointerMove(Vector2 screen)
    {
        var p = ToPage(screen);
        _session?.MouseMove(p.X, p.Y);
        _lastPointer = screen;
    }

    internal void Scroll(Vector2 screen, Vector2 wheel)
    {
        var p = ToPage(screen);
        // One wheel notch scrolls about three lines, as browsers do; positive y is away from the user.
        _session?.Wheel(p.X, p.Y, -wheel.X * 100f, -wheel.Y * 100f);
    }

    private void ForwardHover()
    {
        if (_session is null || !_visible) return;
        var input = Game.Input;
        var pos = input.PointerPosition;
        if (input.PointerHeld || pos == _lastPointer || !ScreenRect().Contains(pos)) return;
        PointerMove(pos);
    }

    internal void Key(Key key)
    {
        var name = WebViewKeyboard.PageKeyName(key);
        if (name is not null) _session?.PressKey(name);
    }

    internal void Text(string text) => _session?.TypeText(text);

    // ---- what the page reports (background threads) -------------------------------------------

    void IWebPageEvents.Message(string text) => Post(() => _callbacks.OnMessage?.Invoke(text));

    void IWebPageEvents.Error(string text) => Post(() => _callbacks.OnError?.Invoke(text));

    void IWebPageEvents.Loaded(string url) => Post(() =>
    {
        CurrentUrl = url;
        _callbacks.OnLoaded?.Invoke(url);
    });

    void IWebPageEvents.Frame(WebFrame frame) => Interlocked.Exchange(ref _pending, frame)?.Release();

    void IWebPageEvents.OpenExternally(string url) => Post(() =>
    {
        Game.Log.Info("Web view: opening with the system " + url);
        Game.System.OpenUrl(url);
    });

    void IWebPageEvents.Refused(string url) => Post(() => Game.Log.Info($"Web view {Name}: refused to open {LogText.Outside(url)} outside the app " +
        "(only web and store links, one per press, within a second of it); this page's further asks are refused without a line"));

    void IWebPageEvents.Dropped(int count) => Post(() =>
        Game.Log.Info($"Web view {Name}: dropped {count} messages from the page (more than {BridgeLimiter.MaxPerSecond} a second)"));

    void IWebPageEvents.Unreadable(string why) => Post(() =>
        Game.Log.Warning($"Web view {Name}: a message from the page could not be read ({LogText.Outside(why)}); the page goes on, and later ones are skipped without a line"));

    private void Post(Action action)
    {
        var game = Game;
        game.MainThread.Post(() =>
        {
            if (!IsDestroyed) action();
        });
    }
}
