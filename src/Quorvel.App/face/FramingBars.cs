using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// The framing controls in two bars: above and below the face square on a tall window, and in the
/// bands left and right of it on a wide one (a full-screen desktop), so they never sit on the face.
/// </summary>
public sealed class FramingBars
{
    /// <summary>Narrowest side band (layout units) worth moving the controls into.</summary>
    public const float MinSideBand = 300f;

    private readonly UIRect _top, _bottom, _back, _title, _hint, _confirm;
    private readonly UIRect? _tabs;
    private readonly UIRect[] _tools;
    private readonly (UIRect Rect, Vector2 Position, Vector2 Size)[] _built;

    public FramingBars(UIRect top, UIRect bottom, UIRect back, UIRect title, UIRect? tabs, UIRect hint, UIRect[] tools, UIRect confirm)
    {
        _top = top ?? throw new ArgumentNullException(nameof(top));
        _bottom = bottom ?? throw new ArgumentNullException(nameof(bottom));
        _back = back ?? throw new ArgumentNullException(nameof(back));
        _title = title ?? throw new ArgumentNullException(nameof(title));
        _tabs = tabs;
        _hint = hint ?? throw new ArgumentNullException(nameof(hint));
        _tools = tools ?? throw new ArgumentNullException(nameof(tools));
        _confirm = confirm ?? throw new ArgumentNullException(nameof(confirm));
        var all = new List<UIRect> { back, title, hint, confirm };
        if (tabs is not null) all.Add(tabs);
        all.AddRange(tools);
        _built = all.Select(r => (r, r.AnchoredPosition, r.SizeDelta)).ToArray();
    }

    /// <summary>True while the controls sit in the side bands.</summary>
    public bool Side { get; private set; }

    /// <summary>Lays the bars out for a canvas of <paramref name="canvas"/> units around a square of <paramref name="square"/> units.</summary>
    public void Apply(Vector2 canvas, float square)
    {
        float sideBand = (canvas.X - square) / 2, band = (canvas.Y - square) / 2;
        bool side = sideBand >= MinSideBand && sideBand > band;
        if (side == Side && !side) return;
        Side = side;
        if (!side)
        {
            _top.Stretch();
            _bottom.Stretch();
            foreach (var (r, pos, size) in _built)
            {
                r.AnchoredPosition = pos;
                r.SizeDelta = size;
                r.Transform.LocalScale = Vector3.One;
            }
            return;
        }

        float w = sideBand;
        _top.AnchorMin = Vector2.Zero;
        _top.AnchorMax = new Vector2(0, 1);
        _top.Pivot = new Vector2(0, 0.5f);
        _top.AnchoredPosition = Vector2.Zero;
        _top.SizeDelta = new Vector2(w, 0);
        _bottom.AnchorMin = new Vector2(1, 0);
        _bottom.AnchorMax = Vector2.One;
        _bottom.Pivot = new Vector2(1, 0.5f);
        _bottom.AnchoredPosition = Vector2.Zero;
        _bottom.SizeDelta = new Vector2(w, 0);

        _title.AnchoredPosition = new Vector2(0, -300);
        _title.SizeDelta = new Vector2(w - 40, 130);
        if (_tabs is not null)
        {
            _tabs.AnchoredPosition = new Vector2(0, -460);
            float k = Math.Min(1f, (w - 40) / _tabs.SizeDelta.X);
            _tabs.Transform.LocalScale = new Vector3(k, k, 1);
        }
        float gap = Math.Min(110f, (w - 40) / 4);
        (float X, float Y)[] grid = [(-gap, 520), (gap, 520), (-gap, 340), (gap, 340)];
        for (int i = 0; i < _tools.Length && i < grid.Length; i++) _tools[i].AnchoredPosition = new Vector2(grid[i].X, grid[i].Y);
        _hint.AnchoredPosition = new Vector2(0, 680);
        _hint.SizeDelta = new Vector2(w - 40, 110);
        _confirm.SizeDelta = new Vector2(Math.Min(640, w - 40), 140);
        _confirm.AnchoredPosition = new Vector2(0, 160);
    }
}
