using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.UI;

/// <summary>
/// Root of a UI layout drawn over the 3D view. The layout is made for a reference size
/// (1080 × 1920) and scaled to the window, blending width and height matches like phones do.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1080f;
    public float ReferenceHeight { get; set; } = 1920f;
    /// <summary>0 matches the width, 1 the height, 0.5 blends both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Lays out in screen pixels whatever the window's size (views placed by pixel margins).</summary>
    public bool PixelUnits { get; set; }

    /// <summary>Screen pixels per layout unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (PixelUnits) return 1f;
            float w = Math.Max(1, Game.ScreenWidth), h = Math.Max(1, Game.ScreenHeight);
            float lw = MathF.Log2(w / ReferenceWidth), lh = MathF.Log2(h / ReferenceHeight);
            return MathF.Pow(2, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's size in layout units.</summary>
    public Vector2 Size
    {
        get { float s = ScaleFactor; return new Vector2(Game.ScreenWidth / s, Game.ScreenHeight / s); }
    }

    /// <summary>Layout units (canvas space, bottom-left origin) to screen pixels.</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public Vector2 FromScreen(Vector2 screenPoint) => screenPoint / ScaleFactor;
}
