using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Faces;

namespace Quorvel.App.Stage;

/// <summary>
/// The geometry of a performing face, on a copy of the head's face mesh: the lower face drops as a jaw below
/// the lips' seam (most under the mouth, less towards the cheeks, not at all at the faded rim), the mouth's
/// corners rise and part in a smile or draw in to an O, the eyes widen, the brows' band lifts, and two small
/// meshes drawn over the face show what the photo cannot: the dark inside of the parted lips with the teeth, and
/// eyelids shaded in the skin's tone with a lash line. Every point stays on the skull's surface and inside the
/// face's outline; the texture coordinates never change, so the photo moves, never tears.
/// </summary>
public sealed class FaceMotion
{
    /// <summary>How far the jaw drops at its widest, in the outline's unit height: the lips part by about half the mouth's width.</summary>
    public const float MaxDrop = 0.24f;

    /// <summary>How far the brows rise at their highest, in unit height.</summary>
    public const float MaxBrowLift = 0.05f;

    /// <summary>How far the broadest smile lifts the mouth's corners (unit height), and the cheeks over them.</summary>
    private const float SmileLift = 0.065f, CheekLift = 0.018f;

    /// <summary>How far the broadest smile draws the corners outwards, as a share of half the mouth's width.</summary>
    private const float SmileOut = 0.15f;

    /// <summary>How far the broadest smile parts the lips (as a share of the widest opening): the teeth show.</summary>
    public const float SmileParting = 0.28f;

    /// <summary>How much narrower the mouth gets in a full O (a surprise), and a little as any opening widens.</summary>
    private const float MaxPinch = 0.3f;

    /// <summary>How much taller a surprised eye opens.</summary>
    private const float EyeWiden = 0.4f;

    /// <summary>
    /// Unit height over which the drop grows from nothing at the seam to full under it: thin, so what stretches is
    /// only the line between the lips, and the mouth's inside covers all of it.
    /// </summary>
    private const float SeamBand = 0.03f;

    /// <summary>Unit height under the lips over which the skin below the mouth's corners comes to drop with the chin.</summary>
    private const float CornerBand = 0.3f;

    /// <summary>Half the parted lips' width, as a share of half the mouth's.</summary>
    private const float LensHalf = 0.92f;

    /// <summary>In front of the face's surface, so the mouth and lids draw over the photo without fighting it.</summary>
    private const float OverlayLift = 0.0016f;

    private const int MouthColumns = 14, LidColumns = 12;

    private static readonly ColorF MouthDark = new(0.13f, 0.03f, 0.035f);
    private static readonly ColorF MouthRim = new(0.3f, 0.08f, 0.08f);
    private static readonly ColorF Tongue = new(0.42f, 0.15f, 0.15f);
    private static readonly ColorF Teeth = new(0.86f, 0.83f, 0.78f);
    private static readonly ColorF Lash = new(0.1f, 0.07f, 0.06f);

    /// <summary>How much each part of the face moves with each of the shape's values, for one point.</summary>
    private struct Weights
    {
        public float Jaw, Brow, SmileX, SmileY, Pinch, Eye, EyeY;
    }

    private readonly Vector2[] _rest;
    private readonly float[] _skinGap;
    private readonly float[] _rim;
    private readonly Weights[] _weights;

    public FaceMotion(Mesh face, FaceFeatures features)
    {
        ArgumentNullException.ThrowIfNull(face);
        Face = new Mesh(face.Name + "-performing")
        {
            Positions = (Vector3[])face.Positions.Clone(),
            Normals = (Vector3[])face.Normals.Clone(),
            UVs = (Vector2[])face.UVs.Clone(),
            Colors = (Color32[])face.Colors.Clone(),
            Indices = (int[])face.Indices.Clone(),
        };
        int n = face.VertexCount;
        _rest = new Vector2[n];
        _skinGap = new float[n];
        _rim = new float[n];
        _weights = new Weights[n];
        for (int i = 0; i < n; i++)
        {
            var p = face.Positions[i];
            var u = FaceZone.Unit(p);
            _rest[i] = u;
            _skinGap[i] = p.Z - SkinZ(FaceZone.HeadXY(u));
            _rim[i] = Rim(u);
        }
        Features = features;
        _mouthOverlay = new Overlay(new Mesh("MouthInside"));
        _lidOverlay = new Overlay(new Mesh("Eyelids"));
        Place(features);
    }

