/*
 * Turns the UI controls of one frame into quads and text calls in raylib's render batch. Collect
 * must run first: it fills the draw list and picks the index to start from, which Draw then walks
 * in order and empties. Pictures go through DrawImage, which builds a Frame from the control's
 * transform and hands the outline points to FillShape and DrawRing, while texts go through Layout
 * and Line. The point and normal lists are scratch space shared by these steps, so drawing cannot
 * be re-entered or run on two threads.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Draws the UI over the 3D view through raylib's batch: pictures (stretched or fitted sprites, shapes with
/// soft one-pixel edges, gradients, outlines) and texts, turned and scaled as their rectangles are.
/// Our screen has y up from the bottom; raylib's 2D space has y down, so every point goes through y' = height − y.
/// </summary>
internal sealed class UiRenderer
{
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    /// <summary>
    /// Scratch outline of the shape being drawn, in pixels of the picture; _normals runs parallel
    /// to it, index for index, and both are refilled together.
    /// </summary>
    private readonly List<Vector2> _points = new();
    private readonly List<Vector2> _normals = new();
    /// <summary>
    /// Keyed weakly by control, so a cached layout does not keep a removed text alive and goes when
    /// the control is collected.
    /// </summary>
    private readonly ConditionalWeakTable<UIText, TextBlock> _layouts = new();
    /// <summary>
    /// Keyed by object name, so controls that share a name also share one error report.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _screenHeight;
    private uint _white;

    public UiRenderer(TextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>
    /// The last layout of one text: the inputs it was made from, which serve as the cache key, and
    /// the result in Lines and Px. Px is the size actually used and can differ from RequestedPx.
    /// </summary>
    private sealed class TextBlock
    {
        public string Text = "", Font = "";
        public float RequestedPx, Width, Height;
        public bool Wrap, Shrink;
        public List<string> Lines = new();
        public float Px;
    }

    /// <summary>A corner of a picture: where it lands on screen, its texture coordinate and colour.</summary>
    private readonly record struct Vert(Vector2 Pos, Vector2 Uv, Color Color);

    /// <summary>Maps the picture's own pixels (y up, origin at its bottom-left) to raylib screen space.</summary>
    private readonly struct Frame
    {
        /// <summary>
        /// Ex and Ey are the picture's whole bottom and left edges as screen vectors, so they carry
        /// its turn and scale, and Size is their length in pixels.
        /// </summary>
        public readonly Vector2 Origin, Ex, Ey, Size;
        public readonly Vector4 UvRect;
        public readonly ColorF Top, Bottom;
        public readonly int ScreenHeight;

        public Frame(Vector2 origin, Vector2 ex, Vector2 ey, Vector4 uvRect, ColorF top, ColorF bottom, int screenHeight)
        {
            Origin = origin;
            Ex = ex;
            Ey = ey;
            Size = new Vector2(ex.Length(), ey.Length());
            UvRect = uvRect;
            Top = top;
            Bottom = bottom;
            ScreenHeight = screenHeight;
        }

        public Vert At(Vector2 p, float alpha = 1f)
        {
            // With Size 200 × 100, p = (50, 100) gives u = (0.25, 1): a quarter along the bottom
            // edge, all the way up, in the Top colour. Points half a pixel outside are allowed:
            // position and texture coordinate run on past the edge, only the colour blend is
            // clamped.
            var u = new Vector2(Size.X > 0 ? p.X / Size.X : 0, Size.Y > 0 ? p.Y / Size.Y : 0);
            var s = Origin + Ex * u.X + Ey * u.Y;
            var c = ColorF.Lerp(Bottom, Top, Math.Clamp(u.Y, 0, 1));
            return new Vert(new Vector2(s.X, ScreenHeight - s.Y),
                new Vector2(UvRect.X + u.X * UvRect.Z, UvRect.Y + u.Y * UvRect.W),
                ToRaylib(c, alpha));
        }
    }

    private readonly List<UIGraphic> _drawList = new();
    /// <summary>
    /// Index of the first control worth drawing; 0 unless Collect found a covering picture.
    /// </summary>
    private int _drawFrom;

    /// <summary>
    /// Gathers this frame's UI in draw order and says whether one solid picture covers the whole screen: what is
    /// drawn before it (the 3D view, the UI under it) cannot be seen and is left out.
    /// </summary>
    public bool Collect(Game game, int screenWidth, int screenHeight)
    {
        game.EventSystem.GraphicsInDrawOrder(_drawList);
        _drawFrom = 0;
        // Searched from the topmost control down, so the hit is the last covering picture and the
        // most is skipped.
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is UIImage img && ScreenLook.CoversScreen(img, screenWidth, screenHeight))
            {
                _drawFrom = i;
                return true;
            }
        }
        return false;
    }

    /// <summary>Draws the UI gathered by <see cref="Collect"/>.</summary>
    public void Draw(Game game, int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        _white = Rlgl.GetTextureIdDefault();
        // Flushes what is already queued, since the state changes below act at once and would
        // otherwise apply to those earlier vertices too.
        Rlgl.DrawRenderBatchActive();
        // A mirrored rectangle reverses the winding of its quads, and culling would drop them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = _drawFrom; i < _drawList.Count; i++)
        {
            var g = _drawList[i];
            try
            {
                switch (g)
                {
                    case UIImage img: DrawImage(img); break;
                    case UIText text: DrawText(text, game); break;
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                // A broken control must not take the frame down; say so once per control.
                if (_reported.Add(g.Object.Name)) game.Log.Error($"UI '{g.Object.Name}' could not be drawn: {e.Message}");
            }
        }
        // Held only for this frame: the controls of a scene left behind must be free to go.
        _drawList.Clear();
        // The queued quads must be drawn while culling is still off, so this flush comes before it
        // is turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _ = screenWidth;
    }

    /// <summary>
    /// Clamping first keeps the byte cast in range, and adding 0.5 rounds to nearest: 0.5 becomes
    /// 127.5 + 0.5 = 128, and 1 becomes 255.5, cut to 255.
    /// </summary>
    internal static Color ToRaylib(ColorF c, float alpha = 1f) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));

    private void DrawImage(UIImage img)
    {
        var rect = img.Rect;
        if (rect is null) return;
        var buttonTint = img.Object.GetComponentInParent<UIButton>()?.CurrentTint ?? ColorF.White;
        var top = img.Color * buttonTint;
        var bottom = img.GradientBottom is { } gb ? gb * buttonTint : top;
        // An alpha of 0.002 is about half an 8-bit step (0.002 × 255 = 0.51), so anything fainter
        // would round to nothing on screen.
        bool fill = top.A > 0.002f || bottom.A > 0.002f;
        var outlineColor = img.OutlineColor * buttonTint;
        bool outline = img.OutlineWidth > 0 && outlineColor.A > 0.002f;
        if (!fill && !outline) return;

        var r = rect.LocalRect;
        var sprite = img.Sprite;
        if (sprite is not null && img.PreserveAspect && sprite.Rect.Height > 0 && r.Height > 0)
        {
            // Fits the sprite inside the rectangle and centres it. A 200 × 100 sprite in a 100 ×
            // 100 rectangle has sa = 2 and ra = 1, so it becomes 100 × 50, moved up by 25. The
            // outline follows this fitted rectangle too.
            float sa = sprite.Rect.Width / sprite.Rect.Height, ra = r.Width / r.Height;
            r = sa > ra
                ? new RectF(r.X, r.Y + (r.Height - r.Width / sa) / 2, r.Width, r.Width / sa)
                : new RectF(r.X + (r.Width - r.Height * sa) / 2, r.Y, r.Height * sa, r.Height);
        }
        var m = rect.ScreenMatrix;
        // The transform is affine, so three corners fix the whole picture. An edge shorter than a
        // thousandth of a pixel ends the drawing below.
        var c0 = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var ex = Vector2.Transform(new Vector2(r.XMax, r.Y), m) - c0;
        var ey = Vector2.Transform(new Vector2(r.X, r.YMax), m) - c0;
        if (ex.LengthSquared() < 1e-6f || ey.LengthSquared() < 1e-6f) return;

        // Without a sprite the white texture lets the vertex colour through unchanged.
        uint tex = _white;
        var uv = new Vector4(0, 0, 1, 1);
        if (sprite is not null)
        {
            tex = _textures.GetTextureId(sprite.Texture);
            float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
            uv = new Vector4(sprite.Rect.X / tw, sprite.Rect.Y / th, sprite.Rect.Width / tw, sprite.Rect.Height / th);
        }
        var frame = new Frame(c0, ex, ey, uv, top, bottom, _screenHeight);
        var size = frame.Size;
        // Corner radius and outline width are multiplied by the canvas scale to match size, which
        // is already in screen pixels.
        float scale = rect.Canvas?.ScaleFactor ?? 1f;

        if (fill)
        {
            if (img.Shape == ImageShape.Rectangle || (img.Shape == ImageShape.RoundedRectangle && img.CornerRadius * scale < 0.5f))
            {
                // Plain rectangles keep hard edges, pixel for pixel.
                Quad(tex, frame.At(Vector2.Zero), frame.At(new Vector2(size.X, 0)), frame.At(size), frame.At(new Vector2(0, size.Y)));
            }
            else
            {
                ShapeOutline.Build(img.Shape, size, img.CornerRadius * scale, _points);
                ShapeOutline.Normals(_points, _normals);
                FillShape(tex, frame);
            }
        }
        if (outline)
        {
            // Built again because a plain rectangle's fill leaves the lists holding an earlier
            // picture's outline.
            ShapeOutline.Build(img.Shape, size, img.CornerRadius * scale, _points);
            ShapeOutline.Normals(_points, _normals);
            var ring = new Frame(c0, ex, ey, new Vector4(0, 0, 0, 0), outlineColor, outlineColor, _screenHeight);
            // Capped at half the shorter side so the ring cannot cross itself: a width of 8 on a
            // 100 × 10 picture becomes 5.
            float width = Math.Min(img.OutlineWidth * scale, Math.Min(size.X, size.Y) / 2);
            DrawRing(ring, width);
        }
    }

    /// <summary>A fan from the centre to the outline pulled in by half a pixel, and a half-pixel fringe fading out past it.</summary>
    private void FillShape(uint tex, in Frame f)
    {
        int n = _points.Count;
        if (n < 3) return;
        // Under two pixels across, pulling the edge in would eat most of the shape, so it is drawn
        // hard-edged at full size.
        bool soft = Math.Min(f.Size.X, f.Size.Y) >= 2f;
        float half = soft ? 0.5f : 0f;
        var center = f.At(f.Size / 2);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var pi = _points[i];
            var pj = _points[j];
            var ii = f.At(pi - _normals[i] * half);
            var ij = f.At(pj - _normals[j] * half);
            // The repeated last corner makes a triangle while staying in quad mode. A fan covers
            // the shape properly only if its whole outline can be seen from the centre.
            Quad(tex, center, ii, ij, ij);
            if (soft) Quad(tex, ii, f.At(pi + _normals[i] * half, 0f), f.At(pj + _normals[j] * half, 0f), ij);
        }
    }

    private void DrawRing(Frame f, float width)
    {
        int n = _points.Count;
        if (n < 3 || width <= 0) return;
        // A line thinner than a pixel is drawn one pixel wide but fainter: width 0.4 gives inner =
        // 1 and alpha = 0.4.
        float inner = Math.Max(width, 1f);
        float alpha = Math.Min(width, 1f);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var pi = _points[i];
            var pj = _points[j];
            var ni = _normals[i];
            var nj = _normals[j];
            // Four bands inward from the edge: fade in, solid, solid, fade out, each edge half a pixel soft.
            Vert L(Vector2 p, Vector2 nrm, float d, float a) => f.At(p - nrm * d, a * alpha);
            // For a width of 3 the depths are 3.5, 2.5, 0.5 and -0.5, the last lying outside the
            // shape. At inner = 1 the middle two coincide, so the solid band is skipped.
            var i0 = L(pi, ni, inner + 0.5f, 0); var j0 = L(pj, nj, inner + 0.5f, 0);
            var i1 = L(pi, ni, inner - 0.5f, 1); var j1 = L(pj, nj, inner - 0.5f, 1);
            var i2 = L(pi, ni, 0.5f, 1); var j2 = L(pj, nj, 0.5f, 1);
            var i3 = L(pi, ni, -0.5f, 0); var j3 = L(pj, nj, -0.5f, 0);
            Quad(_white, i0, i1, j1, j0);
            if (inner > 1f) Quad(_white, i1, i2, j2, j1);
            Quad(_white, i2, i3, j3, j2);
        }
    }

    private static void Quad(uint tex, in Vert a, in Vert b, in Vert c, in Vert d)
    {
        // Room for all four corners is made before the quad begins, so a full batch is never
        // flushed halfway through one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Put(a); Put(b); Put(c); Put(d);
        Rlgl.End();
    }

    private static void Put(in Vert v)
    {
        // Colour and texture coordinate are latched by the vertex call, so they have to be set
        // before it.
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Pos.X, v.Pos.Y);
    }

    // ---- text ------------------------------------------------------------------------------

    private void DrawText(UIText t, Game game)
    {
        var rect = t.Rect;
        if (rect is null || string.IsNullOrEmpty(t.Text) || t.Color.A <= 0.002f) return;
        var lr = rect.LocalRect;
        if (lr.Width <= 0 || lr.Height <= 0) return;
        var m = rect.ScreenMatrix;
        var c0 = Vector2.Transform(new Vector2(lr.X, lr.Y), m);
        var ex = Vector2.Transform(new Vector2(lr.XMax, lr.Y), m) - c0;
        var ey = Vector2.Transform(new Vector2(lr.X, lr.YMax), m) - c0;
        float w = ex.Length(), h = ey.Length();
        if (w < 1 || h < 1) return;
        // Scales the font size by the rectangle's vertical scale: size 20 in a rectangle 50 high
        // that covers 75 pixels asks for 30.
        float requested = t.FontSize * (h / lr.Height);
        if (requested < 0.5f) return;

        var block = Layout(t, game, requested, w, h);
        float px = block.Px;
        var face = _fonts.Get(t.Font, px, game.AssetsFolder, game.Log);
        float spacing = face.Spacing(px);
        float lineHeight = px;
        float blockHeight = block.Lines.Count * lineHeight;
        int align = (int)t.Alignment;
        // Alignment is read as a 3 × 3 grid, row by row from the top left: value 5 gives row 1,
        // column 2, which is middle right.
        int row = align / 3, col = align % 3;
        float top = row switch { 0 => 0, 1 => (h - blockHeight) / 2, _ => h - blockHeight };

        // The rectangle's top-left corner in raylib space, and its turn (y down: clockwise is positive).
        var topLeft = c0 + ey;
        var origin = new Vector2(topLeft.X, _screenHeight - topLeft.Y);
        // The sign flips with the y axis: text turned a quarter counter-clockwise has ex pointing
        // up, Atan2 gives 90, and raylib gets -90.
        float degrees = -MathF.Atan2(ex.Y, ex.X) * 180f / MathF.PI;
        bool upright = MathF.Abs(degrees) < 0.01f;
        // Labels dim with their button, like its face and icon.
        var buttonTint = t.Object.GetComponentInParent<UIButton>()?.CurrentTint ?? ColorF.White;
        var color = ToRaylib(t.Color * buttonTint);
        Color? shadow = t.ShadowColor is { } sc && sc.A > 0.002f ? ToRaylib(sc * buttonTint) : null;
        float shadowOffset = Math.Max(1f, px * 0.05f);

        for (int i = 0; i < block.Lines.Count; i++)
        {
            var line = block.Lines[i];
            // Blank lines draw nothing but keep their height, because ly is counted from the
            // index.
            if (line.Length == 0) continue;
            float lw = face.Measure(line, px);
            float lx = col switch { 0 => 0, 1 => (w - lw) / 2, _ => w - lw };
            float ly = top + i * lineHeight;
            // Drawn before the line itself so that the text lies over its shadow.
            if (shadow is { } s) Line(face, line, origin, lx + shadowOffset, ly + shadowOffset, degrees, upright, px, spacing, s);
            Line(face, line, origin, lx, ly, degrees, upright, px, spacing, color);
        }
    }

    private static void Line(FontFace face, string line, Vector2 origin, float lx, float ly, float degrees, bool upright,
        float px, float spacing, Color color)
    {
        if (upright)
        {
            // Whole pixels keep glyph edges sharp.
            var at = new Vector2(MathF.Round(origin.X + lx), MathF.Round(origin.Y + ly));
            Rl.DrawTextPro(face.Font, line, at, Vector2.Zero, 0, px, spacing, color);
        }
        else
        {
            // DrawTextPro turns the text about the given pivot, so the negated offset makes the
            // line swing around the rectangle's top-left corner, and all lines turn as one block.
            Rl.DrawTextPro(face.Font, line, origin, new Vector2(-lx, -ly), degrees, px, spacing, color);
        }
    }

    private TextBlock Layout(UIText t, Game game, float requested, float w, float h)
    {
        var block = _layouts.GetOrCreateValue(t);
        // A fresh block has no lines and so is always laid out. Sizes are compared exactly, so a
        // text whose scale is animated is laid out anew each time they change.
        if (block.Lines.Count > 0 && block.Text == t.Text && block.Font == t.Font && block.RequestedPx == requested
            && block.Width == w && block.Height == h && block.Wrap == t.WordWrap && block.Shrink == t.ShrinkToFit)
            return block;
        var (lines, px) = TextLayout.Fit(t.Text, requested, w, h, t.WordWrap, t.ShrinkToFit,
            (s, size) => _fonts.Get(t.Font, size, game.AssetsFolder, game.Log).Measure(s, size));
        // The key is stored only after Fit has returned; if it throws, the old key still matches
        // the old lines. Any new input to Fit must be added both here and to the comparison above.
        block.Text = t.Text;
        block.Font = t.Font;
        block.RequestedPx = requested;
        block.Width = w;
        block.Height = h;
        block.Wrap = t.WordWrap;
        block.Shrink = t.ShrinkToFit;
        block.Lines = lines;
        block.Px = px;
        return block;
    }
}
