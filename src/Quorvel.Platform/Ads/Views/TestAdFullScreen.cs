using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Platform.Ads.Exchange;

namespace Quorvel.Platform.Ads.Views;

/// <summary>
/// A full-screen test ad: an interstitial page, a rewarded video with its countdown, or a short video.
/// It covers the whole window, takes every press, holds the app's sound, and closes by its close
/// button (once allowed) or the back key.
/// </summary>
public sealed class TestAdFullScreen : Component, IBackTarget
{
    private TestAds? _ads;
    private UIButton? _close;
    private UIText? _closeLabel;
    private UIText? _waitLabel;
    private SceneObject? _wait;
    private UIText? _countdown;
    private UIRect? _progress;
    private UIRect? _ball;
    private bool _covering;
    private bool _started;

    public FullScreenAdKind Kind { get; private set; }
    public AdCreative? Creative { get; private set; }
    public string NetworkName { get; private set; } = "";
    public FullScreenAdTiming Timing { get; private set; } = new(0, 3);

    /// <summary>Seconds the ad has been on screen.</summary>
    public double Elapsed { get; private set; }

    /// <summary>The video has played to its end (an interstitial, with nothing to play, as soon as it is up).</summary>
    public bool Finished { get; private set; }

    public bool IsClosed { get; private set; }

    public bool CanClose => Elapsed >= Timing.CloseAfterSeconds || (Finished && Kind != FullScreenAdKind.Interstitial);

    /// <summary>Raised once on the first frame the ad is on screen, after the show has returned.</summary>
    public event Action? Started;

    /// <summary>Raised once when the video has played to its end.</summary>
    public event Action? PlayedToEnd;

    /// <summary>Raised when the user presses the ad's call to action.</summary>
    public event Action? Clicked;

    /// <summary>Raised once when the user closes the ad; true when it had played to its end.</summary>
    public event Action<bool>? Closed;

    internal static TestAdFullScreen Open(TestAds ads, FullScreenAdKind kind, AdCreative creative, string networkName)
    {
        var canvas = AdViewKit.Canvas(ads.Game, "TestAdFullScreen", 100 + ads.OpenFullScreen.Count);
        var view = canvas.AddComponent<TestAdFullScreen>();
        view._ads = ads;
        view.Kind = kind;
        view.Creative = creative;
        view.NetworkName = networkName;
        view.Timing = FullScreenAdTiming.For(kind, creative.DurationSeconds);
        view.BuildPage(canvas, creative);
        if (kind != FullScreenAdKind.Interstitial) view.BuildPlayer(canvas, creative);
        view.BuildCloseControl(canvas);
        view.Refresh();
        view._covering = true;
        ads.Cover();
        return view;
    }

    private void BuildPage(SceneObject canvas, AdCreative creative)
    {
        var color = AdViewKit.Color(creative.Color, 0x3A1C71);
        var accent = AdViewKit.Color(creative.Accent, 0xFFC93C);
        var ink = AdViewKit.InkOn(color);
        // Opaque and press-taking: nothing of the app shows through or reacts while the ad is up.
        var page = AdViewKit.Paint(AdViewKit.Stretch(canvas, "Page"), color, takesPresses: true);
        page.GradientBottom = AdViewKit.Darker(color, 0.55f);
        // Clear of the close control at the top right.
        AdViewKit.Mark(canvas, NetworkName, new Vector2(0, 1), new Vector2(48, -70), 64, ink, nameWidth: 430);
        float titleY = Kind == FullScreenAdKind.Interstitial ? 260 : 560;
        AdViewKit.Text(canvas, "Title", creative.Title, new Vector2(0.5f), new Vector2(0, titleY), new Vector2(960, 240), 96, ink, "bold");
        AdViewKit.Text(canvas, "Body", creative.Body, new Vector2(0.5f), new Vector2(0, titleY - 200), new Vector2(900, 160), 48, ink);
        if (Kind == FullScreenAdKind.Interstitial)
        {
            var art = AdViewKit.Rect(canvas, "Art", new Vector2(0.5f), new Vector2(0, -300), new Vector2(480, 480));
            AdViewKit.Paint(art, accent, ImageShape.Ellipse);
            AdViewKit.Text(art, "Letter", AdViewKit.Initial(creative.Title), new Vector2(0.5f), Vector2.Zero, new Vector2(380, 380), 280, AdViewKit.InkOn(accent), "bold");
        }
        AdViewKit.Button(canvas, "TestAdLearnMore", TestAdTexts.LearnMore, new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(640, 150),
            accent, AdViewKit.InkOn(accent), 56, () => Clicked?.Invoke()).Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
    }

