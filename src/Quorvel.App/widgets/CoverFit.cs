using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>
/// Keeps a picture covering its parent at the picture's own shape, centred, cutting off what overhangs:
/// a portrait backdrop on a landscape window is widened evenly instead of being stretched sideways.
/// </summary>
public sealed class CoverFit : Component
{
    public override void Awake() => Fit();

    public override void Update() => Fit();

    /// <summary>The size that covers <paramref name="area"/> at the width-to-height ratio <paramref name="aspect"/>.</summary>
    public static Vector2 Cover(Vector2 area, float aspect)
    {
        if (aspect <= 0 || area.X <= 0 || area.Y <= 0) return area;
        return area.X / area.Y > aspect ? new Vector2(area.X, area.X / aspect) : new Vector2(area.Y * aspect, area.Y);
    }

    private void Fit()
    {
        if (Object.GetComponent<UIRect>() is not { } rect || Object.GetComponent<UIImage>()?.Sprite is not { } sprite) return;
        var parent = Object.Parent;
        var area = parent?.GetComponent<UIRect>()?.Size ?? parent?.GetComponent<Canvas>()?.Size;
        if (area is not { } a) return;
        var size = Cover(a, sprite.Rect.Width / Math.Max(1f, sprite.Rect.Height));
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
    }
}