    /// <summary>The face mesh as it moves (the head's face renderer draws it).</summary>
    public Mesh Face { get; }

    /// <summary>The parted lips' inside, over the face.</summary>
    public Mesh MouthInside => _mouthOverlay.Mesh;

    /// <summary>Both eyelids and their lash lines, over the face.</summary>
    public Mesh Lids => _lidOverlay.Mesh;

    private readonly Overlay _mouthOverlay, _lidOverlay;

    public FaceFeatures Features { get; private set; }

    /// <summary>The features in the outline's unit shape (x and y from −1 to 1).</summary>
    private Vector2 _mouth, _eyeL, _eyeR;
    private float _mouthHalf, _eyeHalf, _eyeHigh, _browY, _eyesHalfSpan, _eyesMid;

    /// <summary>Moves the jaw, mouth, eyes and brows onto <paramref name="features"/> (found after the face went on).</summary>
    public void Place(FaceFeatures features)
    {
        Features = features;
        _mouth = ToUnit(features.Mouth);
        _eyeL = ToUnit(features.LeftEye);
        _eyeR = ToUnit(features.RightEye);
        _mouthHalf = Math.Clamp(features.MouthHalfWidth / FaceOutline.UvHalfWidth, 0.15f, 0.6f);
        _eyeHalf = Math.Clamp(features.EyeHalfWidth / FaceOutline.UvHalfWidth, 0.08f, 0.25f);
        // Unit height is taller than unit width on the face; an eye opening is about 0.4 of its width high.
        _eyeHigh = _eyeHalf * (FaceOutline.UvHalfWidth / FaceOutline.UvHalfHeight) * 0.42f;
        _browY = ToUnit(new Vector2(0.5f, features.BrowY)).Y;
        _eyesHalfSpan = MathF.Abs(_eyeR.X - _eyeL.X) / 2 + _eyeHalf * 1.6f;
        _eyesMid = (_eyeL.X + _eyeR.X) / 2;
        for (int i = 0; i < _rest.Length; i++) _weights[i] = Weigh(_rest[i], _rim[i]);
    }

    private Weights Weigh(Vector2 u, float rim)
    {
        Weights w;
        float below = _mouth.Y - u.Y;
        float lateral = MathF.Abs(u.X - _mouth.X) / _mouthHalf;
        // Full under the mouth, easing to under half beside it: the chin drops, the cheeks follow less. Along the lips
        // the lower lip parts in the shape of the mouth's inside, nothing at the corners, so no stretch there shows.
        float side = 1f - 0.55f * Smooth(1f, 2.2f, lateral);
        float along = Lens((u.X - _mouth.X) / (_mouthHalf * LensHalf));
        w.Jaw = Smooth(0f, SeamBand, below) * (along + (side - along) * Smooth(SeamBand, SeamBand + CornerBand, below)) * rim;

        // The brows' band and the forehead over it rise; the eyes under it barely.
        float dy = u.Y - _browY;
        float band = dy >= 0 ? 1f - Smooth(0f, 0.45f, dy) : 1f - Smooth(0f, 0.2f, -dy);
        float across = 1f - Smooth(_eyesHalfSpan, _eyesHalfSpan + 0.3f, MathF.Abs(u.X - _eyesMid));
        w.Brow = band * across * rim;

        // A smile pulls each corner up and out, and the cheek over it a little up; nothing moves at the mouth's middle.
        float s = u.X >= _mouth.X ? 1f : -1f;
        float cx = u.X - (_mouth.X + s * _mouthHalf);
        float near = 1f - Smooth(0f, 1f, Length(cx / (_mouthHalf * 0.95f), (u.Y - _mouth.Y) / 0.17f));
        float cheek = 1f - Smooth(0f, 1f, Length(cx / (_mouthHalf * 1.3f), (u.Y - _mouth.Y - 0.17f) / 0.2f));
        w.SmileY = (SmileLift * near + CheekLift * cheek) * rim;
        w.SmileX = s * SmileOut * _mouthHalf * near * rim;

        // An O draws the lips and the flesh around them in towards the mouth's middle.
        w.Pinch = (1f - Smooth(0.06f, 0.3f, MathF.Abs(u.Y - _mouth.Y))) * (1f - Smooth(1.1f, 2.4f, lateral)) * rim;

        // A wide eye opens up and down from its middle, the skin around it following less and less.
        var eye = MathF.Abs(u.X - _eyeL.X) <= MathF.Abs(u.X - _eyeR.X) ? _eyeL : _eyeR;
        float r = Length((u.X - eye.X) / (_eyeHalf * 1.9f), (u.Y - eye.Y) / (_eyeHigh * 3.2f));
        w.Eye = (1f - Smooth(0.35f, 1f, r)) * rim;
        w.EyeY = eye.Y;
        return w;
    }

