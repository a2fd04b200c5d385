using System.Collections.Concurrent;
using System.Numerics;
using Quorvel.App.Content.Caches;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Figures;

/// <summary>
/// The dancers' body parts, built once and shared by every figure that uses them (a mesh can sit under
/// many renderers; each figure brings its own materials). Each part is in the space of the joint it hangs on.
/// </summary>
public static class FigureMeshes
{
    /// <summary>
    /// The key is the whole identity of a mesh: two calls with equal keys get the same object,
    /// whatever their recipes say. Anything that alters the shape must therefore be part of the
    /// key.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Cache = SceneContent.NewCache<Mesh>();

    private static Mesh Get(string key, Action<MeshBuilder> build, bool far = false) =>
        Cache.GetOrAdd(far ? key + "-far" : key, k =>
        {
            var b = new MeshBuilder { Detail = far ? FarDetail : 1f };
            build(b);
            return b.ToMesh(k);
        });

    /// <summary>A head part that keeps clear of the face (<see cref="FaceZone"/>).</summary>
    private static Mesh GetClear(string key, Action<MeshBuilder> build, bool far = false) =>
        Cache.GetOrAdd(far ? key + "-far" : key, k =>
        {
            var b = new MeshBuilder { Detail = far ? FarDetail : 1f };
            build(b);
            return FaceZone.KeepClear(b.ToMesh(k));
        });

    /// <summary>Share of the segments a far view's mesh keeps: enough for the fringe's nine scallops round the head.</summary>
    private const float FarDetail = 2f / 3f;

    /// <summary>
    /// Picture height (pixels) of a part's bounds under which its far mesh is drawn: a head that small has facets of
    /// well under a pixel either way. Close-ups are always far above it.
    /// </summary>
    public const float FarPixels = 120f;

    private static string K(FigureKind kind) => kind == FigureKind.Boy ? "boy" : "girl";

    // ---- head --------------------------------------------------------------------------------------

    /// <summary>
    /// The face: the front of the skull cut to the face outline, its texture coordinates the middle of the
    /// captured square. Its outer band fades out (vertex alpha), so the photo blends into the skin under it
    /// with no rim; its renderer draws it blended.
    /// </summary>
    public static Mesh Face() => Get("face", b =>
    {
        var hc = Proportions.HeadCenter;
        var r = Proportions.HeadRadii;
        const int rings = 18, segments = 48;
        b.Surface(segments, rings, (u, v) =>
        {
            var q = FaceOutline.Point(1f - u) * v;
            return FacePoint(q, hc, r);
        }, wrapU: true, uv: (u, v) => FaceOutline.ToUv(FaceOutline.Point(1f - u) * v),
            color: (u, v) => ColorF.White.WithAlpha(SoftEdge(v, FaceOutline.Point(1f - u).Y)));
    });

    /// <summary>Where the face starts to fade over the brow, as a share of the way out to its outline.</summary>
    public const float BrowFeather = 0.6f;

