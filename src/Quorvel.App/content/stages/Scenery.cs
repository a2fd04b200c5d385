/*
 * Builds the landmarks and larger scenery, from firs and towers to gates, drums and flags, as
 * vertex-coloured meshes. Each public method hands a key and a building lambda to Props.Get, so
 * results share that cache and later calls with a known key skip the building. Shapes are mostly
 * lathed profiles, boxes and flat polygons, stood on y = 0 and overlapped slightly where parts
 * meet. Where a transform is set for one part, it is reset before parts measured from the mesh's
 * origin.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Stages;

/// <summary>Landmarks and scenery of the countries, vertex-coloured like <see cref="Props"/> and cached with them.</summary>
public static class Scenery
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    /// <summary>A fir: a trunk and stacked cones; <paramref name="snow"/> whitens the top of each cone.</summary>
    public static Mesh Fir(string key, ColorF dark, ColorF light, bool snow = false) => Props.Get("fir-" + key, b =>
    {
        b.Color = C(0x5A3C24);
        b.Lathe([new(0, 0, 0), new(0, 0.09f, 0.09f), new(0.7f, 0.07f, 0.07f), new(0.7f, 0, 0)], 8);
        for (int i = 0; i < 4; i++)
        {
            // Cones climb by 0.55 but are 0.95 to 0.71 tall, so each sinks into the one above: the
            // first spans 0.45 to 1.40 and the second starts at 1.0. The trunk ends at 0.7, inside
            // the first.
            float y0 = 0.45f + i * 0.55f, r = 0.85f - i * 0.17f, h = 0.95f - i * 0.08f;
            var low = i % 2 == 0 ? dark : light;
            // With snow the upper part goes 80% towards white. Without it only the dark cones get
            // a lighter top, since the others already have the light colour.
            var top = snow ? ColorF.Lerp(low, C(0xF4F8FF), 0.8f) : ColorF.Lerp(low, light, 0.6f);
            b.Lathe([new(y0, 0, 0), new(y0, r, r), new(y0 + h * 0.55f, r * 0.45f, r * 0.45f), new(y0 + h, 0, 0)], 12,
                color: (_, v) => v < 0.5f ? low : top);
        }
    });

    /// <summary>A birch: a white trunk with dark marks and a light crown.</summary>
    public static Mesh Birch(string key, ColorF leaves, ColorF leaves2) => Props.Get("birch-" + key, b =>
    {
        // The angle is multiplied by a whole number, so the slanting bark marks meet where the
        // trunk's surface closes. The threshold of 0.75 keeps them narrow.
        b.Lathe([new(0, 0, 0), new(0, 0.07f, 0.07f), new(3.2f, 0.04f, 0.04f), new(3.2f, 0, 0)], 10,
            color: (a, v) => MathF.Sin(v * 40f + a * 2f) > 0.75f ? C(0x2A2A2A) : C(0xEDEBE4));
        // The seed depends on the key's length, so birches with keys of equal length have the same
        // crown shape and differ only in colour.
        var rng = new Random(key.Length + 9);
        for (int i = 0; i < 8; i++)
        {
            b.Color = i % 2 == 0 ? leaves : leaves2;
            var c = new Vector3((float)(rng.NextDouble() - 0.5) * 0.9f, 2.2f + (float)rng.NextDouble() * 1.2f, (float)(rng.NextDouble() - 0.5) * 0.7f);
            b.Ellipsoid(c, new Vector3(0.36f, 0.42f, 0.36f), 10, 8);
        }
    });

    /// <summary>An onion dome on a drum, with a gold spire; <paramref name="a"/> and <paramref name="b2"/> stripe the onion.</summary>
    public static Mesh OnionTower(string key, ColorF drum, ColorF a, ColorF b2, float height = 3f, float width = 0.6f) => Props.Get("onion-" + key, b =>
    {
        float w = width;
        b.Color = drum;
        b.Lathe([new(0, 0, 0), new(0, w * 0.62f, w * 0.62f), new(height, w * 0.55f, w * 0.55f), new(height, 0, 0)], 16);
        b.Color = C(0xF2E6C8);
        b.Lathe([new(height - 0.12f, w * 0.6f, w * 0.6f), new(height, w * 0.64f, w * 0.64f), new(height + 0.05f, 0, 0)], 16);
        float y = height;
        // The onion scales with width alone, while height sets only the drum. For height 3 and
        // width 0.6 it bulges to radius 0.47 at y = 3.21 and closes at 3.87. The whole multiple of
        // the angle makes the four pairs of twisted stripes join at the seam.
        b.Lathe(
        [
            new(y, 0, 0), new(y, w * 0.5f, w * 0.5f), new(y + w * 0.35f, w * 0.78f, w * 0.78f), new(y + w * 0.75f, w * 0.74f, w * 0.74f),
            new(y + w * 1.1f, w * 0.4f, w * 0.4f), new(y + w * 1.35f, w * 0.08f, w * 0.08f), new(y + w * 1.45f, 0, 0),
        ], 20, color: (ang, v) => MathF.Sin(ang * 4f + v * 9f) > 0 ? a : b2);
        b.Color = C(0xE8B830);
        // The spire starts at 1.4 widths, just below the onion's tip at 1.45, so it grows out of
        // the dome without a gap.
        b.Lathe([new(y + w * 1.4f, 0, 0), new(y + w * 1.4f, 0.03f, 0.03f), new(y + w * 1.4f + 0.5f, 0.012f, 0.012f), new(y + w * 1.4f + 0.5f, 0, 0)], 6);
        b.Transform = Matrix4x4.CreateTranslation(0, y + w * 1.4f + 0.38f, 0);
        b.Box(Vector3.Zero, new Vector3(0.22f, 0.03f, 0.03f));
        b.Transform = Matrix4x4.Identity;
    });

    /// <summary>A torii gate: two red posts, two beams, the top one black and curved up at its ends.</summary>
    public static Mesh Torii() => Props.Get("torii", b =>
    {
        var red = C(0xD8342A);
        b.Color = red;
        b.Transform = Matrix4x4.CreateTranslation(-1.1f, 0, 0);
        b.Lathe([new(0, 0, 0), new(0, 0.14f, 0.14f), new(3f, 0.11f, 0.11f), new(3f, 0, 0)], 12);
        b.Transform = Matrix4x4.CreateTranslation(1.1f, 0, 0);
        b.Lathe([new(0, 0, 0), new(0, 0.14f, 0.14f), new(3f, 0.11f, 0.11f), new(3f, 0, 0)], 12);
        b.Transform = Matrix4x4.Identity;
        b.Box(new Vector3(0, 2.45f, 0), new Vector3(2.9f, 0.18f, 0.16f));
        // This beam spans y 2.79 to 3.01 and so swallows the tops of the posts, which end at 3.0.
        b.Box(new Vector3(0, 2.9f, 0), new Vector3(3.4f, 0.22f, 0.26f));
        b.Color = C(0x1E1E1E);
        var path = new List<Vector3>();
        var radii = new List<float>();
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f * 2 - 1;
            // The fourth power keeps the middle nearly level and lifts the ends: 0.01 at t = 0.5
            // but 0.16 at t = 1.
            path.Add(new Vector3(t * 2.05f, 3.1f + 0.16f * t * t * t * t, 0));
            radii.Add(0.12f);
        }
        b.Tube(path, radii, 8);
    });

    /// <summary>A pagoda: stacked storeys with wide, upturned roofs.</summary>
    public static Mesh Pagoda(string key, ColorF walls, ColorF roofs, int storeys = 5) => Props.Get("pagoda-" + key, b =>
    {
        // Carries the running height from one storey to the next, so the order of its additions
        // below decides where walls and roofs meet.
        float y = 0;
        for (int i = 0; i < storeys; i++)
        {
            // Storeys shrink by 0.14 in width, so the width stays positive for at most 8 of them.
            float w = 1.1f - i * 0.14f, h = 0.75f - i * 0.05f;
            b.Color = walls;
            b.Box(new Vector3(0, y + h / 2, 0), new Vector3(w, h, w));
            b.Color = C(0x6A1E18);
            // The panel's back touches the wall and its front stands 0.01 out, so the two surfaces
            // do not fight for the same depth.
            b.Box(new Vector3(0, y + h * 0.45f, w / 2 + 0.005f), new Vector3(w * 0.3f, h * 0.6f, 0.01f));
            y += h;
            b.Color = roofs;
            float r = w * 1.05f;
            // Four segments turn the lathe into a square roof. Its eaves hang 0.12 below the
            // wall's top and its peak is 0.3 above, while the next storey starts at 0.12 above,
            // hiding the peak.
            b.Lathe([new(y - 0.12f, 0, 0), new(y - 0.12f, r, r), new(y - 0.02f, r * 0.92f, r * 0.92f), new(y + 0.25f, w * 0.35f, w * 0.35f), new(y + 0.3f, 0, 0)], 4);
            y += 0.12f;
        }
        b.Color = C(0xE8B830);
        b.Lathe([new(y, 0.05f, 0.05f), new(y + 0.9f, 0.02f, 0.02f), new(y + 0.9f, 0, 0)], 6);
    });

    /// <summary>A white wall with arched openings and a tiled top: a Spanish patio.</summary>
    public static Mesh ArchWall(string key, float width, float height, int arches) => Props.Get("archwall-" + key, b =>
    {
        b.Color = C(0xF5EFE2);
        b.Box(new Vector3(0, height / 2, 0), new Vector3(width, height, 0.3f));
        b.Color = C(0xB8532E);
        b.Box(new Vector3(0, height + 0.06f, 0.05f), new Vector3(width + 0.2f, 0.14f, 0.45f));
        float step = width / arches;
        for (int i = 0; i < arches; i++)
        {
            // The centre of each equal slot: a width of 6 with 3 arches gives −2, 0 and 2. The
            // arches value must be at least 1 for any opening to appear.
            float cx = -width / 2 + step * (i + 0.5f);
            float hw = step * 0.32f, top = height * 0.62f;
            var outline = new List<Vector2> { new(cx - hw, 0), new(cx + hw, 0), new(cx + hw, top) };
            // Runs over the half circle without its two ends, which are the corner points added
            // before and after the loop, so no point is doubled. The crown, 0.62 of the height
            // plus 0.32 of a slot, has to stay below the wall's height.
            for (int k = 1; k < 12; k++) { float a = k * MathF.PI / 12; outline.Add(new Vector2(cx + hw * MathF.Cos(a), top + hw * MathF.Sin(a))); }
            outline.Add(new Vector2(cx - hw, top));
            b.Color = C(0x2E2A3A);
            // The openings are dark shapes, not holes: the wall's front is at z = 0.15 and they
            // lie 0.002 before it.
            b.Polygon(outline, 0.152f);
            // A blue and yellow tile band round each arch.
            b.Color = C(0x2C6EC0);
            b.Box(new Vector3(cx, top + hw + 0.1f, 0.16f), new Vector3(hw * 1.4f, 0.1f, 0.01f));
            b.Color = C(0xE8B830);
            // Its front is at 0.171 against 0.165 for the blue strip, so the yellow shows on top.
            b.Box(new Vector3(cx, top + hw + 0.1f, 0.166f), new Vector3(hw * 0.5f, 0.06f, 0.01f));
        }
    });

    /// <summary>A white marble mausoleum: a platform, the hall with its arch, a great onion dome, four minarets.</summary>
    public static Mesh Mausoleum() => Props.Get("mausoleum", b =>
    {
        var marble = C(0xF6F1E8);
        var shade = C(0xDCD2C4);
        b.Color = shade;
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(7f, 0.4f, 3f));
        b.Color = marble;
        // The hall stands on the platform's top at 0.4 and ends at 2.8, where the domes begin; its
        // front is at z = 1.1, with the arch just before it at 1.105. Changing one of these means
        // moving the others.
        b.Box(new Vector3(0, 1.6f, 0), new Vector3(3.2f, 2.4f, 2.2f));
        b.Color = shade;
        var arch = new List<Vector2> { new(-0.5f, 0.4f), new(0.5f, 0.4f), new(0.5f, 1.9f) };
        for (int k = 1; k < 12; k++) { float a = k * MathF.PI / 12; arch.Add(new Vector2(0.5f * MathF.Cos(a), 1.9f + 0.7f * MathF.Sin(a))); }
        arch.Add(new Vector2(-0.5f, 1.9f));
        b.Polygon(arch, 1.105f);
        b.Color = marble;
        b.Lathe([new(2.8f, 0, 0), new(2.8f, 0.9f, 0.9f), new(3.0f, 0.9f, 0.9f), new(3.5f, 1.15f, 1.15f), new(4.1f, 1.05f, 1.05f),
            new(4.6f, 0.6f, 0.6f), new(4.9f, 0.12f, 0.12f), new(5.3f, 0, 0)], 24);
        foreach (var (x, z) in new[] { (-3.1f, -1.2f), (3.1f, -1.2f), (-3.1f, 1.2f), (3.1f, 1.2f) })
        {
            // Minarets start at the platform's top and stay within its edges at x ±3.5 and z ±1.5.
            b.Transform = Matrix4x4.CreateTranslation(x, 0.4f, z);
            b.Lathe([new(0, 0, 0), new(0, 0.2f, 0.2f), new(3.2f, 0.16f, 0.16f), new(3.3f, 0.24f, 0.24f), new(3.5f, 0.2f, 0.2f), new(3.8f, 0.12f, 0.12f), new(4.0f, 0, 0)], 12);
        }
        b.Transform = Matrix4x4.Identity;
        foreach (float x in new[] { -1.3f, 1.3f })
        {
            b.Transform = Matrix4x4.CreateTranslation(x, 2.8f, 0.5f);
            b.Lathe([new(0, 0, 0), new(0, 0.35f, 0.35f), new(0.3f, 0.4f, 0.4f), new(0.6f, 0.2f, 0.2f), new(0.75f, 0, 0)], 12);
        }
        b.Transform = Matrix4x4.Identity;
    });

    /// <summary>A maypole: a tall pole striped in a spiral, with a green wreath and ribbons.</summary>
    public static Mesh Maypole(ColorF a, ColorF stripe) => Props.Get("maypole", b =>
    {
        // Adding the angle once to the height term winds the stripes about 9.5 times round the
        // pole and lets them close at the seam.
        b.Lathe([new(0, 0, 0), new(0, 0.08f, 0.08f), new(5.5f, 0.05f, 0.05f), new(5.5f, 0, 0)], 12,
            color: (ang, v) => MathF.Sin(ang + v * 60f) > 0 ? a : stripe);
        b.Color = C(0x2F7A3A);
        var path = new List<Vector3>();
        // The 33rd point returns to the first, which closes the wreath into a ring.
        for (int i = 0; i <= 32; i++) { float t = i * MathF.Tau / 32; path.Add(new Vector3(MathF.Cos(t) * 0.5f, 4.6f, MathF.Sin(t) * 0.5f)); }
        b.Tube(path, Enumerable.Repeat(0.08f, path.Count).ToArray(), 8);
        b.Color = C(0xE8B830);
        b.Ellipsoid(new Vector3(0, 5.6f, 0), new Vector3(0.12f), 10, 8);
    });

    /// <summary>A hand drum (djembe): a goblet of wood with a skin top and cords.</summary>
    public static Mesh Drum() => Props.Get("djembe", b =>
    {
        // The skin is tested first so that the cords, confined to v above 0.5, do not run over it;
        // whatever is left is wood.
        b.Lathe([new(0, 0, 0), new(0, 0.16f, 0.16f), new(0.12f, 0.14f, 0.14f), new(0.3f, 0.09f, 0.09f), new(0.45f, 0.16f, 0.16f),
            new(0.62f, 0.22f, 0.22f), new(0.63f, 0, 0)], 16, color: (ang, v) => v > 0.85f ? C(0xE8D4A8)
                : MathF.Sin(ang * 10f) > 0.6f && v > 0.5f ? C(0xD8342A) : C(0x7A4A26));
    });

    /// <summary>A flag on a pole: the cloth faces +z and takes the flag picture as its material's texture.</summary>
    public static Mesh FlagCloth() => Props.Get("flag-cloth", b =>
    {
        int v0 = b.VertexCount, t0 = b.TriangleCount;
        // The ripple is 0 at u = 0, so the hoist edge stays straight on the mesh's origin line,
        // where a pole can stand.
        b.Surface(16, 4, (u, v) => new Vector3(u * 1.2f, v * 0.8f, 0.06f * MathF.Sin(u * 5f)), wrapU: false, uv: (u, v) => new Vector2(u, v));
        FigureMeshes.AddBackFaces(b, v0, t0);
    });

    /// <summary>
    /// Separate from the cloth because the cloth's material carries the flag picture while the pole
    /// uses vertex colour. The ball spans 3.39 to 3.51 and covers the pole's end at 3.4.
    /// </summary>
    public static Mesh FlagPole() => Props.Get("flag-pole", b =>
    {
        b.Color = C(0xC8C8D0);
        b.Lathe([new(0, 0, 0), new(0, 0.03f, 0.03f), new(3.4f, 0.025f, 0.025f), new(3.4f, 0, 0)], 8);
        b.Ellipsoid(new Vector3(0, 3.45f, 0), new Vector3(0.06f), 8, 6);
    });
}