    /// <summary>Where a rest point goes in the pose <paramref name="m"/> (the jaw left out for the mouth's inside, which is drawn where the jaw has gone).</summary>
    private static Vector2 Moved(Vector2 u, in Weights w, in Motion m, Vector2 mouth, bool jaw = true)
    {
        float y = u.Y + m.Lift * w.Brow + m.Smile * w.SmileY + m.Wide * (u.Y - w.EyeY) * w.Eye;
        if (jaw) y -= m.Drop * w.Jaw;
        float x = u.X + m.Smile * w.SmileX - m.Pinch * (u.X - mouth.X) * w.Pinch;
        return new Vector2(x, y);
    }

    /// <summary>A shape's values as distances.</summary>
    private readonly record struct Motion(float Drop, float Lift, float Smile, float Wide, float Pinch);

    /// <summary>
    /// The face at <paramref name="open"/> (0 shut to 1 widest), <paramref name="brows"/> (0 rest to 1 highest) and
    /// lids closed by <paramref name="closedL"/> and <paramref name="closedR"/> (0 open, 1 shut), in <paramref name="skin"/>'s tone.
    /// </summary>
    public void Pose(float open, float brows, float closedL, float closedR, ColorF skin) =>
        Pose(new FaceShape(open, brows, closedL, closedR), skin);

    /// <summary>The face in <paramref name="shape"/>, its lids in <paramref name="skin"/>'s tone (the skin around the photo's eyes).</summary>
    public void Pose(FaceShape shape, ColorF skin)
    {
        float smile = Math.Clamp(shape.Smile, 0f, 1f), surprise = Math.Clamp(shape.Surprise, 0f, 1f);
        float open = MathF.Max(Math.Clamp(shape.Open, 0f, 1f), smile * SmileParting);
        var m = new Motion(
            Drop: open * MaxDrop,
            Lift: Math.Clamp(shape.Brows, 0f, 1f) * MaxBrowLift,
            Smile: smile,
            Wide: surprise * EyeWiden,
            // An opening mouth narrows a little by itself; an O much more; a smile pulls against both.
            Pinch: MaxPinch * Math.Clamp(0.3f * open + 0.7f * surprise - 0.25f * smile, 0f, 1f));
        var pos = Face.Positions;
        for (int i = 0; i < pos.Length; i++)
        {
            var xy = FaceZone.HeadXY(Moved(_rest[i], _weights[i], m, _mouth));
            pos[i] = new Vector3(xy.X, xy.Y, SkinZ(xy) + _skinGap[i]);
        }
        Face.MarkChanged();
        BuildMouth(m, smile);
        BuildLids(Math.Clamp(shape.LidL, 0f, 1f), Math.Clamp(shape.LidR, 0f, 1f), m, skin);
    }

