using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// The framing controls in two bars: above and below the face square on a tall window, in the bands
/// left and right of it on a wide one (a full-screen desktop), in one row each above and below it
/// when the window is too short for the tall layout, and in the square's corners when no band has
/// room, so they keep off the face, its label and its lettering.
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

    /// <summary>Narrowest confirm (layout units) that still shows its tick beside the words.</summary>
    public const float NarrowConfirm = 440f;

    private const float ToolSize = 136f, ToolGap = 24f, ConfirmGap = 40f, HintHeight = 56f, EdgeGap = 12f;

    private readonly UIRect _top, _bottom, _back, _title, _hint, _confirm;
    private readonly UIRect? _tabs;
    private readonly UIRect[] _tools;
    private readonly (UIRect Rect, Vector2 Position, Vector2 Size)[] _built;
    private bool _applied;
    private readonly UIRect? _confirmLabel;
    private readonly SceneObject? _confirmIcon;
    private readonly Vector2 _labelPosition, _labelSize;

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
        _confirmIcon = confirm.Object.Find("Face/Icon");
        _confirmLabel = confirm.Object.GetComponentInChildren<UIText>(includeInactive: true)?.Rect;
        if (_confirmLabel is not null) (_labelPosition, _labelSize) = (_confirmLabel.AnchoredPosition, _confirmLabel.SizeDelta);
    }

    /// <summary>True while the controls sit in the side bands.</summary>
    public bool Side { get; private set; }

    /// <summary>True while the controls sit in one row above and one below the square (a short window).</summary>
    public bool Short { get; private set; }

    /// <summary>
    /// True while the controls sit in the corners of a near-square window, where the mask leaves the
    /// square free: neither the bands above and below nor those beside it have room for them.
    /// </summary>
    public bool Corners { get; private set; }

    /// <summary>Share of the square's width, from its left edge, that the bottom lettering leaves free.</summary>
    public const float LetteringInset = 0.15f;

    /// <summary>Share of the square's width, from its right edge, that the kind label at the top leaves free.</summary>
    public const float LabelInset = 0.38f;

    /// <summary>Lays the bars out for a canvas of <paramref name="canvas"/> units around a square of <paramref name="square"/> units.</summary>
    public void Apply(Vector2 canvas, float square)
    {
        float sideBand = (canvas.X - square) / 2, band = MathF.Max(0, (canvas.Y - square) / 2);
        bool side = sideBand >= MinSideBand && sideBand > band;
        bool corners = !side && band < RowHeight * MinRowScale + 2 * EdgeGap;
        bool shortRows = !side && !corners && band < TallBand;
        if (!side && !shortRows && !corners && _applied && !Side && !Short && !Corners) return;
        _applied = true;
        Side = side;
        Short = shortRows;
        Corners = corners;

        Restore();
        if (side) ApplySide(canvas, square, sideBand);
        else if (shortRows) ApplyShort(canvas, band);
        else if (corners) ApplyCorners(canvas, square, sideBand);
        if (!shortRows && !corners)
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
        _confirmIcon?.SetActive(true);
        if (_confirmLabel is not null) (_confirmLabel.AnchoredPosition, _confirmLabel.SizeDelta) = (_labelPosition, _labelSize);
    }

    /// <summary>
    /// Narrows confirm, its label with it; too narrow for the tick and the words, the tick gives way.
    /// </summary>
    private void ConfirmWidth(float width)
    {
        float built = _confirm.SizeDelta.X;
        _confirm.SizeDelta = new Vector2(width, _confirm.SizeDelta.Y);
        if (_confirmLabel is null) return;
        bool tick = width >= NarrowConfirm;
        _confirmIcon?.SetActive(tick);
        // Without the tick the words may take two lines of the button's height rather than shrink.
        _confirmLabel.SizeDelta = tick ? new Vector2(_labelSize.X - (built - width), _labelSize.Y)
            : new Vector2(width - 40, Math.Max(_labelSize.Y, _confirm.SizeDelta.Y - 16));
        _confirmLabel.AnchoredPosition = tick ? _labelPosition : new Vector2(0, _labelPosition.Y);
    }

    /// <summary>Width (layout units) a side band's column is drawn for at its built size; wider bands draw it larger.</summary>
    public const float SideColumn = 470f;

    /// <summary>Largest scale the side columns grow to on a wide band.</summary>
    public const float MaxSideScale = 1.6f;

    /// <summary>The hint (and the framing warnings in its place) is drawn this much larger than the rest of the side column.</summary>
    public const float SideHintBoost = 1.5f;

    /// <summary>Band (layout units) above the square from which the face tabs sit there, over the square, instead of in the side band.</summary>
    public const float TabsOnTopBand = 134f;

    /// <summary>Scale of the side columns in a band <paramref name="w"/> layout units wide: never below the built size.</summary>
    public static float SideScale(float w) => Math.Clamp((w - 2 * Theme.Margin) / SideColumn, 1f, MaxSideScale);

    /// <summary>
    /// Left band: back, the title and the face tabs (over the square when the band above it has room); right band: the
    /// hint, the tools two by two and confirm, from the bottom up. Both grow with the band, text never below its built size.
    /// </summary>
    private void ApplySide(Vector2 canvas, float square, float w)
    {
        float k = SideScale(w);
        var scale = new Vector3(k, k, 1);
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

        float kb = Math.Min(k, 1.3f);
        _back.Transform.LocalScale = new Vector3(kb, kb, 1);
        _back.AnchoredPosition = new Vector2(Theme.Margin + 65 * kb, -Theme.Margin - 75 * kb);
        _title.AnchoredPosition = new Vector2(0, -Theme.Margin - 150 * kb - 40 - 65 * k);
        _title.SizeDelta = new Vector2((w - 40) / k, 130);
        _title.Transform.LocalScale = scale;
        if (_tabs is not null)
        {
            float topBand = (canvas.Y - square) / 2;
            float tabsWidth = _tabs.SizeDelta.X;
            if (topBand >= TabsOnTopBand)
            {
                // Over the square, centred on the window: the band above it is the widest free room.
                float kt = Math.Min(k, Math.Min((topBand - 2 * EdgeGap) / _tabs.SizeDelta.Y, (square - 2 * EdgeGap) / tabsWidth));
                _tabs.Transform.LocalScale = new Vector3(kt, kt, 1);
                _tabs.AnchoredPosition = new Vector2(canvas.X / 2 - w / 2, -topBand / 2);
            }
            else
            {
                // A line of text in the tabs' place (the quick face's name) narrows its box; real tabs shrink to the band.
                bool text = _tabs.Object.GetComponent<UIText>() is not null;
                if (text) _tabs.SizeDelta = new Vector2((w - 40) / k, _tabs.SizeDelta.Y);
                float kt = text ? k : Math.Min(k, (w - 2 * EdgeGap) / tabsWidth);
                _tabs.Transform.LocalScale = new Vector3(kt, kt, 1);
                _tabs.AnchoredPosition = new Vector2(0, _title.AnchoredPosition.Y - 65 * k - 40 - 55 * kt);
            }
        }

        // From the bottom up: confirm, two rows of two tools, the hint.
        float confirmY = Theme.Margin + 70 * k;
        float row2 = confirmY + 70 * k + 50 + ToolSize / 2 * k;
        float row1 = row2 + (ToolSize + 30) * k;
        float cell = Math.Min(ToolSize * k, (w - 40 - ToolGap * k) / 2);
        float gap = (cell + ToolGap * k) / 2;
        (float X, float Y)[] grid = [(-gap, row1), (gap, row1), (-gap, row2), (gap, row2)];
        for (int i = 0; i < _tools.Length && i < grid.Length; i++)
        {
            _tools[i].AnchoredPosition = new Vector2(grid[i].X, grid[i].Y);
            _tools[i].Transform.LocalScale = new Vector3(cell / ToolSize, cell / ToolSize, 1);
        }
        float kh = k * SideHintBoost;
        const float hintLines = 200;
        _hint.SizeDelta = new Vector2((w - 40) / kh, hintLines);
        _hint.Transform.LocalScale = new Vector3(kh, kh, 1);
        _hint.AnchoredPosition = new Vector2(0, row1 + ToolSize / 2 * k + 30 + hintLines / 2 * kh);
        ConfirmWidth(Math.Min(_confirm.SizeDelta.X, (w - 2 * Theme.Margin) / k));
        _confirm.Transform.LocalScale = scale;
        _confirm.AnchoredPosition = new Vector2(0, confirmY);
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
        float group = row + HintHeight;
        bool hint = band >= group + EdgeGap;
        float rowBottom = hint ? (band - group) / 2 : mid - row / 2;
        float rowMid = rowBottom + row / 2;
        _hint.Object.SetActive(hint);
        if (hint)
        {
            _hint.AnchoredPosition = new Vector2(0, rowBottom + row);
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
        ConfirmWidth(confirmWidth);
        _confirm.AnchoredPosition = new Vector2(x + (tools + ConfirmGap + confirmWidth / 2) * k, rowMid);
        _confirm.Transform.LocalScale = scale;
    }

    /// <summary>
    /// Back at the top left, the face tabs (or the title) at the top right beside the kind label, the
    /// tools two by two at the bottom left and confirm at the bottom right, both beside the lettering.
    /// </summary>
    private void ApplyCorners(Vector2 canvas, float square, float sideBand)
    {
        float half = canvas.X / 2, top = EdgeGap + 65;
        _back.AnchoredPosition = new Vector2(Theme.Margin + 65, -top);

        float topZone = sideBand + LabelInset * square - Theme.Margin - 20;
        bool tabs = _tabs is not null && _tabs.Object.ActiveSelf;
        _title.Object.SetActive(!tabs);
        _title.SizeDelta = new Vector2(Math.Max(100, topZone), 130);
        _title.AnchoredPosition = new Vector2(half - Theme.Margin - _title.SizeDelta.X / 2, -top);
        if (_tabs is not null)
        {
            float kt = Math.Min(1f, topZone / _tabs.SizeDelta.X);
            _tabs.Transform.LocalScale = new Vector3(kt, kt, 1);
            _tabs.AnchoredPosition = new Vector2(half - Theme.Margin - _tabs.SizeDelta.X * kt / 2, -top);
        }
        _hint.Object.SetActive(false);

        float corner = Math.Max(120, sideBand + LetteringInset * square - Theme.Margin);
        float k = Math.Clamp(corner / (2 * ToolSize + ToolGap), MinRowScale, 1f);
        float cell = ToolSize * k, gap = ToolGap * k;
        for (int i = 0; i < _tools.Length; i++)
        {
            int col = i % 2, row = 1 - i / 2;
            _tools[i].AnchoredPosition = new Vector2(-half + Theme.Margin + cell / 2 + col * (cell + gap), EdgeGap + cell / 2 + row * (cell + gap));
            _tools[i].Transform.LocalScale = new Vector3(k, k, 1);
        }
        ConfirmWidth(Math.Min(_confirm.SizeDelta.X, corner / k));
        _confirm.Transform.LocalScale = new Vector3(k, k, 1);
        _confirm.AnchoredPosition = new Vector2(half - Theme.Margin - _confirm.SizeDelta.X * k / 2, EdgeGap + cell / 2);
    }
}
