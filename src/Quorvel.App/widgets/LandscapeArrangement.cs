using System.Numerics;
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
    /// <summary>Width over height from which the wide arrangement is used: below it the portrait column fits well enough.</summary>
    public const float WideFrom = 1.5f;

    /// <summary>Where a block goes: its anchor in the canvas, its pivot, the offset from the anchor and its scale.</summary>
    public readonly record struct Place(Vector2 Anchor, Vector2 Pivot, Vector2 Position, float Scale, Vector2 Size);

    private readonly List<(UIRect Rect, Place Portrait, Place Wide)> _blocks = new();
    private bool? _wide;

    /// <summary>Whether the window is wide enough for the wide arrangement.</summary>
    public static bool IsWide(Game game) => game.ScreenWidth >= WideFrom * Math.Max(1, game.ScreenHeight);

    /// <summary>
    /// Adds a block with its wide place (its centre that far from the anchor, and its size there when it changes);
    /// its portrait place is the one it has now.
    /// </summary>
    public LandscapeArrangement Add(SceneObject block, Vector2 anchor, Vector2 position, float scale, Vector2? size = null)
    {
        var r = block.GetComponent<UIRect>()!;
        var portrait = new Place(r.AnchorMin, r.Pivot, r.AnchoredPosition, block.Transform.LocalScale.X, r.SizeDelta);
        _blocks.Add((r, portrait, new Place(anchor, new Vector2(0.5f), position, scale, size ?? r.SizeDelta)));
        _wide = null;
        return this;
    }

    public override void Start() => Apply();

    public override void Update() => Apply();

    private void Apply()
    {
        bool wide = IsWide(Game);
        if (wide == _wide) return;
        _wide = wide;
        foreach (var (rect, portrait, wideAt) in _blocks)
        {
            var p = wide ? wideAt : portrait;
            rect.AnchorMin = rect.AnchorMax = p.Anchor;
            rect.Pivot = p.Pivot;
            rect.AnchoredPosition = p.Position;
            rect.SizeDelta = p.Size;
            rect.Object.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1);
        }
    }
}
