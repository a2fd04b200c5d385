/*
 * Paints 512 by 512 floor textures procedurally and keeps them in a process-wide cache. A public
 * method passes a key and a painting lambda to Get, which runs the lambda when the key is missing;
 * the lambda fills a Painter from back to front and turns it into a texture. Random shades come
 * from generators with fixed or argument-derived seeds, so a floor looks the same on every run.
 * The order of the random draws is therefore part of the picture.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Quorvel.App.Content.Caches;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Stages;

/// <summary>Floor pictures, drawn once and shared; a floor disc maps the whole picture onto its square.</summary>
public static class Floors
{
    private static readonly ConcurrentDictionary<string, Texture2D> Cache = SceneContent.NewCache<Texture2D>();

    /// <summary>
    /// The key alone decides which picture comes back: a later call with the same key but other
    /// colours or counts gets the stored texture. Two threads that miss together may both run make,
    /// but GetOrAdd hands both the one result that was stored.
    /// </summary>
    private static Texture2D Get(string key, Func<Texture2D> make) => Cache.GetOrAdd(key, _ => make());

    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    /// <summary>A light-up disco floor: square tiles in bright colours with dark grout.</summary>
    public static Texture2D DiscoTiles() => Get("disco", () =>
    {
        var p = new Painter(512, 512, C(0x1A1030));
        ColorF[] colors = [C(0xFF3FA4), C(0x3FD0FF), C(0xFFE14A), C(0x8A5BFF), C(0x4AF0A0), C(0xFF7A3F)];
        const int n = 10;
        float s = 512f / n;
        var rng = new Random(7);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var c = colors[rng.Next(colors.Length)];
                // The 3 pixel inset on each side leaves 6 pixels of the dark base between
                // neighbouring tiles, out of a tile pitch of 51.2.
                p.Rect(i * s + 3, j * s + 3, (i + 1) * s - 3, (j + 1) * s - 3, c);
                p.Rect(i * s + 8, j * s + s * 0.55f, (i + 1) * s - 8, (j + 1) * s - 8, ColorF.White.WithAlpha(0.18f));
            }
        return p.ToTexture("floor-disco");
    });

    /// <summary>Square tiles in two colours, offset or plain, with grout lines.</summary>
    public static Texture2D Tiles(string key, ColorF a, ColorF b, ColorF grout, int count, bool checker) => Get("tiles-" + key, () =>
    {
        var p = new Painter(512, 512, grout);
        float s = 512f / count;
        var rng = new Random(count);
        for (int j = 0; j < count; j++)
            for (int i = 0; i < count; i++)
            {
                // The sum i + j changes parity at every step along a row or column, so neighbours
                // differ. Without checker, a tile takes a random blend of a and b instead.
                var c = checker ? ((i + j) % 2 == 0 ? a : b) : ColorF.Lerp(a, b, (float)rng.NextDouble());
                p.Rect(i * s + 2, j * s + 2, (i + 1) * s - 2, (j + 1) * s - 2, c);
            }
        return p.ToTexture("floor-" + key);
    });

    /// <summary>Wooden boards running across the stage, each its own shade, with thin seams.</summary>
    public static Texture2D Boards(string key, ColorF light, ColorF dark, int boards = 14) => Get("boards-" + key, () =>
    {
        var p = new Painter(512, 512, dark);
        float s = 512f / boards;
        var rng = new Random(boards + 3);
        for (int j = 0; j < boards; j++)
        {
            // The blend runs from 0.15 to 0.60 towards dark, so a board stays distinguishable from
            // the seams, which are the dark base showing through.
            var c = ColorF.Lerp(light, dark, 0.15f + 0.45f * (float)rng.NextDouble());
            p.Rect(0, j * s + 1.5f, 512, (j + 1) * s - 1.5f, c);
            for (int k = 0; k < 5; k++)
            {
                // Grain starts in the middle 60% of the board and drifts at most 3 pixels by the
                // far edge. With 14 boards the margin is about 7 pixels, so the line stays on its
                // board.
                float y = j * s + s * (0.2f + 0.6f * (float)rng.NextDouble());
                p.Line(0, y, 512, y + (float)(rng.NextDouble() - 0.5) * 6, 1.2f, dark.WithAlpha(0.25f));
            }
            float cut = (float)rng.NextDouble() * 512;
            p.Rect(cut, j * s, cut + 2, (j + 1) * s, dark);
        }
        return p.ToTexture("floor-" + key);
    });

    /// <summary>The wave mosaic of a seaside promenade, in two colours.</summary>
    public static Texture2D Waves(string key, ColorF a, ColorF b) => Get("waves-" + key, () =>
    {
        var p = new Painter(512, 512, a);
        const float period = 128, amp = 22, band = 30;
        // Odd bands are painted in the ground colour, so the visible waves lie 128 pixels apart.
        // Four whole periods fit the width, which makes the left and right edges match.
        for (int k = -1; k < 10; k++)
        {
            float y0 = k * 64;
            // The box reaches 52 pixels from y0 while the wave needs only 22 + 15 = 37, so the
            // band is not clipped.
            p.Fill(0, y0 - amp - band, 512, y0 + amp + band, (x, y) =>
            {
                float mid = y0 + amp * MathF.Sin(x / period * MathF.Tau);
                return MathF.Abs(y - mid) - band / 2;
            }, k % 2 == 0 ? b : a);
        }
        return p.ToTexture("floor-" + key);
    });

    /// <summary>A round rangoli or mandala: rings of petals in bright colours on a plain ground.</summary>
    public static Texture2D Mandala(string key, ColorF ground, params ColorF[] rings) => Get("mandala-" + key, () =>
    {
        var p = new Painter(512, 512, ground);
        var c = new Vector2(256, 256);
        // Outer rings go first so that inner ones lie over them. At least one colour is required,
        // and radii grow 40, 92, 144, 196, so a fifth ring, at 248, runs off the picture.
        for (int r = rings.Length - 1; r >= 0; r--)
        {
            float rad = 40 + r * 52;
            int petals = 8 + r * 4;
            for (int i = 0; i < petals; i++)
            {
                float a = i * MathF.Tau / petals + r * 0.3f;
                var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                p.Ellipse(at.X, at.Y, 26 - r * 1.5f, 12, rings[r], a);
            }
            // A thin circle 22 pixels inside the petals' centres takes the next ring's colour, the
            // last ring wrapping to the first. For r = 0 its radius is 18, which the centre disc
            // then covers.
            p.Fill(c.X - rad, c.Y - rad, c.X + rad, c.Y + rad, (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), c) - (rad - 22)) - 2.5f,
                rings[(r + 1) % rings.Length]);
        }
        p.Circle(c.X, c.Y, 26, rings[0]);
        return p.ToTexture("floor-" + key);
    });

    /// <summary>A plain ground with soft blotches (earth, snow, grass).</summary>
    public static Texture2D Ground(string key, ColorF a, ColorF b, int blotches = 160) => Get("ground-" + key, () =>
    {
        var p = new Painter(512, 512, a) { Tiling = true };
        var rng = new Random(blotches);
        // Arguments are evaluated left to right, so reordering these draws rearranges the
        // blotches. The count is also the seed, so changing it moves them all.
        for (int i = 0; i < blotches; i++)
            p.Ellipse((float)rng.NextDouble() * 512, (float)rng.NextDouble() * 512, 8 + (float)rng.NextDouble() * 26, 5 + (float)rng.NextDouble() * 12,
                b.WithAlpha(0.25f + 0.35f * (float)rng.NextDouble()), (float)rng.NextDouble() * 3);
        return p.ToTexture("floor-" + key);
    });
}