    /// <summary>
    /// Opacity of the face from its centre (0) to its outline (1), along the ray to the outline point at height
    /// <paramref name="up"/> (−1 chin, 1 brow): full, then easing to nothing over the outer fifth or so; over the brow
    /// from <see cref="BrowFeather"/> on, so the photo's own hair melts into the hair under it (<see cref="HairUnderlay"/>).
    /// </summary>
    public static float SoftEdge(float v, float up = 0f)
    {
        float from = Lerp(0.78f, BrowFeather, Smooth(0.35f, 0.85f, up));
        float t = Math.Clamp((v - from) / (1f - from), 0f, 1f);
        return 1f - t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The hair's colour on the skull under the face's upper rim, reaching up under the hair itself: where the photo
    /// fades out over the brow, it fades into hair instead of into a band of skin under a hard hairline. Its own
    /// vertex alpha eases it in from under the face's opaque middle and out down the temples (further down for hair
    /// that frames the face); it lies between the skull and the face, and its renderer draws it blended before the face.
    /// </summary>
    public static Mesh HairUnderlay(HairStyle style, bool far = false)
    {
        bool framing = FramesFace(style);
        return Get(framing ? "hair-underlay-framing" : "hair-underlay", b =>
        {
            var hc = Proportions.HeadCenter;
            var r = Proportions.HeadRadii;
            int rings = b.Scaled(10), segments = b.Scaled(48);
            const float inner = 0.55f;
            b.Surface(segments, rings, (u, v) =>
            {
                var dir = FaceOutline.Point(1f - u);
                var xy = FaceZone.HeadXY(dir * Lerp(inner, UnderlayOuter(dir.Y), v));
                // Kept on the skull's front: past its silhouette there is nothing to lie on.
                float x = xy.X, y = xy.Y - hc.Y;
                float e = x * x / (r.X * r.X) + y * y / (r.Y * r.Y);
                if (e > 0.95f) { float k = MathF.Sqrt(0.95f / e); x *= k; y *= k; }
                var p = new Vector3(x, hc.Y + y, hc.Z + SkullDepth(x, y, r));
                var n = Vector3.Normalize((p - hc) / (r * r));
                // Over the skin, and under the face, which lies 4 mm out along z.
                var q = p + n * 0.0025f;
                q.Z = MathF.Min(q.Z, hc.Z + SkullDepth(q.X, q.Y - hc.Y, r) + 0.003f);
                return q;
            }, wrapU: true, color: (u, v) =>
            {
                var dir = FaceOutline.Point(1f - u);
                return ColorF.White.WithAlpha(UnderlayAlpha(dir.Y, Lerp(inner, UnderlayOuter(dir.Y), v), framing));
            });
        }, far);
    }

    /// <summary>Whether a style's hair comes down beside the face (the hairline there is the hair, not the temple's skin).</summary>
    private static bool FramesFace(HairStyle style) => style is HairStyle.Long or HairStyle.Ponytail or HairStyle.Pigtails or HairStyle.Braid;

    /// <summary>How far out the underlay reaches along the ray to height <paramref name="up"/>: well under the hair over the brow, just past the face beside it.</summary>
    private static float UnderlayOuter(float up) => Lerp(1.05f, 1.35f, Smooth(0.3f, 0.9f, up));

    /// <summary>The underlay's opacity at <paramref name="radius"/> along the ray to the outline point at height <paramref name="up"/>.</summary>
    internal static float UnderlayAlpha(float up, float radius, bool framing)
    {
        float along = Smooth(0.62f, 0.86f, radius);
        float round = framing ? Smooth(-0.25f, 0.3f, up) : Smooth(0.3f, 0.72f, up);
        return along * round;
    }

    private static Vector3 FacePoint(Vector2 q, Vector3 hc, Vector3 r)
    {
        var xy = FaceZone.HeadXY(q);
        // Just over the skin everywhere: the faded edge lies on the skull it blends into.
        float z = SkullDepth(xy.X, xy.Y - hc.Y, r) + 0.004f;
        // HeadXY gives head space while SkullDepth works from the skull's centre, so y has the
        // centre taken off before the call and z has it added back here.
        return new Vector3(xy.X, xy.Y, hc.Z + z);
    }

    /// <summary>Depth of the skull's front surface at (x, y) from the skull's centre.</summary>
    public static float SkullDepth(float x, float y, Vector3 r)
    {
        // This is the ellipsoid equation solved for z. At x = 0.6 · r.X and y = 0, k is 0.64 and
        // the depth 0.8 · r.Z. Outside the skull's silhouette k is negative, and the clamp gives
        // depth 0 where the root would be NaN.
        float k = 1f - x * x / (r.X * r.X) - y * y / (r.Y * r.Y);
        return r.Z * MathF.Sqrt(MathF.Max(0f, k));
    }

    /// <summary>The skull round the face, with ears, in skin colour.</summary>
    public static Mesh Skull(bool far = false) => Get("skull", b =>
    {
        b.Ellipsoid(Proportions.HeadCenter, Proportions.HeadRadii, 30, 22);
        var hc = Proportions.HeadCenter;
        foreach (float s in new[] { 1f, -1f })
        {
            b.Ellipsoid(hc + new Vector3(s * 0.243f, -0.02f, -0.012f), new Vector3(0.032f, 0.056f, 0.036f), 10, 8);
        }
        // A little nose bump would fight the photo's own nose, so the face stays smooth.
    }, far);

    /// <summary>
    /// Profile rows here and in the other lathed parts are (height, x radius, z radius), from
    /// bottom to top. The last row has no radius and closes the top; the lower end stays open, out
    /// of sight in the torso.
    /// </summary>
    public static Mesh Neck() => Get("neck", b => b.Lathe(
    [
        new(-0.07f, 0.052f, 0.05f), new(0.02f, 0.05f, 0.048f), new(0.09f, 0.056f, 0.054f), new(0.1f, 0, 0),
    ], 14));

    /// <summary>Hair for a style; a shell over the skull that stops at the hairline, plus the style's own pieces.</summary>
    public static Mesh Hair(HairStyle style, bool far = false) => GetClear("hair-" + style, b =>
    {
        var hc = Proportions.HeadCenter;
        var r = Proportions.HeadRadii;
        bool longSides = FramesFace(style);
        HairShell(b, hc, r, style, longSides);
        switch (style)
        {
            case HairStyle.Short:
                // A soft quiff over the brow.
                b.Ellipsoid(hc + new Vector3(0.04f, 0.235f, 0.12f), new Vector3(0.13f, 0.07f, 0.1f), 14, 8);
                break;
            case HairStyle.Spiky:
                for (int i = 0; i < 7; i++)
                {
                    float a = -1.1f + i * 0.37f;
                    var dir = Vector3.Normalize(new Vector3(MathF.Sin(a) * 0.9f, 1.1f, MathF.Cos(a) * 0.5f - 0.1f));
                    var basePt = hc + new Vector3(dir.X * r.X * 0.8f, r.Y * 0.72f, dir.Z * r.Z * 0.8f);
                    // Thin tip outwards, thick root on the head.
                    b.Transform = Matrix4x4.CreateFromQuaternion(FromTo(-Vector3.UnitY, -dir)) * Matrix4x4.CreateTranslation(basePt + dir * 0.14f);
                    b.Limb(0.14f, 0.012f, 0.06f, 8);
                    b.Transform = Matrix4x4.Identity;
                }
                break;
            case HairStyle.Long:
                BackCurtain(b, hc, r, -0.16f);
                break;
            case HairStyle.Ponytail:
                BackCurtain(b, hc, r, 0.1f);
                break;
            case HairStyle.Pigtails:
                BackCurtain(b, hc, r, 0.05f);
                foreach (float s in new[] { 1f, -1f })
                {
                    var top = hc + new Vector3(s * 0.255f, 0.06f, -0.06f);
                    b.Ellipsoid(top, new Vector3(0.06f, 0.06f, 0.06f), 12, 8);
                    b.Ellipsoid(top + new Vector3(s * 0.035f, -0.13f, 0.0f), new Vector3(0.07f, 0.12f, 0.07f), 12, 10);
                    b.Ellipsoid(top + new Vector3(s * 0.05f, -0.27f, 0.01f), new Vector3(0.045f, 0.065f, 0.045f), 10, 8);
                }
                break;
            case HairStyle.Braid:
                BackCurtain(b, hc, r, 0.04f);
                for (int i = 0; i < 6; i++)
                {
                    float y = hc.Y - 0.05f - i * 0.075f;
                    float rad = 0.055f - i * 0.004f;
                    b.Ellipsoid(new Vector3((i % 2 == 0 ? 0.012f : -0.012f), y, -r.Z - 0.02f + i * 0.004f), new Vector3(rad, 0.05f, rad * 0.85f), 10, 8);
                }
                break;
            case HairStyle.Bun:
                b.Ellipsoid(hc + new Vector3(0, 0.26f, -0.12f), new Vector3(0.11f, 0.1f, 0.1f), 16, 10);
                break;
        }
    }, far);

    private static void HairShell(MeshBuilder b, Vector3 hc, Vector3 r, HairStyle style, bool longSides)
    {
        // u runs round the head (front at 0.5), v from the hairline up to the crown.
        int nu = b.Scaled(48), nv = b.Scaled(12);
        // The face's top depends only on the column: found once per column, not once per point.
        var clear = new Dictionary<float, float>(nu + 1);
        b.Surface(nu, nv, (u, v) =>
        {
            float az = (u - 0.5f) * MathF.Tau; // 0 = front (+z), ±π = back
            if (!clear.TryGetValue(az, out float overFace)) clear[az] = overFace = FaceClearElevation(hc, r, az);
            // The hair starts over the face, never on it: the shell then needs nothing cut away.
            float start = MathF.Max(Hairline(az, style, longSides), overFace);
            float phi = start + (MathF.PI / 2 - start) * v;
            // Thin at the hairline, fuller over the crown.
            float thick = 0.006f + 0.03f * Smooth(0f, 0.45f, v);
            var rr = r + new Vector3(thick, thick * 1.1f, thick);
            float c = MathF.Cos(phi);
            return hc + new Vector3(rr.X * c * MathF.Sin(az), rr.Y * MathF.Sin(phi), rr.Z * c * MathF.Cos(az));
        }, wrapU: true);
    }

    /// <summary>Lowest elevation (radians) at azimuth <paramref name="az"/> above every point of the skull that shows the face; far below the skull where no face is.</summary>
    private static float FaceClearElevation(Vector3 hc, Vector3 r, float az)
    {
        // Starting at −π makes an azimuth without any face return about −3.1. That is below the
        // lowest hairline (−62°, about −1.08), so the maximum taken in HairShell then picks the
        // hairline.
        float highest = -MathF.PI;
        // Scans upwards in steps of 0.01 over a shell 0.01 outside the skull and keeps the last
        // height that Covers reports. The 0.04 added at the end is more than one step, so the true
        // edge between two samples is cleared too.
        for (float e = -1.3f; e < 1.5f; e += 0.01f)
        {
            float c = MathF.Cos(e);
            var p = hc + new Vector3((r.X + 0.01f) * c * MathF.Sin(az), (r.Y + 0.01f) * MathF.Sin(e), (r.Z + 0.01f) * c * MathF.Cos(az));
            if (FaceZone.Covers(p)) highest = e;
        }
        return highest + 0.04f;
    }

    /// <summary>Elevation (radians) where the hair starts at azimuth <paramref name="az"/> (0 = front).</summary>
    private static float Hairline(float az, HairStyle style, bool longSides)
    {
        // The sign is dropped, and the cosine of the fringe is even, so both sides of the hairline
        // match.
        float a = MathF.Abs(az);
        const float deg = MathF.PI / 180f;
        // Front: just over the top of the face, in soft scallops for a fringe.
        float front = (style == HairStyle.Bun ? 47f : 42f) * deg;
        float fringe = style == HairStyle.Bun ? 0 : 3.5f * deg * MathF.Cos(az * 9f);
        float temple = 12f * deg;
        float side = longSides ? -62f * deg : -2f * deg;
        float back = longSides ? -38f * deg : -42f * deg;
        float e;
        // Three eased stretches meet without a jump, as each ends on the value the next starts
        // from. For short hair the front centre lies at 45.5° (42 plus the 3.5 fringe), the temple
        // at 12° for azimuth 0.62, the side at −2° from 1.05 to 1.6, and the back at −42° from 2.6
        // on.
        if (a < 0.62f) e = Lerp(front + fringe, temple, Smooth(0.3f, 0.62f, a));
        else if (a < 1.6f) e = Lerp(temple, side, Smooth(0.62f, 1.05f, a));
        else e = Lerp(side, back, Smooth(1.6f, 2.6f, a));
        return e;
    }

    /// <summary>Long hair hanging behind the neck down to <paramref name="bottom"/> (head space), seen from both sides.</summary>
    private static void BackCurtain(MeshBuilder b, Vector3 hc, Vector3 r, float bottom)
    {
        int start = b.VertexCount;
        int firstTri = b.TriangleCount;
        int nu = b.Scaled(20), nv = b.Scaled(8);
        b.Surface(nu, nv, (u, v) =>
        {
            float az = MathF.PI * 0.5f + u * MathF.PI; // from the left side round the back to the right
            float y = hc.Y - 0.02f - (hc.Y - 0.02f - bottom) * v;
            float dy = (y - hc.Y) / (r.Y + 0.03f);
            float k = MathF.Sqrt(MathF.Max(0.34f, 1f - dy * dy));
            float rx = (r.X + 0.03f) * k, rz = (r.Z + 0.035f) * k;
            float wave = 1f + 0.03f * MathF.Sin(u * 30f) * v;
            return new Vector3(rx * wave * MathF.Sin(az), y, hc.Z + rz * wave * MathF.Cos(az) - 0.01f * v);
        }, wrapU: false);
        AddBackFaces(b, start, firstTri);
    }

    /// <summary>Copies the triangles added since <paramref name="firstTri"/> facing the other way, so a sheet shows from both sides.</summary>
    internal static void AddBackFaces(MeshBuilder b, int firstVertex, int firstTri)
    {
        // A snapshot is needed because the loops below add to the builder while reading from it,
        // and because the copies need finished normals. The indices used here rely on the mesh
        // keeping the builder's vertex order.
        var mesh = b.ToMesh("tmp");
        int count = b.VertexCount - firstVertex;
        int map = b.VertexCount;
        for (int i = 0; i < count; i++)
        {
            int k = firstVertex + i;
            // The copy lies 0.002 behind the front sheet with its normal turned round, so the two
            // do not fight for the same depth and each side is lit from its own direction.
            b.AddRaw(mesh.Positions[k] - mesh.Normals[k] * 0.002f, -mesh.Normals[k], mesh.UVs[k], mesh.Colors[k]);
        }
        int end = mesh.Indices.Length;
        for (int t = firstTri * 3; t < end; t += 3)
        {
            // Shifts each index from the first sheet to its copy: with firstVertex 10 and map 100,
            // index 12 becomes 102. The triangles since firstTri may therefore use only vertices
            // from firstVertex on. Swapping the last two corners below reverses the facing.
            int a = mesh.Indices[t] - firstVertex + map, bb = mesh.Indices[t + 1] - firstVertex + map, c = mesh.Indices[t + 2] - firstVertex + map;
            b.Triangle(a, c, bb);
        }
    }

    /// <summary>A ponytail hanging from its root (the object swings it).</summary>
    public static Mesh Ponytail(bool far = false) => Get("ponytail", b =>
    {
        b.Ellipsoid(new Vector3(0, 0, 0), new Vector3(0.06f, 0.06f, 0.06f), 12, 8);
        b.Ellipsoid(new Vector3(0, -0.13f, -0.04f), new Vector3(0.075f, 0.13f, 0.07f), 14, 10);
        b.Ellipsoid(new Vector3(0, -0.28f, -0.045f), new Vector3(0.05f, 0.07f, 0.05f), 10, 8);
    }, far);

    // ---- body --------------------------------------------------------------------------------------

    /// <summary>The chest and belly, from the waist (inside the pelvis) to the shoulders.</summary>
    public static Mesh Torso(FigureKind kind) => Get("torso-" + K(kind), b => b.Lathe(TorsoProfile(kind, 1f), 22));

    /// <summary>
    /// Rows are (height, x radius, z radius) with rising heights, an order ProfileAt depends on.
    /// The garments worn over the torso start from the same rows, so a change to the body carries
    /// over to vest and braces.
    /// </summary>
    internal static Vector3[] TorsoProfile(FigureKind kind, float grow)
    {
        Vector3[] p = kind == FigureKind.Boy
            ?
            [
                new(-0.2f, 0.128f, 0.094f), new(-0.12f, 0.134f, 0.099f), new(-0.03f, 0.145f, 0.104f), new(0.05f, 0.16f, 0.108f),
                new(0.115f, 0.168f, 0.104f), new(0.155f, 0.158f, 0.094f), new(0.185f, 0.12f, 0.078f), new(0.203f, 0.07f, 0.054f), new(0.21f, 0, 0),
            ]
            :
            [
                new(-0.2f, 0.132f, 0.096f), new(-0.13f, 0.116f, 0.09f), new(-0.05f, 0.112f, 0.088f), new(0.03f, 0.124f, 0.1f),
                new(0.1f, 0.136f, 0.1f), new(0.148f, 0.134f, 0.09f), new(0.18f, 0.104f, 0.074f), new(0.198f, 0.062f, 0.05f), new(0.205f, 0, 0),
            ];
        // Only the radii grow, by a share plus a small constant, and the heights stay. At 1.07 the
        // boy's widest radius of 0.168 becomes 0.181. Changing the array in place is fine because
        // each call creates a new one.
        if (grow != 1f)
            for (int i = 0; i < p.Length; i++) p[i] = new Vector3(p[i].X, p[i].Y * grow + (grow - 1) * 0.02f, p[i].Z * grow + (grow - 1) * 0.02f);
        return p;
    }

    public static Mesh Pelvis(FigureKind kind) => Get("pelvis-" + K(kind), b =>
    {
        float w = Proportions.WaistRadiusX(kind), d = Proportions.WaistRadiusZ;
        // Both ends run to zero radius, so the pelvis is closed below, where the legs leave it,
        // and on top, where the torso stands in it.
        b.Lathe(
        [
            new(-0.115f, 0, 0), new(-0.105f, w * 0.55f, d * 0.6f), new(-0.07f, w * 0.9f, d * 0.92f), new(-0.01f, w, d),
            new(0.06f, w * 0.98f, d * 0.98f), new(0.11f, w * 0.93f, d * 0.93f), new(0.12f, 0, 0),
        ], 20);
    });

    /// <summary>A round cap over the top of the upper arm so the shoulder reads smooth in any pose.</summary>
    public static Mesh ShoulderBall() => Get("shoulder", b => b.Ellipsoid(Vector3.Zero, new Vector3(0.058f, 0.058f, 0.056f), 14, 10));

    /// <summary>
    /// The lower radius of 0.041 equals the forearm's upper one, so the elbow shows no step; a
    /// change to one needs the other.
    /// </summary>
    public static Mesh UpperArm() => Get("upperarm", b => b.Limb(Proportions.UpperArm, 0.05f, 0.041f, 14));

    public static Mesh Forearm(bool wide) => Get(wide ? "forearm-wide" : "forearm", b =>
    {
        if (wide)
        {
            // The first two rows share a height and go from zero radius to 0.075, which makes a
            // flat end to the sleeve. The sleeve narrows from there up to the elbow.
            b.Lathe(
            [
                new(-Proportions.Forearm + 0.02f, 0, 0), new(-Proportions.Forearm + 0.02f, 0.075f, 0.062f), new(-0.08f, 0.066f, 0.056f),
                new(-0.01f, 0.05f, 0.047f), new(0.035f, 0.038f, 0.036f), new(0.05f, 0, 0),
            ], 14);
        }
        else b.Limb(Proportions.Forearm, 0.041f, 0.034f, 14);
    });

    /// <summary>A sleeve over the top of the upper arm (short) or a puff at the shoulder.</summary>
    public static Mesh Sleeve(SleeveLength length) => Get("sleeve-" + length, b =>
    {
        // A short sleeve is 0.1 long and starts at radius 0.064, clear of the arm's 0.05 beneath
        // it.
        if (length == SleeveLength.Puff) b.Ellipsoid(new Vector3(0, -0.02f, 0), new Vector3(0.078f, 0.074f, 0.074f), 14, 10);
        else b.Limb(0.1f, 0.064f, 0.056f, 14);
    });

    public static Mesh Hand() => Get("hand", b =>
    {
        b.Ellipsoid(new Vector3(0, -0.04f, 0.004f), new Vector3(0.04f, 0.05f, 0.03f), 12, 10);
        // The small second ellipsoid towards the front is the thumb, so the hand shows which way
        // it is turned.
        b.Ellipsoid(new Vector3(0, -0.02f, 0.03f), new Vector3(0.016f, 0.026f, 0.016f), 8, 6);
    });

    /// <summary>A band round a limb or the neckline: an open ring (wrist, neck, waist, hem trims).</summary>
    public static Mesh Band(string name, float y0, float y1, float rx, float rz) => Get($"band-{name}", b =>
    {
        // The key holds only the name, not the sizes, so callers must give every set of
        // measurements a name of its own, as FigureBuilder does with the kind or the sleeve
        // length. No row reaches zero radius, hence the open ring, and its middle bulges by 3 %.
        int v0 = b.VertexCount, t0 = b.TriangleCount;
        b.Lathe([new(y0, rx, rz), new((y0 + y1) / 2, rx * 1.03f, rz * 1.03f), new(y1, rx, rz)], 20);
        AddBackFaces(b, v0, t0);
    });

    public static Mesh UpperLeg() => Get("upperleg", b => b.Limb(Proportions.UpperLeg, 0.07f, 0.057f, 14));

    public static Mesh LowerLeg(LegStyle style, bool boots) => Get($"lowerleg-{style}-{boots}", b =>
    {
        // Boots take precedence over the trouser style, which then has no effect on the shape.
        if (boots) b.Limb(Proportions.LowerLeg + 0.01f, 0.064f, 0.055f, 14);
        else if (style == LegStyle.BellBottoms)
            b.Lathe(
            [
                new(-Proportions.LowerLeg - 0.015f, 0, 0), new(-Proportions.LowerLeg - 0.015f, 0.085f, 0.085f), new(-0.12f, 0.066f, 0.064f),
                new(-0.03f, 0.057f, 0.056f), new(0.03f, 0.05f, 0.05f), new(0.045f, 0, 0),
            ], 16);
        else b.Limb(Proportions.LowerLeg, 0.056f, 0.044f, 14);
    });

    public static Mesh Shoe(bool boots) => Get(boots ? "boot" : "shoe", b =>
    {
        // The factor scales the radii but not the centres, so a boot is bulkier all round and its
        // sole reaches about 0.0025 lower than a shoe's.
        float grow = boots ? 1.08f : 1f;
        b.Ellipsoid(new Vector3(0, -0.032f, 0.032f), new Vector3(0.052f, 0.031f, 0.088f) * grow, 14, 10);
        b.Ellipsoid(new Vector3(0, -0.012f, -0.005f), new Vector3(0.046f, 0.04f, 0.05f) * grow, 12, 8);
    });

    /// <summary>A skirt, dress or tunic hanging from the waist, seen from both sides, optionally ruffled and tiered.</summary>
    public static Mesh Skirt(FigureKind kind, float length, float flare, bool ruffles) =>
        Get($"skirt-{K(kind)}-{length:F2}-{flare:F2}-{ruffles}", b =>
        {
            // The waist starts 0.01 outside the pelvis so the hips do not poke through. The key
            // rounds length and flare to two decimals, so lengths of 0.261 and 0.264 share the
            // mesh that was built first.
            float w = Proportions.WaistRadiusX(kind) + 0.01f, d = Proportions.WaistRadiusZ + 0.01f;
            var rows = new List<Vector3>();
            const int n = 10;
            // Counts down so that the rows run from the hem up to the waist, the bottom-to-top
            // order of the other profiles.
            for (int i = n; i >= 0; i--)
            {
                float t = i / (float)n; // 0 at the waist, 1 at the hem
                // The power makes the skirt fall steeply at first and open lower down. With a
                // flare of 1.6 the factor is 1 at the waist, about 1.24 halfway and 1.6 at the
                // hem; the front-to-back radius gets up to 12 % more.
                float k = 1f + (flare - 1f) * MathF.Pow(t, 1.3f);
                // The clipped sine leaves two bulges, near t = 0.21 and t = 0.88. Multiplying by t
                // makes the lower tier much the stronger, at about 6 % against 1.5 %.
                if (ruffles) k *= 1f + 0.07f * MathF.Max(0, MathF.Sin(t * MathF.PI * 3f - 0.4f)) * t;
                rows.Add(new Vector3(-length * t, w * k, d * k * (1f + 0.12f * t)));
            }
            int v0 = b.VertexCount, t0 = b.TriangleCount;
            b.Lathe(rows, 28, shape: ruffles ? (a, v) => 1f + 0.06f * (1f - v) * (1f - v) * MathF.Sin(a * 14f) : null);
            AddBackFaces(b, v0, t0);
        });

    /// <summary>An apron over the front of the skirt.</summary>
    public static Mesh Apron(FigureKind kind, float length, float flare) => Get($"apron-{K(kind)}-{length:F2}-{flare:F2}", b =>
    {
        // Starts 0.006 outside the skirt's own radii, and the factor of 1.02 below widens that
        // gap, so the apron lies over the cloth.
        float w = Proportions.WaistRadiusX(kind) + 0.016f, d = Proportions.WaistRadiusZ + 0.016f;
        int v0 = b.VertexCount, t0 = b.TriangleCount;
        b.Surface(10, 8, (u, v) =>
        {
            float t = 1f - v; // v = 0 at the hem
            float az = (u - 0.5f) * 1.7f;
            // The apron ends at 85 % of the skirt's length, so the flare is also taken at 0.85 ·
            // t; this keeps it on the skirt's curve at the same height.
            float k = (1f + (flare - 1f) * MathF.Pow(t * 0.85f, 1.3f)) * 1.02f;
            return new Vector3(w * k * MathF.Sin(az), -length * 0.85f * t, d * k * (1f + 0.12f * t) * MathF.Cos(az));
        }, wrapU: false);
        AddBackFaces(b, v0, t0);
    });

    /// <summary>A short jacket or vest: the torso's shell, open at the front.</summary>
    public static Mesh Vest(FigureKind kind, bool bolero) => Get($"vest-{K(kind)}-{bolero}", b =>
    {
        // The growth of 1.07 puts the vest outside both the shirt (1) and the braces (1.035). The
        // three factors must keep that order.
        var profile = TorsoProfile(kind, 1.07f);
        float bottom = bolero ? -0.01f : -0.17f;
        int v0 = b.VertexCount, t0 = b.TriangleCount;
        b.Surface(22, 10, (u, v) =>
        {
            float y = bottom + (0.2f - bottom) * v;
            var (rx, rz) = ProfileAt(profile, y);
            float open = bolero ? 0.55f : 0.32f;
            // The opening is left out on both sides of the front: 0.32 each way leaves a gap of
            // 0.64 radians (about 37°), a bolero's 0.55 one of 1.1 (about 63°).
            float az = open + u * (MathF.Tau - 2 * open); // 0 = front; the front stays open
            return new Vector3(rx * MathF.Sin(az), y, rz * MathF.Cos(az));
        }, wrapU: false);
        AddBackFaces(b, v0, t0);
    });

    /// <summary>
    /// Returns the x and z radius at height y, interpolated between the two rows around it. In the
    /// boy's ungrown profile y = 0.08 lies 0.46 of the way from 0.05 to 0.115, which gives about
    /// 0.164 and 0.106. Heights must rise strictly, or the division fails. Below the first row the
    /// first stretch is extended; above the last, its radii are returned.
    /// </summary>
    private static (float, float) ProfileAt(Vector3[] p, float y)
    {
        for (int i = 0; i < p.Length - 1; i++)
            if (y <= p[i + 1].X)
            {
                float t = (y - p[i].X) / (p[i + 1].X - p[i].X);
                return (p[i].Y + (p[i + 1].Y - p[i].Y) * t, p[i].Z + (p[i + 1].Z - p[i].Z) * t);
            }
        return (p[^1].Y, p[^1].Z);
    }

    /// <summary>Braces over the shoulders, front and back, with a bar across the chest.</summary>
    public static Mesh Suspenders(FigureKind kind) => Get("suspenders-" + K(kind), b =>
    {
        var profile = TorsoProfile(kind, 1.035f);
        foreach (float s in new[] { 1f, -1f })
        {
            var path = new List<Vector3>();
            var radii = new List<float>();
            for (int i = 0; i <= 12; i++)
            {
                float t = i / 12f; // front waist → over the shoulder → back waist
                float y, az;
                if (t < 0.5f) { y = -0.15f + (0.2f + 0.15f) * (t / 0.5f); az = s * 0.45f; }
                else { y = 0.2f - (0.2f + 0.15f) * ((t - 0.5f) / 0.5f); az = MathF.PI - s * 0.45f; }
                // Keeps the strap below the top rows of the profile, where the radii shrink to the
                // axis and would pull it in to the neck.
                y = MathF.Min(y, 0.19f);
                var (rx, rz) = ProfileAt(profile, y);
                path.Add(new Vector3(rx * MathF.Sin(az), y, rz * MathF.Cos(az)));
                radii.Add(0.011f);
            }
            b.Tube(path, radii, 6);
        }
        var bar = new List<Vector3>();
        for (int i = 0; i <= 6; i++)
        {
            // The bar covers the angles from −0.45 to 0.45, exactly where the two straps run, and
            // sits 0.004 further forward.
            float az = -0.45f + 0.9f * i / 6f;
            var (rx, rz) = ProfileAt(profile, 0.06f);
            bar.Add(new Vector3(rx * MathF.Sin(az), 0.06f, rz * MathF.Cos(az) + 0.004f));
        }
        b.Tube(bar, Enumerable.Repeat(0.012f, bar.Count).ToArray(), 6);
    });

    // ---- props -------------------------------------------------------------------------------------

    /// <summary>An open folding fan held at its pivot, spreading down the hand's −y and facing +z.</summary>
    public static Mesh Fan() => Get("fan", b =>
    {
        int v0 = b.VertexCount, t0 = b.TriangleCount;
        const int ribs = 16;
        float span = MathF.PI * 0.85f;
        b.Surface(ribs, 3, (u, v) =>
        {
            // The angle sweeps 153° centred on straight down, so the fan opens evenly to both
            // sides of the hand's axis.
            float a = -MathF.PI / 2 - span / 2 + span * u;
            float rad = 0.035f + 0.19f * v;
            // The surface has one column per rib, so rounding u · ribs gives the column number,
            // and even and odd columns go forwards and backwards in turn. Multiplying by v leaves
            // the folds closed at the pivot.
            float pleat = (((int)MathF.Round(u * ribs) & 1) == 0 ? 0.008f : -0.008f) * v;
            return new Vector3(MathF.Cos(a) * rad, MathF.Sin(a) * rad - 0.03f, 0.03f + pleat);
        }, wrapU: false, uv: (u, v) => new Vector2(u, v));
        AddBackFaces(b, v0, t0);
    });

    public static Mesh Maraca() => Get("maraca", b =>
    {
        b.Ellipsoid(new Vector3(0, -0.15f, 0.02f), new Vector3(0.05f, 0.065f, 0.05f), 12, 8);
        b.Transform = Matrix4x4.CreateTranslation(0, -0.02f, 0.02f);
        // The handle runs from −0.02 to −0.12, while the head begins at −0.085, so its end is
        // hidden inside.
        b.Limb(0.1f, 0.012f, 0.014f, 6);
        b.Transform = Matrix4x4.Identity;
    });

    // ---- headwear ----------------------------------------------------------------------------------

    /// <summary>Headwear in the head's space; the main cloth goes on part 0, the accent on part 1.</summary>
    public static (Mesh Main, Mesh? Accent) HeadwearParts(Headwear kind)
    {
        var hc = Proportions.HeadCenter;
        var r = Proportions.HeadRadii;
        float top = hc.Y + r.Y;
        switch (kind)
        {
            case Headwear.FlatHat:
                return (GetClear("hat-flat", b =>
                {
                    // The matrices apply from left to right: the hat tilts about its own origin
                    // and is then moved onto the head. The negative angle raises the front of the
                    // brim.
                    b.Transform = Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0, top - 0.04f, -0.02f);
                    b.Lathe([new(-0.012f, 0, 0), new(-0.012f, 0.36f, 0.34f), new(0.0f, 0.37f, 0.35f), new(0.008f, 0.2f, 0.19f),
                        new(0.01f, 0.17f, 0.16f), new(0.1f, 0.165f, 0.155f), new(0.11f, 0, 0)], 28);
                    b.Transform = Matrix4x4.Identity;
                }), GetClear("hat-flat-band", b =>
                {
                    // This must be the same transform as the hat's, or the band would no longer
                    // sit round the crown.
                    b.Transform = Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0, top - 0.04f, -0.02f);
                    b.Lathe([new(0.012f, 0.172f, 0.162f), new(0.03f, 0.174f, 0.164f), new(0.045f, 0.172f, 0.162f)], 28);
                    b.Transform = Matrix4x4.Identity;
                }));
            case Headwear.CowboyHat:
                return (GetClear("hat-cowboy", b =>
                {
                    b.Transform = Matrix4x4.CreateRotationX(-0.16f) * Matrix4x4.CreateTranslation(0, top - 0.06f, -0.02f);
                    // The rows trace the underside of the brim outwards, then its top inwards and
                    // up the crown. The edge lies at 0.05, above the −0.005 further in, which
                    // curls the brim. The shape function narrows the upper rows on two opposite
                    // sides, by 3 % at v = 0.75, for the pinched crown.
                    b.Lathe([new(0.04f, 0, 0), new(0.03f, 0.2f, 0.26f), new(-0.005f, 0.34f, 0.39f), new(0.05f, 0.4f, 0.43f),
                        new(0.01f, 0.36f, 0.41f), new(0.02f, 0.2f, 0.22f), new(0.15f, 0.18f, 0.2f), new(0.19f, 0.13f, 0.16f), new(0.2f, 0, 0)], 28,
                        shape: (a, v) => v > 0.5f ? 1f - 0.12f * MathF.Max(0, MathF.Cos(a * 2)) * (v - 0.5f) : 1f);
                    b.Transform = Matrix4x4.Identity;
                }), GetClear("hat-cowboy-band", b =>
                {
                    b.Transform = Matrix4x4.CreateRotationX(-0.16f) * Matrix4x4.CreateTranslation(0, top - 0.06f, -0.02f);
                    b.Lathe([new(0.03f, 0.205f, 0.225f), new(0.05f, 0.203f, 0.223f), new(0.065f, 0.2f, 0.22f)], 24);
                    b.Transform = Matrix4x4.Identity;
                }));
            case Headwear.AlpineHat:
                return (GetClear("hat-alpine", b =>
                {
                    // Turning about z lifts the dancer's left side, the side that carries the
                    // feather.
                    b.Transform = Matrix4x4.CreateRotationZ(0.12f) * Matrix4x4.CreateTranslation(0.02f, top - 0.05f, -0.03f);
                    b.Lathe([new(-0.01f, 0, 0), new(-0.01f, 0.27f, 0.26f), new(0.015f, 0.28f, 0.27f), new(0.01f, 0.19f, 0.18f),
                        new(0.13f, 0.15f, 0.13f), new(0.17f, 0.09f, 0.07f), new(0.18f, 0, 0)], 24);
                    b.Transform = Matrix4x4.Identity;
                }), GetClear("hat-alpine-feather", b =>
                {
                    b.Transform = Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(0.2f, top + 0.07f, -0.08f);
                    b.Ellipsoid(Vector3.Zero, new Vector3(0.02f, 0.12f, 0.015f), 8, 8);
                    b.Transform = Matrix4x4.Identity;
                }));
            case Headwear.Turban:
                return (GetClear("turban", b =>
                {
                    for (int i = 0; i < 4; i++)
                    {
                        // Four flattened rolls rise in steps of 0.055 with a half height of 0.06,
                        // so they overlap. Each is narrower than the one below (1.06, 0.96, 0.86,
                        // 0.76 of the skull) and tilts the other way, like wound cloth.
                        float y = top - 0.12f + i * 0.055f;
                        float k = 1.06f - i * 0.1f;
                        float tilt = (i % 2 == 0 ? 0.1f : -0.1f);
                        b.Transform = Matrix4x4.CreateRotationZ(tilt) * Matrix4x4.CreateTranslation(0, y, -0.015f);
                        b.Ellipsoid(Vector3.Zero, new Vector3(r.X * k + 0.03f, 0.06f, r.Z * k + 0.035f), 24, 8);
                    }
                    b.Transform = Matrix4x4.Identity;
                }), GetClear("turban-jewel", b =>
                {
                    b.Ellipsoid(new Vector3(0, top - 0.03f, r.Z + 0.035f), new Vector3(0.03f, 0.035f, 0.02f), 10, 8);
                    b.Transform = Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0, top + 0.07f, r.Z - 0.01f);
                    b.Ellipsoid(Vector3.Zero, new Vector3(0.025f, 0.1f, 0.018f), 8, 8);
                    b.Transform = Matrix4x4.Identity;
                }));
            case Headwear.Headband:
                return (GetClear("headband", b =>
                {
                    // The positive angle dips the front and raises the back; whatever then reaches
                    // over the face is lifted by KeepClear.
                    b.Transform = Matrix4x4.CreateRotationX(0.32f) * Matrix4x4.CreateTranslation(0, hc.Y + 0.185f, -0.02f);
                    b.Lathe([new(-0.03f, r.X * 0.86f + 0.03f, r.Z * 0.9f + 0.035f), new(0f, r.X * 0.87f + 0.034f, r.Z * 0.91f + 0.039f),
                        new(0.03f, r.X * 0.84f + 0.03f, r.Z * 0.88f + 0.035f), new(0.035f, 0, 0)], 28);
                    b.Transform = Matrix4x4.Identity;
                }), GetClear("headband-knot", b =>
                {
                    b.Ellipsoid(new Vector3(0.0f, hc.Y + 0.12f, -r.Z - 0.05f), new Vector3(0.05f, 0.035f, 0.03f), 10, 8);
                    b.Transform = Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0.04f, hc.Y + 0.08f, -r.Z - 0.06f);
                    b.Ellipsoid(Vector3.Zero, new Vector3(0.025f, 0.07f, 0.012f), 8, 6);
                    b.Transform = Matrix4x4.Identity;
                }));
            case Headwear.Bun:
                return (GetClear("bun", b => b.Ellipsoid(hc + new Vector3(0, 0.27f, -0.11f), new Vector3(0.11f, 0.1f, 0.1f), 16, 10)),
                    GetClear("bun-sticks", b =>
                    {
                        foreach (float s in new[] { 1f, -1f })
                        {
                            // Each stick is two limbs from one shared origin, the second turned by
                            // a further half turn, because a limb runs only one way from its
                            // origin. The two sticks cross inside the bun.
                            b.Transform = Matrix4x4.CreateRotationZ(s * 1.1f) * Matrix4x4.CreateTranslation(hc + new Vector3(s * 0.02f, 0.3f, -0.1f));
                            b.Limb(0.14f, 0.008f, 0.008f, 6);
                            b.Transform = Matrix4x4.CreateRotationZ(s * 1.1f + MathF.PI) * Matrix4x4.CreateTranslation(hc + new Vector3(s * 0.02f, 0.3f, -0.1f));
                            b.Limb(0.14f, 0.008f, 0.008f, 6);
                        }
                        b.Transform = Matrix4x4.Identity;
                    }));
            case Headwear.Cap:
                return (GetClear("cap", b =>
                {
                    b.Ellipsoid(hc + new Vector3(0, 0.045f, -0.01f), r + new Vector3(0.04f, 0.04f, 0.04f), 24, 14, 0.72f, 1f);
                }), GetClear("cap-knob", b => b.Ellipsoid(hc + new Vector3(0, r.Y + 0.09f, -0.01f), new Vector3(0.03f, 0.025f, 0.03f), 10, 6)));
            case Headwear.Kokoshnik:
                return (GetClear("kokoshnik", b =>
                {
                    int v0 = b.VertexCount, t0 = b.TriangleCount;
                    b.Surface(20, 6, (u, v) =>
                    {
                        float az = (u - 0.5f) * 2.3f;
                        // The cosine makes the crest tall in the middle and low at the ends: at v
                        // = 1, h is 0.24 in the centre and about 0.10 at the sides.
                        float h = 0.05f + (0.19f * MathF.Cos((u - 0.5f) * 2.6f)) * v;
                        float rr = 1.05f + 0.08f * v;
                        return new Vector3(r.X * rr * MathF.Sin(az), top - 0.1f + h, r.Z * rr * MathF.Cos(az) * 0.62f - 0.02f);
                    }, wrapU: false);
                    AddBackFaces(b, v0, t0);
                }), GetClear("kokoshnik-pearls", b =>
                {
                    for (int i = 0; i < 9; i++)
                    {
                        // Dividing by 8 spreads nine pearls evenly with one exactly in the middle.
                        // They follow a similar curve about halfway up the crest and a little in
                        // front of it.
                        float az = (i / 8f - 0.5f) * 2.0f;
                        float h = 0.06f + 0.17f * MathF.Cos((i / 8f - 0.5f) * 2.4f) * 0.55f;
                        b.Ellipsoid(new Vector3(r.X * 1.12f * MathF.Sin(az), top - 0.1f + h, r.Z * 1.12f * MathF.Cos(az) * 0.62f - 0.005f),
                            new Vector3(0.018f, 0.018f, 0.018f), 8, 6);
                    }
                }));
            case Headwear.FurHat:
                return (GetClear("furhat", b =>
                {
                    b.Transform = Matrix4x4.CreateTranslation(0, top - 0.09f, -0.02f);
                    b.Lathe([new(-0.01f, 0, 0), new(-0.01f, 0.27f, 0.25f), new(0.1f, 0.29f, 0.27f), new(0.2f, 0.28f, 0.26f),
                        new(0.215f, 0.22f, 0.2f), new(0.22f, 0, 0)], 26, shape: (a, v) => 1f + 0.025f * MathF.Sin(a * 13f) * MathF.Sin(v * 9f));
                    b.Transform = Matrix4x4.Identity;
                }), null);
            case Headwear.Headwrap:
                return (GetClear("headwrap", b =>
                {
                    b.Ellipsoid(hc + new Vector3(0, 0.11f, -0.05f), r + new Vector3(0.05f, -0.04f, 0.05f), 24, 14, 0.48f, 1f);
                    b.Transform = Matrix4x4.CreateRotationZ(-0.25f) * Matrix4x4.CreateTranslation(hc + new Vector3(0.03f, r.Y + 0.08f, -0.06f));
                    b.Ellipsoid(Vector3.Zero, new Vector3(0.2f, 0.12f, 0.16f), 18, 10);
                    b.Transform = Matrix4x4.Identity;
                }), GetClear("headwrap-knot", b => b.Ellipsoid(hc + new Vector3(-0.1f, r.Y + 0.02f, 0.14f), new Vector3(0.07f, 0.05f, 0.045f), 12, 8)));
            case Headwear.Afro:
                return (GetClear("afro", b =>
                {
                    b.Ellipsoid(hc + new Vector3(0, 0.09f, -0.07f), r + new Vector3(0.12f, 0.06f, 0.1f), 26, 16, 0.42f, 1f);
                }), null);
            case Headwear.Feathers:
                return (GetClear("feathers", b =>
                {
                    for (int i = 0; i < 9; i++)
                    {
                        float a = (i - 4) * 0.3f;
                        // A feather is modelled standing on the origin. It first leans back, then
                        // fans out sideways by up to 1.2 radians either way, and is moved to the
                        // head last, so all nine spread from one point.
                        b.Transform = Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateRotationZ(-a) * Matrix4x4.CreateTranslation(0, top - 0.02f, -0.09f);
                        b.Ellipsoid(new Vector3(0, 0.2f, 0), new Vector3(0.045f, 0.19f, 0.015f), 10, 8);
                    }
                    b.Transform = Matrix4x4.Identity;
                }), GetClear("feathers-band", b =>
                {
                    b.Transform = Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0, hc.Y + 0.19f, -0.02f);
                    b.Lathe([new(-0.025f, r.X * 0.86f + 0.035f, r.Z * 0.9f + 0.04f), new(0.025f, r.X * 0.84f + 0.035f, r.Z * 0.88f + 0.04f), new(0.03f, 0, 0)], 24);
                    b.Transform = Matrix4x4.Identity;
                    b.Ellipsoid(new Vector3(0, hc.Y + 0.235f, r.Z * 0.7f + 0.06f), new Vector3(0.035f, 0.035f, 0.02f), 10, 8);
                }));
            case Headwear.Flower:
            case Headwear.FlowerCrown:
            case Headwear.Bow:
                // The three kinds share this case, so the kind has to be in the key; without it,
                // the first one built would be returned for the others.
                return (GetClear("hw-" + kind, b =>
                {
                    if (kind == Headwear.Flower) Flower(b, hc + new Vector3(0.2f, 0.2f, 0.02f), 0.07f);
                    else if (kind == Headwear.FlowerCrown)
                        for (int i = 0; i < 9; i++)
                        {
                            float az = (i / 8f - 0.5f) * 3.4f;
                            Flower(b, hc + new Vector3((r.X + 0.02f) * MathF.Sin(az) * 0.92f, 0.2f + 0.02f * MathF.Cos(i * 2f), (r.Z + 0.02f) * MathF.Cos(az) * 0.85f - 0.03f), 0.04f);
                        }
                    else
                    {
                        foreach (float s in new[] { 1f, -1f })
                            b.Ellipsoid(hc + new Vector3(s * 0.07f, 0.26f, -0.17f), new Vector3(0.075f, 0.045f, 0.03f), 12, 8);
                    }
                }), GetClear("hw-" + kind + "-center", b =>
                {
                    if (kind == Headwear.Flower) b.Ellipsoid(hc + new Vector3(0.205f, 0.2f, 0.05f), new Vector3(0.025f, 0.025f, 0.02f), 8, 6);
                    else if (kind == Headwear.FlowerCrown)
                        for (int i = 0; i < 9; i++)
                        {
                            float az = (i / 8f - 0.5f) * 3.4f;
                            // Uses the same angle and height as the flower it belongs to, with
                            // radii 0.01 larger, so the centre stands out in front of the petals.
                            // Changes to one loop must be made in the other.
                            b.Ellipsoid(hc + new Vector3((r.X + 0.03f) * MathF.Sin(az) * 0.92f, 0.2f + 0.02f * MathF.Cos(i * 2f), (r.Z + 0.03f) * MathF.Cos(az) * 0.85f - 0.03f),
                                new Vector3(0.014f, 0.014f, 0.014f), 6, 4);
                        }
                    else b.Ellipsoid(hc + new Vector3(0, 0.26f, -0.17f), new Vector3(0.03f, 0.03f, 0.03f), 8, 6);
                }));
            default:
                // None also ends up here, so callers must test for it first; a new kind of
                // headwear needs a case above.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "No headwear mesh.");
        }
    }

    private static void Flower(MeshBuilder b, Vector3 at, float size)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            // Five petals stand 72° apart in the xy plane, so the flower faces forwards.
            // Neighbouring centres are about 0.65 of the size apart and each petal is one size
            // across, so they overlap. The centre is left to the caller, as it belongs to the
            // accent mesh.
            b.Ellipsoid(at + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * size * 0.55f, new Vector3(size * 0.5f, size * 0.5f, size * 0.28f), 8, 6);
        }
    }

    // ---- helpers -----------------------------------------------------------------------------------

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        // Gives the shortest turn from one direction to the other. Neither vector may be zero, as
        // it could not be normalised.
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        // For parallel or opposite vectors the cross product vanishes and offers no axis, so both
        // cases are handled apart. The half turn about x is right for directions at right angles
        // to x, such as the −y that Hair passes.
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1, flat at both ends and clamped beyond them; the midpoint gives
    /// 0.5. The two edges must differ.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Does not clamp t itself; Hairline passes it results of Smooth, which already lie between 0
    /// and 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Every part built so far (tests, benchmarks).</summary>
    internal static IEnumerable<Mesh> Built => Cache.Values;
}
