using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Platform.Ads.Views;

/// <summary>Keeps an ad's 1080 × 1920 layout whole in any window shape (the wider side gets the extra room).</summary>
internal sealed class AdCanvasFit : Component
{
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;

    public override void Awake() => Fit();

    public override void Update() => Fit();

    private void Fit()
    {
        if (Object.GetComponent<Canvas>() is not { } c) return;
        c.ReferenceWidth = ReferenceWidth;
        c.ReferenceHeight = ReferenceHeight;
        c.MatchWidthOrHeight = Wide(Game) ? 1f : 0f;
    }

    private static bool Wide(Game game) =>
        Math.Max(1, game.ScreenWidth) / (float)Math.Max(1, game.ScreenHeight) > ReferenceWidth / ReferenceHeight;

    /// <summary>The size of such a canvas in layout units: one side is the reference's, the other at least it.</summary>
    public static Vector2 LayoutSize(Game game)
    {
        float w = Math.Max(1, game.ScreenWidth), h = Math.Max(1, game.ScreenHeight);
        return Wide(game) ? new Vector2(ReferenceHeight * w / h, ReferenceHeight) : new Vector2(ReferenceWidth, ReferenceWidth * h / w);
    }
}
