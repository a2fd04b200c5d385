/*
 * Paints each cloth pattern with a Painter and keeps the finished texture in a cache, so equal
 * arguments give back the same texture. Each public method builds a text key and hands Get a
 * drawing function that runs only when the key is absent. Within it the ground colour comes first
 * and the shapes are layered over it in order. Sizes are in picture pixels, and patterns whose
 * shapes cross the edges turn Tiling on so that they continue on the opposite side.
 */
using System.Collections.Concurrent;
using Quorvel.App.Content.Caches;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Figures;

/// <summary>Cloth patterns drawn once and shared. Cloth pieces map u round the body and v along it.</summary>
public static class Patterns
{
    private static readonly ConcurrentDictionary<string, Texture2D> Cache = SceneContent.NewCache<Texture2D>();

    /// <summary>
    /// The key needs the pattern's own prefix and every argument that affects the drawing, or two
    /// different cloths would share one texture. Under concurrent calls GetOrAdd may run make more
    /// than once for a key, but every caller receives the one stored result, so make should do
    /// nothing beyond building its texture.
    /// </summary>
    private static Texture2D Get(string key, Func<Texture2D> make) => Cache.GetOrAdd(key, _ => make());

    /// <summary>White dots on a colour (flamenco).</summary>
    public static Texture2D PolkaDots(ColorF cloth, ColorF dot, int across = 10, int down = 5) =>
        Get($"dots-{cloth}-{dot}-{across}-{down}", () =>
        {
            var p = new Painter(256, 128, cloth) { Tiling = true };
            float sx = 256f / across, sy = 128f / down;
            // Odd rows shift by half a cell. With the defaults a cell is 25.6 pixels square, so
            // even rows start at x = 6.4, odd rows at 19.2, and dots have a radius of about 6.1.
            for (int j = 0; j < down; j++)
                for (int i = 0; i < across; i++)
                    p.Circle((i + (j % 2) * 0.5f + 0.25f) * sx, (j + 0.5f) * sy, MathF.Min(sx, sy) * 0.24f, dot);
            return p.ToTexture("polka");
        });

    /// <summary>Tartan checks (lumberjack flannel).</summary>
    public static Texture2D Plaid(ColorF a, ColorF b, ColorF line, int checks = 8) =>
        Get($"plaid-{a}-{b}-{line}-{checks}", () =>
        {
            var p = new Painter(128, 128, a);
            float s = 128f / checks;
            for (int i = 0; i < checks; i++)
            {
                // The bands are translucent so that crossings look darker or richer: on opaque
                // cloth two coats at 0.6 leave 0.84 of b. With 8 checks a check is 16 pixels, the
                // band takes the first 8 and the thin line runs from 11.2 to 12.16.
                var band = b.WithAlpha(0.6f);
                p.Rect(i * s, 0, i * s + s * 0.5f, 128, band);
                p.Rect(0, i * s, 128, i * s + s * 0.5f, band);
                p.Rect(i * s + s * 0.7f, 0, i * s + s * 0.76f, 128, line.WithAlpha(0.8f));
                p.Rect(0, i * s + s * 0.7f, 128, i * s + s * 0.76f, line.WithAlpha(0.8f));
            }
            return p.ToTexture("plaid");
        });

    /// <summary>Bright wax-print: rows of diamonds and circles (South Africa).</summary>
    public static Texture2D Print(ColorF bg, ColorF a, ColorF b, ColorF c) =>
        Get($"print-{bg}-{a}-{b}-{c}", () =>
        {
            var p = new Painter(256, 128, bg) { Tiling = true };
            for (int j = 0; j < 4; j++)
                for (int i = 0; i < 8; i++)
                {
                    // Cells are 32 pixels, with odd rows moved by half a cell. The last odd motif
                    // sits at x = 248, so its bar at 262..265 wraps to 6..9; without Tiling it
                    // would be lost.
                    float cx = i * 32 + (j % 2) * 16 + 8, cy = j * 32 + 16;
                    p.Polygon([new(cx, cy - 13), new(cx + 11, cy), new(cx, cy + 13), new(cx - 11, cy)], j % 2 == 0 ? a : b);
                    p.Circle(cx, cy, 4.5f, c);
                    p.Rect(cx + 14, cy - 14, cx + 17, cy + 14, c.WithAlpha(0.8f));
                }
            return p.ToTexture("print");
        });

    /// <summary>Plain cloth with bands of trim at the bottom and the top of v (hems, cuffs, saree borders).</summary>
    public static Texture2D Bordered(ColorF cloth, ColorF trim, float bottom = 0.12f, float top = 0f, bool motif = true) =>
        Get($"border-{cloth}-{trim}-{bottom}-{top}-{motif}", () =>
        {
            // Tiling stays off because the bottom and top bands differ and must not run into each
            // other.
            var p = new Painter(256, 128, cloth);
            // A zero bottom skips the motifs as well, which would otherwise stand along the bare
            // edge. At 0.12 the band is 15.36 pixels high and the points rise 7 above it; 16 of
            // them, 16 pixels apart, fill the width evenly.
            if (bottom > 0)
            {
                p.Rect(0, 0, 256, bottom * 128, trim);
                if (motif)
                    for (int i = 0; i < 16; i++)
                        p.Polygon([new(i * 16 + 2, bottom * 128), new(i * 16 + 8, bottom * 128 + 7), new(i * 16 + 14, bottom * 128)], trim);
            }
            if (top > 0) p.Rect(0, 128 - top * 128, 256, 128, trim);
            return p.ToTexture("border");
        });

