using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Platform.Ads.Exchange;

namespace Quorvel.Platform.Ads.Views;

/// <summary>
/// A test banner strip over the app: the creative's colours and title, the "Test ad" mark and the
/// network's name. It takes the presses that land on it, nothing else, and is not a screen of its own,
/// so it stays off the back stack.
/// </summary>
public sealed class TestAdBanner : Component
{
    private UIRect? _strip;

    public AdCreative? Creative { get; private set; }
    public string NetworkName { get; private set; } = "";
    public BannerPlacement Placement { get; private set; } = BannerPlacement.BottomCentre(320, 50);

    /// <summary>Raised when the user presses the banner.</summary>
    public event Action? Clicked;

    public bool Visible
    {
        get => Object.ActiveSelf;
        set => Object.SetActive(value);
    }

    internal static TestAdBanner Open(Game game, AdCreative creative, string networkName, BannerPlacement placement)
    {
        var canvas = AdViewKit.Canvas(game, "TestAdBanner", 0);
        var view = canvas.AddComponent<TestAdBanner>();
        view.Creative = creative;
        view.NetworkName = networkName;
        view.Build(canvas, creative);
        view.Place(placement);
        return view;
    }

    private void Build(SceneObject canvas, AdCreative creative)
    {
        var color = AdViewKit.Color(creative.Color, 0x3A1C71);
        var accent = AdViewKit.Color(creative.Accent, 0xFFC93C);
        var ink = AdViewKit.InkOn(color);
        var strip = Game.CreateObject("Strip", canvas);
        _strip = strip.AddComponent<UIRect>();
        var bg = AdViewKit.Paint(strip, color, takesPresses: true);
        bg.OutlineColor = accent;
        bg.OutlineWidth = 4;
        strip.AddComponent<UIButton>().Clicked += () => Clicked?.Invoke();

        var icon = AdViewKit.Rect(strip, "Icon", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(110, 110), new Vector2(0, 0.5f));
        AdViewKit.Paint(icon, accent, Engine.UI.ImageShape.RoundedRectangle, 22);
        AdViewKit.Text(icon, "Letter", AdViewKit.Initial(creative.Title), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100), 64, AdViewKit.InkOn(accent), "bold");

        AdViewKit.Mark(strip, NetworkName, new Vector2(0, 1), new Vector2(150, -10), 44, ink, nameWidth: 640);
        var title = AdViewKit.Text(strip, "Title", creative.Title, new Vector2(0, 0), new Vector2(150, 12), new Vector2(0, 70), 44, ink, "bold",
            TextAlignment.MiddleLeft);
        var tr = title.Object.GetComponent<UIRect>()!;
        tr.AnchorMax = new Vector2(1, 0);
        tr.Pivot = Vector2.Zero;
        tr.SizeDelta = new Vector2(-170, 70);
    }

    /// <summary>Moves the strip; the SDKs call this when their caller places the view.</summary>
    public void Place(BannerPlacement placement)
    {
        Placement = placement;
        if (_strip is null) return;
        float u = BannerPlacement.UnitsPerPoint;
        bool fullWidth = placement.WidthPoints <= 0;
        float y = placement.FromTop ? 1 : 0;
        _strip.AnchorMin = new Vector2(fullWidth ? 0 : 0.5f, y);
        _strip.AnchorMax = new Vector2(fullWidth ? 1 : 0.5f, y);
        _strip.Pivot = new Vector2(0.5f, y);
        _strip.AnchoredPosition = new Vector2(0, (placement.FromTop ? -1 : 1) * placement.OffsetPoints * u);
        _strip.SizeDelta = new Vector2(fullWidth ? 0 : placement.WidthPoints * u, placement.HeightPoints * u);
    }

    /// <summary>The strip's rectangle on screen in pixels (bottom-left origin).</summary>
    public RectF ScreenRect() => _strip?.ScreenRect() ?? default;

    public void Close()
    {
        if (Object.IsAlive) Game.Destroy(Object);
    }
}