    /// <summary>The lips' inside: a lens from the seam down to where the lower lip now is, dark, with the upper teeth's edge showing (more in a smile).</summary>
    private void BuildMouth(in Motion m, float smile)
    {
        var b = _mouthOverlay;
        b.Clear();
        float drop = m.Drop;
        if (drop > 0.004f)
        {
            const int rows = 4;
            // Fades in over the first of the opening, where only the line between the lips has parted.
            float fade = Smooth(0.004f, 0.03f, drop);
            float teethAt = 0.55f + 0.4f * smile;
            // Where each column's lower lip has gone: the jaw's own drop at the lip's edge, the faded rim included.
            Span<float> lip = stackalloc float[MouthColumns + 1];
            for (int c = 0; c <= MouthColumns; c++)
            {
                var edge = new Vector2(_mouth.X + (-1f + 2f * c / MouthColumns) * _mouthHalf * LensHalf, _mouth.Y - SeamBand);
                lip[c] = SeamBand * 0.7f + drop * Weigh(edge, Rim(edge)).Jaw;
            }
            for (int r = 0; r <= rows; r++)
                for (int c = 0; c <= MouthColumns; c++)
                {
                    float x = -1f + 2f * c / MouthColumns;
                    float lens = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
                    // From just over the seam to just under where the lower lip's edge has gone.
                    float top = _mouth.Y + 0.012f * lens, bottom = _mouth.Y - lip[c] * MathF.Min(1f, lens * 3f);
                    float t = (float)r / rows;
                    var u = new Vector2(_mouth.X + x * _mouthHalf * LensHalf, top + (bottom - top) * t);
                    u = Moved(u, Weigh(u, 1f), m, _mouth, jaw: false);
                    // The upper teeth just under the upper lip, across more of the mouth and further down in a smile.
                    float span = 0.55f + 0.3f * smile;
                    float across = MathF.Abs(x) < span ? 1f - MathF.Abs(x) / span : 0f;
                    float teeth = r == 1 ? teethAt * across : r == 2 ? smile * 0.6f * across : 0f;
                    // Darkest in the middle, warmer towards the lips, the tongue's hint low down in a wide opening.
                    var inside = r == 0 || r == rows ? MouthRim : r == rows - 1 ? ColorF.Lerp(MouthDark, Tongue, Smooth(0.1f, 0.2f, drop) * lens) : MouthDark;
                    var color = ColorF.Lerp(inside, Teeth, teeth);
                    float alpha = fade * Smooth(0f, 0.35f, lens) * (r == 0 || r == rows ? 0.55f : 0.97f);
                    b.Add(Surface(u, OverlayLift), color.WithAlpha(alpha));
                }
            b.Grid(MouthColumns + 1, rows + 1);
        }
        b.Done();
    }

    /// <summary>Each lid comes down from over the eye to its closing, the lash line along its edge.</summary>
    private void BuildLids(float closedL, float closedR, in Motion m, ColorF skin)
    {
        var b = _lidOverlay;
        b.Clear();
        Lid(b, _eyeL, closedL, m, skin);
        Lid(b, _eyeR, closedR, m, skin);
        b.Done();
    }

    /// <summary>Rows of a lid, top to bottom: the crease's shadow fading in from the photo, the lid's rounded face (lit in the middle), its edge darkening into the lashes.</summary>
    private const int LidRows = 7;

