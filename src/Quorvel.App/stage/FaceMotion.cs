using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Faces;

namespace Quorvel.App.Stage;

/// <summary>
/// The geometry of a performing face, on a copy of the head's face mesh: the lower face drops as a jaw below
/// the lips' seam (most under the mouth, less towards the cheeks, not at all at the faded rim), the brows' band
/// lifts, and two small meshes drawn over the face show what the photo cannot: the dark inside of the parted
/// lips with a hint of teeth, and eyelids in the skin's tone with a lash line. Every point stays on the skull's
/// surface and inside the face's outline; the texture coordinates never change, so the photo moves, never tears.
/// </summary>
public sealed class FaceMotion
{
    /// <summary>How far the jaw drops at its widest, in the outline's unit height: about a third of the mouth's width.</summary>
    public const float MaxDrop = 0.15f;

    /// <summary>How far the brows rise at their highest, in unit height.</summary>
    public const float MaxBrowLift = 0.05f;

    /// <summary>Unit height over which the drop grows from nothing at the seam to full under it.</summary>
    private const float SeamBand = 0.07f;

    /// <summary>In front of the face's surface, so the mouth and lids draw over the photo without fighting it.</summary>
    private const float OverlayLift = 0.0016f;

    private const int MouthColumns = 14, LidColumns = 12;

    private static readonly ColorF MouthDark = new(0.16f, 0.04f, 0.05f);
    private static readonly ColorF Teeth = new(0.86f, 0.83f, 0.78f);
    private static readonly ColorF Lash = new(0.1f, 0.07f, 0.06f);

    private readonly Vector2[] _rest;
    private readonly float[] _skinGap;
    private readonly float[] _rim;
    private readonly float[] _jaw;
    private readonly float[] _brow;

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
        _jaw = new float[n];
        _brow = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = face.Positions[i];
            var u = FaceZone.Unit(p);
            _rest[i] = u;
            _skinGap[i] = p.Z - SkinZ(FaceZone.HeadXY(u));
            // How far out towards the outline (0 centre, 1 rim): the rim stays where it is, on the skull it fades into.
            float edge = FaceZone.EdgeRadiusSquared(MathF.Atan2(u.Y, u.X));
            float v = edge > 0 ? MathF.Sqrt(u.LengthSquared() / edge) : 0;
            _rim[i] = 1f - Smooth(0.6f, 1.0f, v);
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
    private float _mouthHalf, _eyeHalf, _browY;

    /// <summary>Moves the jaw and brows onto <paramref name="features"/> (found after the face went on).</summary>
    public void Place(FaceFeatures features)
    {
        Features = features;
        _mouth = ToUnit(features.Mouth);
        _eyeL = ToUnit(features.LeftEye);
        _eyeR = ToUnit(features.RightEye);
        _mouthHalf = Math.Clamp(features.MouthHalfWidth / FaceOutline.UvHalfWidth, 0.15f, 0.6f);
        _eyeHalf = Math.Clamp(features.EyeHalfWidth / FaceOutline.UvHalfWidth, 0.08f, 0.25f);
        _browY = ToUnit(new Vector2(0.5f, features.BrowY)).Y;
        float eyesHalfSpan = MathF.Abs(_eyeR.X - _eyeL.X) / 2 + _eyeHalf * 1.6f;
        float eyesMid = (_eyeL.X + _eyeR.X) / 2;
        for (int i = 0; i < _rest.Length; i++)
        {
            var u = _rest[i];
            float below = _mouth.Y - u.Y;
            float lateral = MathF.Abs(u.X - _mouth.X) / _mouthHalf;
            // Full under the mouth, easing to under half beside it: the chin drops, the cheeks follow less.
            float side = 1f - 0.55f * Smooth(1f, 2.2f, lateral);
            _jaw[i] = Smooth(0f, SeamBand, below) * side * _rim[i];
            // The brows' band and the forehead over it rise; the eyes under it barely.
            float dy = u.Y - _browY;
            float band = dy >= 0 ? 1f - Smooth(0f, 0.45f, dy) : 1f - Smooth(0f, 0.2f, -dy);
            float across = 1f - Smooth(eyesHalfSpan, eyesHalfSpan + 0.3f, MathF.Abs(u.X - eyesMid));
            _brow[i] = band * across * _rim[i];
        }
    }

    /// <summary>
    /// The face at <paramref name="open"/> (0 shut to 1 widest), <paramref name="brows"/> (0 rest to 1 highest) and
    /// lids closed by <paramref name="closedL"/> and <paramref name="closedR"/> (0 open, 1 shut), in <paramref name="skin"/>'s tone.
    /// </summary>
    public void Pose(float open, float brows, float closedL, float closedR, ColorF skin)
    {
        open = Math.Clamp(open, 0f, 1f);
        brows = Math.Clamp(brows, 0f, 1f);
        float drop = open * MaxDrop, lift = brows * MaxBrowLift;
        var pos = Face.Positions;
        for (int i = 0; i < pos.Length; i++)
        {
            var u = _rest[i];
            u.Y += lift * _brow[i] - drop * _jaw[i];
            var xy = FaceZone.HeadXY(u);
            pos[i] = new Vector3(xy.X, xy.Y, SkinZ(xy) + _skinGap[i]);
        }
        Face.MarkChanged();
        BuildMouth(drop);
        BuildLids(closedL, closedR, lift, skin);
    }