    /// <summary>Small five-petal blossoms scattered on the cloth (kimono, dirndl).</summary>
    public static Texture2D Blossoms(ColorF cloth, ColorF petal, ColorF center) =>
        Get($"blossom-{cloth}-{petal}-{center}", () =>
        {
            var p = new Painter(256, 128, cloth) { Tiling = true };
            // The fixed seed gives the same scatter on each run. Adding, removing or reordering a
            // draw from rng moves the blossoms that follow.
            var rng = new Random(7);
            for (int k = 0; k < 22; k++)
            {
                // r is 5 to 8, and petals reach 1.62 times r from the centre, up to about 13
                // pixels, so blossoms near an edge rely on wrapping.
                float cx = rng.Next(256), cy = rng.Next(128), r = 5 + rng.Next(4);
                for (int i = 0; i < 5; i++)
                {
                    // Adding k, in radians, turns each blossom differently from the one before.
                    float a = i * MathF.Tau / 5 + k;
                    p.Circle(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, r * 0.62f, petal);
                }
                p.Circle(cx, cy, r * 0.4f, center);
            }
            return p.ToTexture("blossom");
        });

    /// <summary>Glitter: a base with scattered bright specks (disco).</summary>
    public static Texture2D Sparkle(ColorF cloth, ColorF glint) =>
        Get($"sparkle-{cloth}-{glint}", () =>
        {
            var p = new Painter(128, 128, cloth) { Tiling = true };
            var rng = new Random(3);
            for (int k = 0; k < 160; k++)
            {
                float x = rng.Next(128), y = rng.Next(128);
                // Arguments are evaluated left to right, so the first draw sets the radius (1.2 to
                // 2.5) and the second the alpha (0.55 to 1).
                p.Circle(x, y, 1.2f + (float)rng.NextDouble() * 1.3f, glint.WithAlpha(0.55f + 0.45f * (float)rng.NextDouble()));
            }
            return p.ToTexture("sparkle");
        });

    /// <summary>Vertical stripes (Brazil, Russia trims).</summary>
    public static Texture2D Stripes(ColorF a, ColorF b, int count = 12, bool horizontal = false) =>
        Get($"stripes-{a}-{b}-{count}-{horizontal}", () =>
        {
            var p = new Painter(128, 128, a);
            float s = 128f / count;
            // Only even-numbered stripes are painted; the cloth shows between them. Use an even
            // count if the picture repeats: with 5, stripes 0 and 4 are both b and would meet at
            // the edge.
            for (int i = 0; i < count; i += 2)
            {
                if (horizontal) p.Rect(0, i * s, 128, (i + 1) * s, b);
                else p.Rect(i * s, 0, (i + 1) * s, 128, b);
            }
            return p.ToTexture("stripes");
        });

    /// <summary>Gold scrolls on red (qipao, sarafan).</summary>
    public static Texture2D Brocade(ColorF cloth, ColorF gold) =>
        Get($"brocade-{cloth}-{gold}", () =>
        {
            var p = new Painter(256, 128, cloth) { Tiling = true };
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 6; i++)
                {
                    float cx = i * 43f + (j % 2) * 21f + 10, cy = j * 43f + 20;
                    p.Circle(cx, cy, 9, gold.WithAlpha(0.9f));
                    // A smaller disc of cloth colour turns the gold disc into a ring 3 pixels
                    // wide, so it must come after that disc and before the central dot.
                    p.Circle(cx, cy, 6, cloth);
                    p.Circle(cx, cy, 2.5f, gold);
                    p.Line(cx + 9, cy, cx + 17, cy + 7, 2.2f, gold.WithAlpha(0.85f));
                    p.Line(cx - 9, cy, cx - 17, cy - 7, 2.2f, gold.WithAlpha(0.85f));
                }
            return p.ToTexture("brocade");
        });

    /// <summary>A fan leaf: a colour with a gold edge and a painted flower.</summary>
    public static Texture2D FanLeaf(ColorF leaf, ColorF edge, ColorF flower) =>
        Get($"fan-{leaf}-{edge}-{flower}", () =>
        {
            var p = new Painter(128, 64, leaf);
            // The edge colour fills the top 8 rows solidly and, more faintly, the bottom 10. The
            // flowers span y = 23.5 to 44.5, clear of both bands.
            p.Rect(0, 56, 128, 64, edge);
            p.Rect(0, 0, 128, 10, edge.WithAlpha(0.8f));
            for (int i = 0; i < 3; i++)
            {
                float cx = 34 + i * 30, cy = 34;
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5;
                    p.Circle(cx + MathF.Cos(a) * 6, cy + MathF.Sin(a) * 6, 4.5f, flower);
                }
                p.Circle(cx, cy, 3, edge);
            }
            return p.ToTexture("fanleaf");
        });
}