    private void Lid(Overlay b, Vector2 eye, float closed, in Motion m, ColorF skin)
    {
        if (closed <= 0.02f) return;
        closed = MathF.Min(closed, 1f);
        float half = _eyeHalf * 1.02f, h = _eyeHigh;
        // Over the photo the lid is the photo's own skin over the eye, drawn down, and these only shade it.
        var tone = LidsFromPhoto ? ColorF.White : skin;
        // The lid sits in the eye's socket: in a little shadow against the brow's bone it is drawn from.
        var crease = Tint(tone, 0.78f, 0.72f, 0.7f);
        var lid = Tint(tone, 0.88f, 0.85f, 0.84f);
        var lit = Tint(tone, 0.93f, 0.91f, 0.9f);
        var low = Tint(tone, 0.8f, 0.74f, 0.72f);
        int first = b.Count;
        for (int r = 0; r < LidRows; r++)
            for (int c = 0; c <= LidColumns; c++)
            {
                float x = -1f + 2f * c / LidColumns;
                float arc = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
                float upper = eye.Y + h * 1.15f * arc, top = upper + h * 0.9f * arc;
                float edge = MathF.Min(upper - 0.002f * arc, eye.Y + (h * 1.2f - closed * h * 2.3f) * arc);
                float span = upper - edge;
                (float y, ColorF color, float alpha) = r switch
                {
                    0 => (top, crease, 0f),
                    1 => (upper + h * 0.2f * arc, crease, LidsFromPhoto ? 0.85f : 0.35f),
                    2 => (upper - span * 0.12f, lid, LidsFromPhoto ? 1f : 0.92f),
                    3 => (upper - span * 0.5f, lit, 1f),
                    4 => (edge + span * 0.15f, low, 1f),
                    5 => (edge, Lash, 0.95f),
                    _ => (edge - 0.018f * arc * closed, Lash, 0f),
                };
                // The lid is round over the eyeball: a little darker towards the corners.
                float round = 1f - 0.16f * x * x;
                color = new ColorF(color.R * round, color.G * round, color.B * round);
                var u = new Vector2(eye.X + x * half, y);
                // The skin from the eye's top up to under the brow, stretched down to the lid's edge; the top row is where it always was.
                float from = top - (top - MathF.Max(y, edge)) * (top - upper) / MathF.Max(top - edge, 1e-4f);
                var uv = FaceOutline.UvCenter + new Vector2(u.X, from) * new Vector2(FaceOutline.UvHalfWidth, FaceOutline.UvHalfHeight);
                u = Moved(u, Weigh(u, 1f), m, _mouth);
                b.Add(Surface(u, OverlayLift), color.WithAlpha(alpha * Smooth(0f, 0.5f, arc)), uv);
            }
        b.Grid(LidColumns + 1, LidRows, first);
    }

    /// <summary>Whether the lids' mesh is drawn with the face's photo (its texture coordinates then pick the skin over each eye); otherwise in the skin's tone alone.</summary>
    public bool LidsFromPhoto { get; set; }

    private static ColorF Tint(ColorF c, float r, float g, float b) =>
        new(MathF.Min(1f, c.R * r), MathF.Min(1f, c.G * g), MathF.Min(1f, c.B * b));

    /// <summary>
    /// The skin's tone around the eyes of <paramref name="picture"/>: the middle value of the lids over the eyes and
    /// the skin under them, so the drawn lids match the photo's own. Null when the picture cannot be read.
    /// </summary>
    public static ColorF? SkinNearEyes(Texture2D? picture, FaceFeatures features)
    {
        ArgumentNullException.ThrowIfNull(features);
        if (picture is null || !picture.IsReadable) return null;
        float half = features.EyeHalfWidth;
        Span<byte> r = stackalloc byte[64], g = stackalloc byte[64], bl = stackalloc byte[64];
        int n = 0;
        foreach (var eye in new[] { features.LeftEye, features.RightEye })
            foreach (float band in new[] { 0.6f, 0.75f, -0.75f, -0.95f })
                for (int k = -3; k <= 3 && n < 64; k++)
                {
                    var c = picture.GetPixel((int)((eye.X + k * half * 0.22f) * picture.Width), (int)((eye.Y + band * half) * picture.Height));
                    r[n] = c.R; g[n] = c.G; bl[n] = c.B;
                    n++;
                }
        return new ColorF(Middle(r[..n]) / 255f, Middle(g[..n]) / 255f, Middle(bl[..n]) / 255f);
    }

    private static float Middle(Span<byte> v)
    {
        v.Sort();
        return v[v.Length / 2];
    }

