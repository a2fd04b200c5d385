using System.Numerics;
using Quorvel.App.Content.Ui;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// The framing controls in two bars: above and below the face square on a tall window, in the bands
/// left and right of it on a wide one (a full-screen desktop), and in one row each above and below it
/// when the window is too short for the tall layout, so they keep off the face and its lettering.
/// </summary>
public sealed class FramingBars
{
    /// <summary>Narrowest side band (layout units) worth moving the controls into.</summary>
    public const float MinSideBand = 300f;

    /// <summary>Band (layout units) the tall layout needs above and below the square.</summary>
    public const float TallBand = 400f;

    /// <summary>Height of a row of the short layout: the tallest control and a little air.</summary>
    public const float RowHeight = 150f;

    /// <summary>Smallest scale the short layout shrinks its rows to before letting them reach into the square.</summary>
    public const float MinRowScale = 0.6f;

    private const float ToolSize = 136f, ToolGap = 24f, ConfirmGap = 40f, HintHeight = 56f, HintGap = 0f, EdgeGap = 12f;

    private readonly UIRect _top, _bottom, _back, _title, _hint, _confirm;
    private readonly UIRect? _tabs;
    private readonly UIRect[] _tools;
    private readonly (UIRect Rect, Vector2 Position, Vector2 Size)[] _built;
    private bool _applied;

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

    /// <summary>True while the controls sit in one row above and one below the square (a short window).</summary>
    public bool Short { get; private set; }

    /// <summary>Lays the bars out for a canvas of <paramref name="canvas"/> units around a square of <paramref name="square"/> units.</summary>
    public void Apply(Vector2 canvas, float square)
    {
        float sideBand = (canvas.X - square) / 2, band = MathF.Max(0, (canvas.Y - square) / 2);
        bool side = sideBand >= MinSideBand && sideBand > band;
        bool shortRows = !side && band < TallBand;
        if (!side && !shortRows && _applied && !Side && !Short) return;
        _applied = true;
        Side = side;
        Short = shortRows;

        Restore();
        if (side) ApplySide(sideBand);
        else if (shortRows) ApplyShort(canvas, band);
        if (!shortRows)
        {
            _title.Object.SetActive(true);
            _hint.Object.SetActive(true);
        }
    }

    private void Restore()
    {
        _top.Stretch();
        _bottom.Stretch();
        foreach (var (r, pos, size) in _built)
        {
            r.AnchoredPosition = pos;
            r.SizeDelta = size;
            r.Transform.LocalScale = Vector3.One;
        }
    }

    private void ApplySide(float w)
    {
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

        _title.AnchoredPosition = new Vector2(0, -290);
        _title.SizeDelta = new Vector2(w - 40, 130);
        if (_tabs is not null)
        {
            _tabs.AnchoredPosition = new Vector2(0, -460);
            float k = Math.Min(1f, (w - 2 * Theme.Margin) / _tabs.SizeDelta.X);
            _tabs.Transform.LocalScale = new Vector3(k, k, 1);
        }
        float gap = Math.Min(110f, (w - 40) / 4);
        (float X, float Y)[] grid = [(-gap, 520), (gap, 520), (-gap, 340), (gap, 340)];
        for (int i = 0; i < _tools.Length && i < grid.Length; i++) _tools[i].AnchoredPosition = new Vector2(grid[i].X, grid[i].Y);
        _hint.AnchoredPosition = new Vector2(0, 610);
        _hint.SizeDelta = new Vector2(w - 40, 110);
        _confirm.SizeDelta = new Vector2(Math.Min(640, w - 40), 140);
        _confirm.AnchoredPosition = new Vector2(0, 160);
    }

    /// <summary>
    /// Top: back and, with two dancers, the face tabs (the tabs name the face, so the title gives way);
    /// bottom: the four tools and confirm side by side, the hint above them when there is room. Rows
    /// shrink to the band down to <see cref="MinRowScale"/>.
    /// </summary>
    private void ApplyShort(Vector2 canvas, float band)
    {
        float k = Math.Clamp((band - 2 * EdgeGap) / RowHeight, MinRowScale, 1f);
        var scale = new Vector3(k, k, 1);
        float row = RowHeight * k;
        float mid = MathF.Max(band / 2, row / 2 + EdgeGap);

        _back.AnchoredPosition = new Vector2(Theme.Margin + 65 * k, -mid);
        _back.Transform.LocalScale = scale;
        bool tabs = _tabs is not null && _tabs.Object.ActiveSelf;
        _title.Object.SetActive(!tabs);
        _title.AnchoredPosition = new Vector2(0, -mid);
        _title.Transform.LocalScale = scale;
        if (_tabs is not null)
        {
            _tabs.AnchoredPosition = new Vector2(0, -mid);
            _tabs.Transform.LocalScale = scale;
        }

        // The hint goes above the row when both fit, the two centred together in the band; otherwise the row alone.
        float group = row + HintGap + HintHeight;
        bool hint = band >= group + EdgeGap;
        float rowBottom = hint ? (band - group) / 2 : mid - row / 2;
        float rowMid = rowBottom + row / 2;
        _hint.Object.SetActive(hint);
        if (hint)
        {
            _hint.AnchoredPosition = new Vector2(0, rowBottom + row + HintGap);
            _hint.SizeDelta = new Vector2(canvas.X - 2 * Theme.Margin, HintHeight);
        }

        float tools = _tools.Length * ToolSize + Math.Max(0, _tools.Length - 1) * ToolGap;
        float confirmWidth = Math.Clamp((canvas.X - 2 * Theme.Margin) / k - tools - ConfirmGap, 360f, 640f);
        float total = (tools + ConfirmGap + confirmWidth) * k;
        float x = -total / 2;
        for (int i = 0; i < _tools.Length; i++)
        {
            _tools[i].AnchoredPosition = new Vector2(x + (ToolSize / 2 + i * (ToolSize + ToolGap)) * k, rowMid);
            _tools[i].Transform.LocalScale = scale;
        }
        _confirm.SizeDelta = new Vector2(confirmWidth, _confirm.SizeDelta.Y);
        _confirm.AnchoredPosition = new Vector2(x + (tools + ConfirmGap + confirmWidth / 2) * k, rowMid);
        _confirm.Transform.LocalScale = scale;
    }
}