    private void BuildPlayer(SceneObject canvas, AdCreative creative)
    {
        var accent = AdViewKit.Color(creative.Accent, 0xFFC93C);
        var screen = AdViewKit.Rect(canvas, "Player", new Vector2(0.5f), new Vector2(0, -40), new Vector2(960, 540));
        AdViewKit.Paint(screen, new ColorF(0, 0, 0, 0.55f), ImageShape.RoundedRectangle, 28);
        var letter = AdViewKit.Text(screen, "Letter", AdViewKit.Initial(creative.Title), new Vector2(0.5f), new Vector2(0, 20), new Vector2(400, 400), 320,
            accent.WithAlpha(0.35f), "bold");
        letter.RaycastTarget = false;
        var ball = AdViewKit.Rect(screen, "Ball", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(160, 160));
        AdViewKit.Paint(ball, accent, ImageShape.Ellipse);
        _ball = ball.GetComponent<UIRect>();
        var track = AdViewKit.Rect(screen, "Track", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(900, 16), new Vector2(0.5f, 0));
        AdViewKit.Paint(track, new ColorF(1, 1, 1, 0.25f), ImageShape.RoundedRectangle, 8);
        var bar = AdViewKit.Rect(track, "Progress", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 16), new Vector2(0, 0.5f));
        AdViewKit.Paint(bar, accent, ImageShape.RoundedRectangle, 8);
        _progress = bar.GetComponent<UIRect>();
        var ink = AdViewKit.InkOn(AdViewKit.Color(creative.Color, 0x3A1C71));
        _countdown = AdViewKit.Text(canvas, "Countdown", "", new Vector2(0.5f), new Vector2(0, -390), new Vector2(900, 90), 56, ink, "bold");
    }

    private void BuildCloseControl(SceneObject canvas)
    {
        var wait = AdViewKit.Rect(canvas, "TestAdWait", new Vector2(1, 1), new Vector2(-48, -40), new Vector2(300, 120), new Vector2(1, 1));
        AdViewKit.Paint(wait, new ColorF(0, 0, 0, 0.45f), ImageShape.RoundedRectangle, 60);
        _waitLabel = AdViewKit.Text(wait, "Label", "", new Vector2(0.5f), Vector2.Zero, new Vector2(280, 100), 44, AdViewKit.Ink, "bold");
        _wait = wait;
        _close = AdViewKit.Button(canvas, "TestAdClose", TestAdTexts.Close, new Vector2(1, 1), new Vector2(-48, -40), new Vector2(300, 120),
            new ColorF(0, 0, 0, 0.7f), AdViewKit.Ink, 48, Close);
        _close.Object.GetComponent<UIRect>()!.Pivot = new Vector2(1, 1);
        _closeLabel = _close.Object.GetComponentInChildren<UIText>();
    }

    public override void Update()
    {
        if (IsClosed) return;
        if (!_started)
        {
            _started = true;
            Started?.Invoke();
            if (IsClosed) return;
        }
        Elapsed += Game.Time.UnscaledDeltaTime;
        if (!Finished && Elapsed >= Timing.PlaySeconds)
        {
            Finished = true;
            PlayedToEnd?.Invoke();
        }
        _ads?.HoldSound();
        Refresh();
    }

    private void Refresh()
    {
        int left = (int)Math.Ceiling(Math.Max(0, Timing.PlaySeconds - Elapsed));
        int closeIn = (int)Math.Ceiling(Math.Max(0, Timing.CloseAfterSeconds - Elapsed));
        _close?.Object.SetActive(CanClose);
        _wait?.SetActive(!CanClose);
        if (_waitLabel is not null) _waitLabel.Text = Kind == FullScreenAdKind.Video ? TestAdTexts.SkipIn(closeIn) : TestAdTexts.CloseIn(closeIn);
        if (_closeLabel is not null) _closeLabel.Text = Kind == FullScreenAdKind.Video && !Finished ? TestAdTexts.Skip : TestAdTexts.Close;
        if (_countdown is not null)
            _countdown.Text = Kind == FullScreenAdKind.RewardedVideo
                ? (Finished ? TestAdTexts.RewardEarned : TestAdTexts.RewardIn(left))
                : (Finished ? "" : TestAdTexts.EndsIn(left));
        float t = Timing.PlaySeconds <= 0 ? 1 : (float)Math.Clamp(Elapsed / Timing.PlaySeconds, 0, 1);
        if (_progress is not null) _progress.SizeDelta = new Vector2(900 * t, 16);
        // The "video": a ball crossing the player to and fro while it plays.
        if (_ball is not null && !Finished)
        {
            float phase = (float)(Elapsed % 2.0) / 2f;
            float x = phase < 0.5f ? phase * 2 : 2 - phase * 2;
            _ball.AnchoredPosition = new Vector2(20 + x * 760, MathF.Sin((float)Elapsed * 5f) * 120);
        }
    }

    public override void OnEnable()
    {
        Game.BackStack.Push(this);
        Game.Scenes.SceneLoaded += KeepOnTop;
    }

    public override void OnDisable()
    {
        Game.Scenes.SceneLoaded -= KeepOnTop;
        Game.BackStack.Remove(this);
    }

    // A scene loaded under the ad pushes its own back handler; the ad stays the one the back key reaches.
    private void KeepOnTop(string scene)
    {
        if (!IsClosed) Game.BackStack.Push(this);
    }

    /// <summary>The back key closes the ad once it may be closed, and does nothing before.</summary>
    public void OnBack()
    {
        if (CanClose) Close();
    }

    /// <summary>Closes as the user would (raises <see cref="Closed"/>); ignored until allowed.</summary>
    public void Close()
    {
        if (IsClosed || !CanClose) return;
        IsClosed = true;
        Release();
        Closed?.Invoke(Finished);
        if (Object.IsAlive) Game.Destroy(Object);
    }

    /// <summary>Takes the ad away without a close notification (the SDK object was destroyed).</summary>
    public void Dismiss()
    {
        IsClosed = true;
        Release();
        if (Object.IsAlive) Game.Destroy(Object);
    }

    private void Release()
    {
        if (!_covering) return;
        _covering = false;
        _ads?.Uncover();
    }

    public override void OnDestroy() => Release();
}
