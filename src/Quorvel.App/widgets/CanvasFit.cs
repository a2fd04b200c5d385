using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>
/// Keeps the whole 1080 × 1920 layout on screen in any window shape: a window wider than the layout
/// matches its height, a narrower one its width, so the extra room goes to the sides or to the top and bottom.
/// </summary>
public sealed class CanvasFit : Component
{
    public override void Awake() => Fit();

    public override void Update() => Fit();

    private void Fit()
    {
        if (Object.GetComponent<Canvas>() is not { } c) return;
        float w = Math.Max(1, Game.ScreenWidth), h = Math.Max(1, Game.ScreenHeight);
        c.MatchWidthOrHeight = w / h > c.ReferenceWidth / c.ReferenceHeight ? 1f : 0f;
    }
}
