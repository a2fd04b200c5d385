/*
 * Turns SVG text into pixels by parsing it as XML, walking the elements recursively onto a Skia
 * canvas and reading the bitmap back in the engine's row order. Draw handles one element: it works
 * out the inherited style, applies the transform, then recurses into a group, draws text, or
 * builds a path and paints it. Gradients are collected before drawing starts, so a shape can refer
 * to one declared later in the text. Typefaces are the only state kept between renders, in a
 * dictionary guarded by a lock; the rest belongs to a single call.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using SkiaSharp;

namespace Quorvel.App.Content.Pictures;

/// <summary>
/// Draws the app's vector art — a small subset of SVG — into textures with Skia: rect, circle, ellipse,
/// line, polygon, polyline, path and text (set in the app's own fonts), groups with transforms,
/// fills, strokes, opacity and linear or radial gradients declared in &lt;defs&gt;.
/// </summary>
public static class VectorArt
{
    /// <summary>
    /// Guards Fonts, since renders may run on several threads at once.
    /// </summary>
    private static readonly object FontGate = new();
    /// <summary>
    /// Holds the typefaces by file name for the life of the process. They are shared between
    /// renders, so a caller must not dispose one.
    /// </summary>
    private static readonly Dictionary<string, SKTypeface> Fonts = new(StringComparer.Ordinal);

    /// <summary>Folder of the app's TTF fonts; fonts fall back to Skia's default when missing.</summary>
    public static string FontsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Renders the SVG text to a texture of the given size (the view box is stretched to it).</summary>
    /// <remarks>Without <paramref name="mipmaps"/> for art never drawn below half its size: it looks the same, and the GPU keeps a third less.</remarks>
    public static Texture2D Render(string svg, int width, int height, bool mipmaps = true)
    {
        // RenderRgba checks the size and parses the text first, so a bad size or malformed XML
        // throws before a texture is made.
        var rgba = RenderRgba(svg, width, height);
        var tex = Texture2D.FromRgba(width, height, rgba, TextureFormat.RGBA32, mipmaps);
        tex.Smooth = true;
        // Only the GPU keeps the drawn pixels; they are drawn again if needed (a GPU copy freed, a software draw).
        tex.DropPixelsAfterUpload(() => MemoryMarshal.Cast<byte, Color32>(RenderRgba(svg, width, height)).ToArray());
        return tex;
    }

    /// <summary>Renders to straight-alpha RGBA bytes, row 0 at the bottom like every texture of the engine.</summary>
    public static byte[] RenderRgba(string svg, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        var doc = XDocument.Parse(svg);
        var root = doc.Root ?? throw new FormatException("empty SVG");
        var (vx, vy, vw, vh) = ViewBox(root, width, height);

        // Skia blends in premultiplied alpha here; the conversion to straight alpha waits until
        // everything is drawn.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Scale comes before Translate so that the offset is counted in view box units. With
            // the view box "10 20 100 50" on 200 × 100 pixels the scale is 2, x = 10 lands on
            // pixel 0 and x = 110 on pixel 200. The two axes scale separately, so another aspect
            // ratio stretches the art.
            canvas.Scale(width / vw, height / vh);
            canvas.Translate(-vx, -vy);
            var ctx = new DrawContext(Gradients(root));
            DrawChildren(canvas, root, Style.Default, ctx);
        }

        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var top = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* p = top)
            {
                // ReadPixels divides the colours by their alpha as it copies, because the target
                // format is unpremultiplied. The array must stay pinned while Skia writes to it
                // through the raw pointer.
                if (!bitmap.PeekPixels().ReadPixels(straight, (IntPtr)p, width * 4, 0, 0))
                    throw new InvalidOperationException("Skia could not read the drawn art back.");
            }
        }
        // Skia's rows run top-down; textures keep row 0 at the bottom.
        var flipped = new byte[top.Length];
        int row = width * 4;
        // Row y moves to row height - 1 - y: with 4 rows, row 0 goes to row 3 and row 1 to row 2.
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(top, y * row, flipped, (height - 1 - y) * row, row);
        return flipped;
    }

    /// <summary>
    /// Takes the viewBox if it has four numbers and a positive size, else the width and height
    /// attributes, else the pixel size. The width and height returned are thus above zero, which
    /// the division in RenderRgba needs.
    /// </summary>
    private static (float x, float y, float w, float h) ViewBox(XElement root, int width, int height)
    {
        var vb = (string?)root.Attribute("viewBox");
        if (vb is not null)
        {
            var n = Numbers(vb);
            if (n.Count == 4 && n[2] > 0 && n[3] > 0) return (n[0], n[1], n[2], n[3]);
        }
        float w = Num(root, "width", width), h = Num(root, "height", height);
        return (0, 0, w > 0 ? w : width, h > 0 ? h : height);
    }

    /// <summary>
    /// Carries what stays the same through one render, so the recursive calls need no static state.
    /// </summary>
    private sealed record DrawContext(Dictionary<string, XElement> Gradients);

    /// <summary>Inherited presentation attributes.</summary>
    private sealed record Style(string Fill, string Stroke, float StrokeWidth, float Opacity, float FillOpacity, float StrokeOpacity,
        SKStrokeCap Cap, SKStrokeJoin Join, SKPathFillType FillRule, string FontFamily, float FontSize, string FontWeight, string Anchor)
    {
        /// <summary>
        /// The starting point for the root's children: black fill, no stroke, 16-unit text. Shapes
        /// that set nothing are drawn with these values.
        /// </summary>
        public static readonly Style Default = new("#000", "none", 1, 1, 1, 1, SKStrokeCap.Butt, SKStrokeJoin.Miter,
            SKPathFillType.Winding, "regular", 16, "normal", "start");
    }

    /// <summary>
    /// Searches the whole tree, not just defs. If two gradients share an id, the later one wins.
    /// </summary>
    private static Dictionary<string, XElement> Gradients(XElement root)
    {
        var map = new Dictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var e in root.Descendants())
            if (e.Name.LocalName is "linearGradient" or "radialGradient" && (string?)e.Attribute("id") is { } id)
                map[id] = e;
        return map;
    }

    /// <summary>
    /// Document order is paint order: a later element covers an earlier one.
    /// </summary>
    private static void DrawChildren(SKCanvas canvas, XElement parent, Style style, DrawContext ctx)
    {
        foreach (var e in parent.Elements()) Draw(canvas, e, style, ctx);
    }

    /// <summary>
    /// The canvas state is saved on entry and restored in the finally block, so a transform reaches
    /// only this element and its children, even on an early return or an exception.
    /// </summary>
    private static void Draw(SKCanvas canvas, XElement e, Style inherited, DrawContext ctx)
    {
        var name = e.Name.LocalName;
        // Gradients are used through the context and the others hold no visible shape, so their
        // children must not be walked as drawings.
        if (name is "defs" or "linearGradient" or "radialGradient" or "title" or "desc") return;
        var style = Inherit(inherited, e);
        int save = canvas.Save();
        try
        {
            if ((string?)e.Attribute("transform") is { } tf) canvas.Concat(ParseTransform(tf));
            if (name is "g" or "svg")
            {
                // A translucent group is drawn at full strength on a layer, which is then blended
                // once. If 0.5 were applied to each shape instead, two overlapping ones would
                // cover 0.75 where they meet, and the overlap would show.
                float groupOpacity = Num(e, "opacity", 1);
                if (groupOpacity < 1)
                {
                    using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(Math.Clamp(groupOpacity, 0, 1) * 255)) };
                    canvas.SaveLayer(layer);
                    DrawChildren(canvas, e, style with { Opacity = 1 }, ctx);
                    canvas.Restore();
                }
                else DrawChildren(canvas, e, style, ctx);
                return;
            }
            if (name == "text") { DrawText(canvas, e, style, ctx); return; }
            // An element name that ShapePath does not know gives null and draws nothing, without
            // an error.
            using var path = ShapePath(e);
            if (path is null) return;
            path.FillType = style.FillRule;
            // Lines and polylines are only stroked, so a fill set on them or inherited has no
            // effect.
            Paint(canvas, path, style, ctx, name is "line" or "polyline");
        }
        finally
        {
            canvas.RestoreToCount(save);
        }
    }

    /// <summary>
    /// Builds the outline in the element's own coordinates; the transform is already on the canvas.
    /// The caller owns the path and disposes it. Null means there is nothing to draw.
    /// </summary>
    private static SKPath? ShapePath(XElement e)
    {
        var p = new SKPath();
        switch (e.Name.LocalName)
        {
            case "rect":
            {
                float x = Num(e, "x", 0), y = Num(e, "y", 0), w = Num(e, "width", 0), h = Num(e, "height", 0);
                // -1 marks a missing radius, so a single given radius serves both axes: ry="5"
                // alone makes rx 5 as well.
                float rx = Num(e, "rx", -1), ry = Num(e, "ry", -1);
                if (rx < 0) rx = ry < 0 ? 0 : ry;
                if (ry < 0) ry = rx;
                var r = new SKRect(x, y, x + w, y + h);
                // Radii are capped at half the side: rx="50" on a rect 20 wide becomes 10, which
                // rounds the whole end.
                if (rx > 0 || ry > 0) p.AddRoundRect(r, Math.Min(rx, w / 2), Math.Min(ry, h / 2));
                else p.AddRect(r);
                return p;
            }
            case "circle":
                p.AddCircle(Num(e, "cx", 0), Num(e, "cy", 0), Num(e, "r", 0));
                return p;
            case "ellipse":
            {
                float cx = Num(e, "cx", 0), cy = Num(e, "cy", 0), rx = Num(e, "rx", 0), ry = Num(e, "ry", 0);
                p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
                return p;
            }
            case "line":
                p.MoveTo(Num(e, "x1", 0), Num(e, "y1", 0));
                p.LineTo(Num(e, "x2", 0), Num(e, "y2", 0));
                return p;
            case "polygon":
            case "polyline":
            {
                var n = Numbers((string?)e.Attribute("points") ?? "");
                // Two points are the least that make a line. Further on, a leftover odd number is
                // ignored: of 5 values, the loop uses the first 4.
                if (n.Count < 4) { p.Dispose(); return null; }
                p.MoveTo(n[0], n[1]);
                for (int i = 2; i + 1 < n.Count; i += 2) p.LineTo(n[i], n[i + 1]);
                if (e.Name.LocalName == "polygon") p.Close();
                return p;
            }
            case "path":
            {
                // The parser creates its own path, so the empty one made above is released first.
                p.Dispose();
                var d = (string?)e.Attribute("d");
                return d is null ? null : SKPath.ParseSvgPathData(d);
            }
            default:
                p.Dispose();
                return null;
        }
    }

    /// <summary>
    /// Fills first and strokes second, so the inner half of the outline lies over the fill. Both
    /// paints take the path's bounds, without the stroke width, as the box for gradients. A null
    /// paint skips only its own pass.
    /// </summary>
    private static void Paint(SKCanvas canvas, SKPath path, Style style, DrawContext ctx, bool strokeOnly)
    {
        var bounds = path.Bounds;
        if (!strokeOnly && style.Fill != "none")
        {
            using var fill = MakePaint(style.Fill, style.Opacity * style.FillOpacity, bounds, ctx);
            if (fill is not null)
            {
                fill.Style = SKPaintStyle.Fill;
                canvas.DrawPath(path, fill);
            }
        }
        if (style.Stroke != "none" && style.StrokeWidth > 0)
        {
            using var stroke = MakePaint(style.Stroke, style.Opacity * style.StrokeOpacity, bounds, ctx);
            if (stroke is not null)
            {
                stroke.Style = SKPaintStyle.Stroke;
                stroke.StrokeWidth = style.StrokeWidth;
                stroke.StrokeCap = style.Cap;
                stroke.StrokeJoin = style.Join;
                canvas.DrawPath(path, stroke);
            }
        }
    }

    private static void DrawText(SKCanvas canvas, XElement e, Style style, DrawContext ctx)
    {
        // Value joins the text of all nested elements, so a tspan is drawn as part of one run in
        // the style of the text element.
        var text = e.Value;
        if (string.IsNullOrEmpty(text)) return;
        // Just two faces exist, regular and bold. Weights 700, 800 and 900 choose bold, and so
        // does the family name "bold"; any other family or weight gives regular.
        bool bold = style.FontWeight is "bold" or "700" or "800" or "900" || style.FontFamily == "bold";
        using var font = new SKFont(Typeface(bold ? "bold" : "regular"), style.FontSize) { Subpixel = true, Edging = SKFontEdging.Antialias };
        float x = Num(e, "x", 0), y = Num(e, "y", 0);
        var align = style.Anchor switch { "middle" => SKTextAlign.Center, "end" => SKTextAlign.Right, _ => SKTextAlign.Left };
        float width = font.MeasureText(text);
        // Approximates the text box for gradients as one font size above the baseline. With a
        // measured width of 80, anchor "middle", x = 100, y = 50 and size 20, it runs from 60 to
        // 140 across and from 30 to 50 down.
        var bounds = new SKRect(
            align == SKTextAlign.Center ? x - width / 2 : align == SKTextAlign.Right ? x - width : x,
            y - style.FontSize, 0, y);
        bounds.Right = bounds.Left + width;
        // Stroke first so an outline frames the letters instead of eating into them.
        if (style.Stroke != "none" && style.StrokeWidth > 0)
        {
            using var stroke = MakePaint(style.Stroke, style.Opacity * style.StrokeOpacity, bounds, ctx);
            if (stroke is not null)
            {
                stroke.Style = SKPaintStyle.Stroke;
                stroke.StrokeWidth = style.StrokeWidth;
                stroke.StrokeJoin = SKStrokeJoin.Round;
                canvas.DrawText(text, x, y, align, font, stroke);
            }
        }
        if (style.Fill != "none")
        {
            using var fill = MakePaint(style.Fill, style.Opacity * style.FillOpacity, bounds, ctx);
            if (fill is not null)
            {
                fill.Style = SKPaintStyle.Fill;
                canvas.DrawText(text, x, y, align, font, fill);
            }
        }
    }

    /// <summary>
    /// The first lookup settles a name for good, and a fallback to the default face is cached too.
    /// FontsFolder must therefore be set before the first text is drawn.
    /// </summary>
    private static SKTypeface Typeface(string name)
    {
        lock (FontGate)
        {
            if (Fonts.TryGetValue(name, out var tf)) return tf;
            var file = Path.Combine(FontsFolder, name + ".ttf");
            tf = (File.Exists(file) ? SKTypeface.FromFile(file) : null) ?? SKTypeface.Default;
            Fonts[name] = tf;
            return tf;
        }
    }

    /// <summary>
    /// Resolves a colour or a url(#id) reference into a paint that the caller disposes. Null, for
    /// an unknown gradient id or an unreadable colour, tells the caller to leave out that fill or
    /// stroke.
    /// </summary>
    private static SKPaint? MakePaint(string spec, float opacity, SKRect bounds, DrawContext ctx)
    {
        var paint = new SKPaint { IsAntialias = true };
        if (spec.StartsWith("url(#", StringComparison.Ordinal))
        {
            // Index 5 is just past "url(#", so "url(#sun)" gives "sun".
            var id = spec[5..spec.IndexOf(')', StringComparison.Ordinal)];
            if (!ctx.Gradients.TryGetValue(id, out var g)) { paint.Dispose(); return null; }
            paint.Shader = GradientShader(g, bounds, ctx);
            // With a shader set, only the alpha of the paint's colour counts, so white at the
            // wanted opacity fades the gradient without tinting it.
            paint.Color = SKColors.White.WithAlpha((byte)(Math.Clamp(opacity, 0, 1) * 255));
            return paint;
        }
        if (!TryColor(spec, out var c)) { paint.Dispose(); return null; }
        // The colour's own alpha and the opacity multiply: #ff000080 at 0.5 gives 128 × 0.5 = 64.
        paint.Color = c.WithAlpha((byte)(c.Alpha * Math.Clamp(opacity, 0, 1)));
        return paint;
    }

    /// <summary>
    /// Builds the shader from the gradient's stops and its geometry, placed either in the shape's
    /// box or in user space.
    /// </summary>
    private static SKShader GradientShader(XElement g, SKRect bounds, DrawContext ctx)
    {
        // A gradient may take its stops from another one (href="#id").
        var stopsFrom = g;
        var href = (string?)g.Attribute("href") ?? (string?)g.Attribute(XName.Get("href", "http://www.w3.org/1999/xlink"));
        // Stops are borrowed only if this gradient has no children, and only one reference is
        // followed. The units and coordinates still come from this gradient.
        if (!g.Elements().Any() && href is { Length: > 1 } && ctx.Gradients.TryGetValue(href[1..], out var other)) stopsFrom = other;
        var colors = new List<SKColor>();
        var offsets = new List<float>();
        foreach (var s in stopsFrom.Elements().Where(x => x.Name.LocalName == "stop"))
        {
            var st = InlineStyle(s);
            string col = st.GetValueOrDefault("stop-color") ?? (string?)s.Attribute("stop-color") ?? "#000";
            float op = ParseFloat(st.GetValueOrDefault("stop-opacity") ?? (string?)s.Attribute("stop-opacity") ?? "1", 1);
            // The result is not checked because TryColor sets black on failure, so a stop with an
            // unreadable colour becomes black and keeps its place.
            TryColor(col, out var c);
            colors.Add(c.WithAlpha((byte)(c.Alpha * Math.Clamp(op, 0, 1))));
            offsets.Add(Fraction((string?)s.Attribute("offset") ?? "0"));
        }
        // The shader gets at least two stops: none turns into solid black, and a single one is
        // repeated to give a solid colour.
        if (colors.Count == 0) { colors.Add(SKColors.Black); offsets.Add(0); }
        if (colors.Count == 1) { colors.Add(colors[0]); offsets.Add(1); }
        bool user = (string?)g.Attribute("gradientUnits") == "userSpaceOnUse";
        // Box units are fractions of the shape's bounds: with a left edge of 20 and a width of
        // 100, 0.5 maps to 70.
        SKPoint Map(float fx, float fy) => user ? new SKPoint(fx, fy) : new SKPoint(bounds.Left + fx * bounds.Width, bounds.Top + fy * bounds.Height);
        if (g.Name.LocalName == "radialGradient")
        {
            float cx = Fraction((string?)g.Attribute("cx") ?? "0.5"), cy = Fraction((string?)g.Attribute("cy") ?? "0.5");
            float r = Fraction((string?)g.Attribute("r") ?? "0.5");
            var center = Map(cx, cy);
            // The larger side sets the radius, so the gradient stays a circle: 0.5 on a 100 × 40
            // shape gives 50. The tiny minimum below keeps a zero radius out of Skia.
            float radius = user ? r : r * Math.Max(bounds.Width, bounds.Height);
            return SKShader.CreateRadialGradient(center, Math.Max(radius, 0.001f), colors.ToArray(), offsets.ToArray(), SKShaderTileMode.Clamp);
        }
        var p1 = Map(Fraction((string?)g.Attribute("x1") ?? "0"), Fraction((string?)g.Attribute("y1") ?? "0"));
        // Without coordinates the gradient runs from left to right, as only x2 defaults to 1.
        var p2 = Map(Fraction((string?)g.Attribute("x2") ?? "1"), Fraction((string?)g.Attribute("y2") ?? "0"));
        return SKShader.CreateLinearGradient(p1, p2, colors.ToArray(), offsets.ToArray(), SKShaderTileMode.Clamp);
    }

    /// <summary>
    /// Works out the element's style from its parent's. The inline style attribute beats the plain
    /// attribute, which beats the inherited value; an unreadable stroke width or font size keeps
    /// the parent's.
    /// </summary>
    private static Style Inherit(Style s, XElement e)
    {
        var inline = InlineStyle(e);
        string? A(string name) => inline.GetValueOrDefault(name) ?? (string?)e.Attribute(name);
        var fill = A("fill") ?? s.Fill;
        var stroke = A("stroke") ?? s.Stroke;
        float sw = A("stroke-width") is { } w ? ParseFloat(w, s.StrokeWidth) : s.StrokeWidth;
        // Group opacity is applied as a layer; on shapes it multiplies into the paint.
        float op = e.Name.LocalName is "g" or "svg" ? s.Opacity : s.Opacity * (A("opacity") is { } o ? ParseFloat(o, 1) : 1);
        // Unlike opacity, these two replace the inherited value. They multiply with opacity only
        // when painting: opacity 0.5 and fill-opacity 0.5 give 0.25, an alpha of 63 on an opaque
        // colour.
        float fop = A("fill-opacity") is { } fo ? ParseFloat(fo, 1) : s.FillOpacity;
        float sop = A("stroke-opacity") is { } so ? ParseFloat(so, 1) : s.StrokeOpacity;
        // A missing or unknown keyword falls to the last arm and keeps the parent's setting; the
        // next two lines do the same.
        var cap = A("stroke-linecap") switch { "round" => SKStrokeCap.Round, "square" => SKStrokeCap.Square, "butt" => SKStrokeCap.Butt, _ => s.Cap };
        var join = A("stroke-linejoin") switch { "round" => SKStrokeJoin.Round, "bevel" => SKStrokeJoin.Bevel, "miter" => SKStrokeJoin.Miter, _ => s.Join };
        var rule = A("fill-rule") switch { "evenodd" => SKPathFillType.EvenOdd, "nonzero" => SKPathFillType.Winding, _ => s.FillRule };
        var family = A("font-family") ?? s.FontFamily;
        float size = A("font-size") is { } fs ? ParseFloat(fs.Replace("px", "", StringComparison.Ordinal), s.FontSize) : s.FontSize;
        var weight = A("font-weight") ?? s.FontWeight;
        var anchor = A("text-anchor") ?? s.Anchor;
        return new Style(fill, stroke, sw, op, fop, sop, cap, join, rule, family, size, weight, anchor);
    }

    /// <summary>
    /// Splits "fill:#fff; stroke-width:2" into name and value pairs. A piece without a name before
    /// its colon is skipped, and a repeated name keeps its last value.
    /// </summary>
    private static Dictionary<string, string> InlineStyle(XElement e)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if ((string?)e.Attribute("style") is not { } css) return map;
        foreach (var decl in css.Split(';'))
        {
            int colon = decl.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0) map[decl[..colon].Trim()] = decl[(colon + 1)..].Trim();
        }
        return map;
    }

    /// <summary>
    /// Reads the functions from left to right into one matrix. An unknown name or too few numbers
    /// counts as no change, and a missing bracket ends the reading with what was gathered so far.
    /// </summary>
    private static SKMatrix ParseTransform(string text)
    {
        var m = SKMatrix.Identity;
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('(', i);
            if (open < 0) break;
            int close = text.IndexOf(')', open);
            if (close < 0) break;
            // Cuts the comma and spaces that may stand between two functions, so that the name
            // matches.
            var fn = text[i..open].Trim().TrimStart(',').Trim();
            var a = Numbers(text[(open + 1)..close]);
            SKMatrix t = fn switch
            {
                "translate" when a.Count >= 1 => SKMatrix.CreateTranslation(a[0], a.Count > 1 ? a[1] : 0),
                "scale" when a.Count >= 1 => SKMatrix.CreateScale(a[0], a.Count > 1 ? a[1] : a[0]),
                "rotate" when a.Count >= 3 => SKMatrix.CreateRotationDegrees(a[0], a[1], a[2]),
                "rotate" when a.Count >= 1 => SKMatrix.CreateRotationDegrees(a[0]),
                "skewX" when a.Count >= 1 => SKMatrix.CreateSkew(MathF.Tan(a[0] * MathF.PI / 180f), 0),
                "skewY" when a.Count >= 1 => SKMatrix.CreateSkew(0, MathF.Tan(a[0] * MathF.PI / 180f)),
                "matrix" when a.Count >= 6 => new SKMatrix(a[0], a[2], a[4], a[1], a[3], a[5], 0, 0, 1),
                _ => SKMatrix.Identity,
            };
            // PreConcat makes the function written last act first, as SVG requires: under
            // "translate(10 0) scale(2)" x = 5 becomes 10, then 20.
            m = m.PreConcat(t);
            i = close + 1;
        }
        return m;
    }

    /// <summary>Reads "#rgb", "#rrggbb", "#rrggbbaa", "white", "black", "none"-less colours.</summary>
    internal static bool TryColor(string text, out SKColor color)
    {
        text = text.Trim();
        switch (text)
        {
            case "white": color = SKColors.White; return true;
            case "black": color = SKColors.Black; return true;
            case "transparent": color = SKColors.Transparent; return true;
        }
        if (text.StartsWith('#'))
        {
            var hex = text[1..];
            // Short colours double each digit: #f80 becomes ff8800, which is 255, 136, 0.
            if (hex.Length == 3) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                // With eight digits alpha comes last, so each channel sits 8 bits higher than in
                // the six-digit form.
                color = hex.Length == 6
                    ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
                    : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
        }
        color = SKColors.Black;
        return false;
    }

    /// <summary>The colour as "#rrggbb" for building art from the palette.</summary>
    public static string Hex(ColorF c)
    {
        // Alpha is dropped, so transparency has to be given through an opacity attribute.
        var b = c.ToColor32();
        return string.Create(CultureInfo.InvariantCulture, $"#{b.R:x2}{b.G:x2}{b.B:x2}");
    }

    private static float Num(XElement e, string name, float fallback) =>
        (string?)e.Attribute(name) is { } s ? ParseFloat(s.Replace("px", "", StringComparison.Ordinal), fallback) : fallback;

    /// <summary>
    /// Turns "50%" into 0.5 and leaves "0.5" as it is; text that is no number gives 0.
    /// </summary>
    private static float Fraction(string s)
    {
        s = s.Trim();
        return s.EndsWith('%') ? ParseFloat(s[..^1], 0) / 100f : ParseFloat(s, 0);
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal mark on machines whose own culture uses a
    /// comma.
    /// </summary>
    private static float ParseFloat(string s, float fallback) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// Parts that are not numbers are left out, so the list can be shorter than the text suggests,
    /// and callers check its count before indexing.
    /// </summary>
    private static List<float> Numbers(string s)
    {
        var list = new List<float>();
        foreach (var part in s.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) list.Add(v);
        return list;
    }
}
