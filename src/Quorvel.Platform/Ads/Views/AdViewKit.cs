using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Platform.Ads.Exchange;

namespace Quorvel.Platform.Ads.Views;

/// <summary>The few UI pieces the test-ad views are made of, in one look of their own (not the app's).</summary>
internal static class AdViewKit
{
    /// <summary>Above the app's screens and its scene fade: an ad is a window of its own on a phone.</summary>
    public const int SortOrder = 20000;

    public static readonly ColorF BadgeColor = ColorF.FromHex(0xFFD600);
    public static readonly ColorF BadgeText = ColorF.FromHex(0x202124);
    public static readonly ColorF Ink = ColorF.FromHex(0xFFFFFF);

    /// <summary>A canvas of its own that outlives scene loads, like the native view of a real SDK.</summary>
    public static SceneObject Canvas(Game game, string name, int sortOrderOffset)
    {
        var o = game.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = SortOrder + sortOrderOffset;
        o.AddComponent<AdCanvasFit>();
        game.KeepAcrossLoads(o);
        return o;
    }

    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.Game.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size, pivot);
        return o;
    }

    public static SceneObject Stretch(SceneObject parent, string name, float inset = 0)
    {
        var o = parent.Game.CreateObject(name, parent);
        o.AddComponent<UIRect>().Stretch(inset);
        return o;
    }

    public static UIImage Paint(SceneObject o, ColorF color, ImageShape shape = ImageShape.Rectangle, float corner = 0, bool takesPresses = false)
    {
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = corner;
        img.RaycastTarget = takesPresses;
        return img;
    }

    public static UIText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, ColorF color, string font = "regular", TextAlignment align = TextAlignment.MiddleCenter)
    {
        var t = Rect(parent, name, anchor, position, size).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Font = font;
        t.Alignment = align;
        return t;
    }

    public static UIButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        ColorF face, ColorF text, float fontSize, Action onClick)
    {
        var o = Rect(parent, name, anchor, position, size);
        Paint(o, face, ImageShape.RoundedRectangle, Math.Min(size.Y / 2, 40), takesPresses: true);
        var b = o.AddComponent<UIButton>();
        b.Clicked += onClick;
        Text(o, "Label", label, new Vector2(0.5f), Vector2.Zero, size - new Vector2(24, 8), fontSize, text, "bold");
        return b;
    }

    /// <summary>The yellow "Test ad" mark every view carries, with the network's public name beside it.</summary>
    public static void Mark(SceneObject parent, string networkName, Vector2 anchor, Vector2 position, float height, ColorF nameColor, float nameWidth)
    {
        var badge = Rect(parent, "TestAdMark", anchor, position, new Vector2(height * 2.9f, height), anchor);
        Paint(badge, BadgeColor, ImageShape.RoundedRectangle, height * 0.25f);
        Text(badge, "Label", TestAdTexts.Mark, new Vector2(0.5f), Vector2.Zero, new Vector2(height * 2.7f, height * 0.9f), height * 0.62f, BadgeText, "bold");
        float dir = anchor.X > 0.5f ? -1 : 1;
        var nameAnchorX = anchor.X > 0.5f ? 1f : 0f;
        Text(parent, "NetworkName", networkName, anchor, position + new Vector2(dir * height * 3.1f, 0), new Vector2(nameWidth, height),
            height * 0.6f, nameColor, "bold", nameAnchorX > 0.5f ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft)
            .Object.GetComponent<UIRect>()!.Pivot = anchor;
    }

    /// <summary>The creative's first letter, drawn as its logo.</summary>
    public static string Initial(string title) => title.Length > 0 && char.IsLetterOrDigit(title[0]) ? title[..1].ToUpperInvariant() : "A";

    public static ColorF Color(string hex, uint fallback) => ColorF.FromHex(AdExchangeAnswerParser.Rgb(hex, fallback));

    public static ColorF Darker(ColorF c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>White or near-black, whichever reads better on the colour.</summary>
    public static ColorF InkOn(ColorF c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 0.6f ? BadgeText : Ink;
}