    private Vector3 Surface(Vector2 unit, float lift)
    {
        var xy = FaceZone.HeadXY(unit);
        return new Vector3(xy.X, xy.Y, SkinZ(xy) + 0.004f + lift);
    }

    private static float SkinZ(Vector2 xy)
    {
        var hc = Proportions.HeadCenter;
        return hc.Z + FigureMeshes.SkullDepth(xy.X, xy.Y - hc.Y, Proportions.HeadRadii);
    }

    /// <summary>A texture-space point of the captured square in the outline's unit shape.</summary>
    public static Vector2 ToUnit(Vector2 uv) =>
        new((uv.X - FaceOutline.UvCenter.X) / FaceOutline.UvHalfWidth, (uv.Y - FaceOutline.UvCenter.Y) / FaceOutline.UvHalfHeight);

    /// <summary>The face at rest (still face): the shared mesh's own positions.</summary>
    public void Rest() => Pose(default, ColorF.White);

    /// <summary>How much a point moves with the face (0 at the outline's faded rim, which stays on the skull it fades into; 1 inside).</summary>
    private static float Rim(Vector2 u)
    {
        float edge = FaceZone.EdgeRadiusSquared(MathF.Atan2(u.Y, u.X));
        float v = edge > 0 ? MathF.Sqrt(u.LengthSquared() / edge) : 0;
        return 1f - Smooth(0.6f, 1.0f, v);
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>How far the lips part across the mouth, for x from −1 (one corner) to 1 (the other): fully over most of it, easing to nothing at the corners.</summary>
    private static float Lens(float x) => 1f - Smooth(0.2f, 1.05f, MathF.Abs(x));

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Fills a small mesh in place, frame after frame, without new arrays once it has its size.</summary>
    private sealed class Overlay(Mesh mesh)
    {
        private readonly List<Vector3> _p = new(128);
        private readonly List<Color32> _c = new(128);
        private readonly List<Vector3> _n = new(128);
        private readonly List<Vector2> _uv = new(128);
        private readonly List<int> _i = new(512);

        public Mesh Mesh { get; } = mesh;

        public int Count => _p.Count;

        public void Clear()
        {
            _p.Clear();
            _c.Clear();
            _n.Clear();
            _uv.Clear();
            _i.Clear();
        }

        public void Add(Vector3 p, ColorF c, Vector2 uv = default)
        {
            _p.Add(p);
            _c.Add(c.ToColor32());
            _uv.Add(uv);
            // The skull's own normal there, so the overlay takes the light as the photo under it does.
            var r = Proportions.HeadRadii;
            var d = p - Proportions.HeadCenter;
            _n.Add(Vector3.Normalize(new Vector3(d.X / (r.X * r.X), d.Y / (r.Y * r.Y), d.Z / (r.Z * r.Z))));
        }

        /// <summary>Triangles over a grid of <paramref name="cols"/> × <paramref name="rows"/> points added row by row from <paramref name="first"/>.</summary>
        public void Grid(int cols, int rows, int first = 0)
        {
            for (int r = 0; r + 1 < rows; r++)
                for (int c = 0; c + 1 < cols; c++)
                {
                    int a = first + r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                    // Rows run down the face, columns left to right: counter-clockwise seen from the front.
                    _i.Add(a); _i.Add(d); _i.Add(b);
                    _i.Add(b); _i.Add(d); _i.Add(e);
                }
        }

        public void Done()
        {
            int n = _p.Count;
            if (Mesh.Positions.Length != n)
            {
                Mesh.Positions = new Vector3[n];
                Mesh.Colors = new Color32[n];
                Mesh.UVs = new Vector2[n];
                Mesh.Normals = new Vector3[n];
            }
            _p.CopyTo(Mesh.Positions);
            _n.CopyTo(Mesh.Normals);
            _uv.CopyTo(Mesh.UVs);
            _c.CopyTo(Mesh.Colors);
            if (Mesh.Indices.Length != _i.Count) Mesh.Indices = new int[_i.Count];
            _i.CopyTo(Mesh.Indices);
            Mesh.MarkChanged();
        }
    }
}
