using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>
/// Lays a portrait screen's blocks out again on a wide window: each block gets a place of its own there (side by
/// side columns, larger), rather than the portrait column shrunk into the middle. It follows the window as it is
/// resized and puts each block back where the portrait layout had it when the window turns tall again.
/// </summary>
public sealed class LandscapeArrangement : Component
{
    /// <summary>
    /// Width over height from which the wide arrangement is used: a 4:3 window (1024 × 768) already has room for two
    /// columns of the portrait layout, and the portrait column there is as small as on 16:9.
    /// </summary>
    public const float WideFrom = 1.3f;

    /// <summary>Width over height the wide places are drawn for (16:9); narrower wide windows scale them toward 1.</summary>
    public const float DesignAspect = 16f / 9f;

    /// <summary>Where a block goes: its anchor in the canvas, its pivot, the offset from the anchor and its scale.</summary>
    public readonly record struct Place(Vector2 Anchor, Vector2 Pivot, Vector2 Position, float Scale, Vector2 Size);

    private readonly List<(UIRect Rect, Place Portrait, Func<Vector2, Place> Wide)> _blocks = new();
    private bool? _wide;
    private Vector2 _canvas;

    /// <summary>Whether the window is wide enough for the wide arrangement.</summary>
    public static bool IsWide(Game game) => IsWide(game.ScreenWidth, game.ScreenHeight);

    /// <summary>Whether a window of that size is wide enough for the wide arrangement.</summary>
    public static bool IsWide(int width, int height) => width >= WideFrom * Math.Max(1, height);

    /// <summary>
    /// How much of a wide place's extra size (over the portrait size) a canvas of <paramref name="canvas"/> units keeps:
    /// all of it at 16:9 and wider, a quarter of it at the narrowest wide window, where the columns have less room.
    /// </summary>
    public static float Room(Vector2 canvas)
    {
        float aspect = canvas.X / Math.Max(1, canvas.Y);
        return Math.Clamp((aspect - WideFrom) / (DesignAspect - WideFrom), 0.25f, 1f);
    }

    /// <summary>A wide scale drawn for 16:9, on a canvas of <paramref name="canvas"/> units: never below the portrait size.</summary>
    public static float Scaled(float scale, Vector2 canvas) => scale <= 1 ? scale : 1 + (scale - 1) * Room(canvas);

    /// <summary>
    /// The wide place of a corner button of a bar (left with <paramref name="side"/> 1, right with -1): larger by
    /// <paramref name="scale"/> (for 16:9) and as far from its edge as before.
    /// </summary>
    public static Place Corner(SceneObject button, Vector2 canvas, int side, float scale)
    {
        var r = button.GetComponent<UIRect>()!;
        float k = Scaled(scale, canvas);
        return new Place(new Vector2(side > 0 ? 0 : 1, 0.5f), new Vector2(0.5f), new Vector2(side * (Theme.Margin + r.SizeDelta.X / 2 * k), 0), k, r.SizeDelta);
    }

    /// <summary>
    /// Adds a block with its wide place (its centre that far from the anchor, and its size there when it changes);
    /// its portrait place is the one it has now. The scale is for a 16:9 window and comes down toward 1 on narrower ones.
    /// </summary>
    public LandscapeArrangement Add(SceneObject block, Vector2 anchor, Vector2 position, float scale, Vector2? size = null)
    {
        var r = block.GetComponent<UIRect>()!;
        var wideSize = size ?? r.SizeDelta;
        return Add(block, canvas => new Place(anchor, new Vector2(0.5f), position, Scaled(scale, canvas), wideSize));
    }

    /// <summary>Adds a block whose wide place depends on the canvas size (layout units); its portrait place is the one it has now.</summary>
    public LandscapeArrangement Add(SceneObject block, Func<Vector2, Place> wide)
    {
        ArgumentNullException.ThrowIfNull(wide);
        var r = block.GetComponent<UIRect>()!;
        var portrait = new Place(r.AnchorMin, r.Pivot, r.AnchoredPosition, block.Transform.LocalScale.X, r.SizeDelta);
        _blocks.Add((r, portrait, wide));
        _wide = null;
        return this;
    }

    public override void Start() => Apply();

    public override void Update() => Apply();

    private void Apply()
    {
        bool wide = IsWide(Game);
        var canvas = CanvasSize();
        if (wide == _wide && (!wide || canvas == _canvas)) return;
        _wide = wide;
        _canvas = canvas;
        foreach (var (rect, portrait, wideAt) in _blocks)
        {
            var p = wide ? wideAt(canvas) : portrait;
            rect.AnchorMin = rect.AnchorMax = p.Anchor;
            rect.Pivot = p.Pivot;
            rect.AnchoredPosition = p.Position;
            rect.SizeDelta = p.Size;
            rect.Object.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1);
        }
    }

    private Vector2 CanvasSize()
    {
        for (var o = Object; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) return c.Size;
        return new Vector2(Math.Max(1, Game.ScreenWidth), Math.Max(1, Game.ScreenHeight));
    }
}