    /// <summary>The lips' inside: a lens from the seam down to where the lower lip now is, dark, with the upper teeth's edge showing.</summary>
    private void BuildMouth(float drop)
    {
        var b = _mouthOverlay;
        b.Clear();
        if (drop > 0.004f)
        {
            int rows = 4;
            for (int r = 0; r <= rows; r++)
                for (int c = 0; c <= MouthColumns; c++)
                {
                    float x = -1f + 2f * c / MouthColumns;
                    float lens = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
                    float top = _mouth.Y + 0.012f * lens, bottom = _mouth.Y - drop * 0.9f * MathF.Pow(lens, 0.8f);
                    float t = (float)r / rows;
                    var u = new Vector2(_mouth.X + x * _mouthHalf * 0.92f, top + (bottom - top) * t);
                    // The upper teeth's edge just under the upper lip, in the middle of the mouth only.
                    float teeth = r == 1 && MathF.Abs(x) < 0.55f ? 0.55f * (1f - MathF.Abs(x) / 0.55f) : 0f;
                    var color = ColorF.Lerp(MouthDark, Teeth, teeth);
                    float alpha = Smooth(0f, 0.35f, lens) * (r == 0 || r == rows ? 0.55f : 0.97f);
                    b.Add(Surface(u, OverlayLift), color.WithAlpha(alpha));
                }
            b.Grid(MouthColumns + 1, rows + 1);
        }
        b.Done();
    }

    /// <summary>Each lid comes down from over the eye to its closing, the lash line along its edge.</summary>
    private void BuildLids(float closedL, float closedR, float lift, ColorF skin)
    {
        var b = _lidOverlay;
        b.Clear();
        Lid(b, _eyeL, closedL, lift, skin);
        Lid(b, _eyeR, closedR, lift, skin);
        b.Done();
    }

    private void Lid(Overlay b, Vector2 eye, float closed, float lift, ColorF skin)
    {
        if (closed <= 0.02f) return;
        closed = MathF.Min(closed, 1f);
        float half = _eyeHalf * 1.1f;
        // Unit height is taller than unit width on the face; an eye opening is about 0.4 of its width high.
        float h = _eyeHalf * (FaceOutline.UvHalfWidth / FaceOutline.UvHalfHeight) * 0.42f;
        var lid = ColorF.Lerp(skin, new ColorF(skin.R * 0.82f, skin.G * 0.74f, skin.B * 0.7f), 0.35f);
        int first = b.Count;
        // Rows: over the eye (fading into the photo's own lid), the eye's top, the lid's edge, the lash line's bottom;
        // all meet at the eye's corners.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c <= LidColumns; c++)
            {
                float x = -1f + 2f * c / LidColumns;
                float arc = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
                float upper = eye.Y + h * 1.15f * arc + lift * 0.3f * arc;
                float edge = MathF.Min(upper - 0.002f * arc, eye.Y + (h * 1.2f - closed * h * 2.3f) * arc);
                float y = r switch { 0 => upper + h * 0.5f * arc, 1 => upper, 2 => edge, _ => edge - 0.02f * arc * closed };
                float alpha = Smooth(0f, 0.3f, arc) * (r == 0 ? 0f : r == 3 ? 0.9f : 1f);
                b.Add(Surface(new Vector2(eye.X + x * half, y), OverlayLift), (r == 3 ? Lash : lid).WithAlpha(alpha));
            }
        b.Grid(LidColumns + 1, 4, first);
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
    public void Rest() => Pose(0, 0, 0, 0, ColorF.White);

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
        private readonly List<int> _i = new(512);

        public Mesh Mesh { get; } = mesh;

        public int Count => _p.Count;

        public void Clear()
        {
            _p.Clear();
            _c.Clear();
            _i.Clear();
        }

        public void Add(Vector3 p, ColorF c)
        {
            _p.Add(p);
            _c.Add(c.ToColor32());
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
                var normals = new Vector3[n];
                Array.Fill(normals, Vector3.UnitZ);
                Mesh.Normals = normals;
            }
            _p.CopyTo(Mesh.Positions);
            _c.CopyTo(Mesh.Colors);
            if (Mesh.Indices.Length != _i.Count) Mesh.Indices = new int[_i.Count];
            _i.CopyTo(Mesh.Indices);
            Mesh.MarkChanged();
        }
    }
}
