/*
 * Builds SVG markup as strings and hands it to Art.Get with a key, a callback that makes the
 * markup and a pixel size. The key spells out each choice the markup depends on (kind, language,
 * icon name), so a new choice has to join the key too. Kind 1 is the boy and any other value the
 * girl. Frame and lettering take their geometry from FaceOutline: unit points, y up, go through
 * Svg into frame pixels and through F into path text. Both use the same square, so one can be laid
 * over the other and still line up.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvel.App.Content.Figures;
using Quorvel.App.Content.Pictures;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Face;

/// <summary>
/// The face scene's pictures, drawn once as vector art: the face mask frames (the face outline the
/// dancers' heads show, with a boy's or a girl's hair guide), their lettering in English and Spanish,
/// the kind labels of the character tabs, and the scene's icons.
/// </summary>
public static class FaceArt
{
    /// <summary>
    /// Serves as both the raster size and the viewBox side, so one SVG unit is one pixel. Stroke
    /// widths, ear radii and text baselines such as 1048 are literals chosen for 1080; they would
    /// not follow a different value, while the outline would.
    /// </summary>
    public const int FramePixels = 1080;

    /// <summary>
    /// Each name is part of a cache key and a case in IconSvg, so a new icon needs a constant here
    /// and an arm there.
    /// </summary>
    public const string Camera = "camera";
    public const string Gallery = "gallery";
    public const string Rotate = "rotate";
    public const string Reset = "reset";
    public const string Next = "next";
    public const string Folder = "folder";
    public const string Up = "up";
    public const string NoCamera = "no-camera";
    public const string Portrait = "portrait";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The mask frame of a boy (kind 1) or a girl: a dim surround, the hair guide and the face outline.</summary>
    public static Sprite Frame(int kind) =>
        Art.Get("face:frame:" + (kind == 1 ? "boy" : "girl"), () => FrameSvg(kind == 1), FramePixels, FramePixels);

    /// <summary>The frame's lettering and guides for a boy or a girl, in Spanish or English.</summary>
    public static Sprite Lettering(int kind, bool spanish) =>
        Art.Get("face:lettering:" + (kind == 1 ? "boy" : "girl") + (spanish ? ":es" : ":en"),
            () => LetteringSvg(kind == 1, spanish), FramePixels, FramePixels);

    /// <summary>A character tab's kind label ("Boy", "Chica", …).</summary>
    public static Sprite KindLabel(int kind, bool spanish) =>
        Art.Get("face:kind:" + (kind == 1 ? "boy" : "girl") + (spanish ? ":es" : ":en"),
            () => KindLabelSvg(kind == 1, spanish), 320, 88);

    /// <summary>A white icon on a 48 × 48 grid, for a tint to colour.</summary>
    public static Sprite Icon(string name) => Art.Get("face:icon:" + name, () => IconSvg(name), Art.IconPixels, Art.IconPixels);

    /// <summary>The face outline in frame pixels, y down (SVG), as a closed path.</summary>
    internal static string OutlinePath(float scaleX = 1, float scaleY = 1)
    {
        // The last sample is at 119/120, not 1: Z draws the closing edge, so the start point isn't
        // written twice. The scales multiply unit coordinates before the mapping, so they widen or
        // narrow the shape about the unit origin rather than the picture's corner.
        var sb = new StringBuilder();
        const int steps = 120;
        for (int i = 0; i < steps; i++)
        {
            var p = Svg(FaceOutline.Point(i / (float)steps) * new Vector2(scaleX, scaleY));
            sb.Append(i == 0 ? 'M' : 'L').Append(F(p.X)).Append(' ').Append(F(p.Y)).Append(' ');
        }
        return sb.Append('Z').ToString();
    }

    /// <summary>A unit-outline point to frame pixels, y down.</summary>
    private static Vector2 Svg(Vector2 unit)
    {
        // V grows upwards and SVG's y downwards, hence 1 - uv.Y: uv (0.5, 0.75) lands at (540,
        // 270).
        var uv = FaceOutline.ToUv(unit);
        return new Vector2(uv.X * FramePixels, (1 - uv.Y) * FramePixels);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: under a Spanish locale 12.5 would print as
    /// "12,5", which a path reads as two numbers. At most two decimals are kept, so 540.126 gives
    /// "540.13" and 540 stays "540".
    /// </summary>
    private static string F(float v) => v.ToString("0.##", Inv);

    /// <summary>A band between the outline and a wider copy of it, over the angles from <paramref name="fromDeg"/> to <paramref name="toDeg"/>.</summary>
    private static string HairBand(float fromDeg, float toDeg, Func<float, Vector2> outerScale)
    {
        // The band is an open arc, so both ends are sampled (i <= steps), 61 points per edge. For
        // 8 to 172 degrees, i = 30 gives 90, the crown.
        var sb = new StringBuilder();
        const int steps = 60;
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            var p = Svg(FaceOutline.Boundary(Norm(a)) * outerScale(a));
            sb.Append(i == 0 ? 'M' : 'L').Append(F(p.X)).Append(' ').Append(F(p.Y)).Append(' ');
        }
        // The inner edge runs backwards from where the outer one stopped, so the two join into one
        // closed strip; run forwards, the polygon would cross itself.
        for (int i = steps; i >= 0; i--)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            var p = Svg(FaceOutline.Boundary(Norm(a)));
            sb.Append('L').Append(F(p.X)).Append(' ').Append(F(p.Y)).Append(' ');
        }
        return sb.Append('Z').ToString();

        // Brings an angle into 0 up to but not including a full turn for Boundary: the girl's -62
        // degrees becomes 298. The second loop also catches a tiny negative angle that rounds to
        // exactly Tau when a turn is added.
        static float Norm(float a)
        {
            while (a < 0) a += MathF.Tau;
            while (a >= MathF.Tau) a -= MathF.Tau;
            return a;
        }
    }

    /// <summary>
    /// Later shapes paint over earlier ones, so the outline strokes come last, above hair and ears.
    /// The surround is a full square plus the outline in one path; the even-odd rule makes the
    /// outline a hole whichever way it is wound.
    /// </summary>
    private static string FrameSvg(bool boy)
    {
        int s = FramePixels;
        var sb = new StringBuilder($"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 {s} {s}'>");
        // The surround is dimmed, so the eye goes to what the capture keeps.
        sb.Append($"<path d='M0 0 H{s} V{s} H0 Z {OutlinePath()}' fill='#1B1035' fill-opacity='0.58' fill-rule='evenodd'/>");
        // The boy's band rises from the sides to 1.2 times the outline's height at 90 degrees. Max
        // keeps the base of the 1.5 power from going negative, which would give NaN if the arc
        // were widened below the horizontal. The girl's band leaves only the 56 degrees under the
        // chin open and widens downwards, from 1.22 at the crown to about 1.37 at its ends.
        string hair = boy
            ? HairBand(8, 172, a => new Vector2(1.13f, 1.0f + 0.2f * MathF.Pow(MathF.Max(0, MathF.Sin(a)), 1.5f)))
            : HairBand(-62, 242, a => new Vector2(1.3f - 0.08f * MathF.Sin(a), 1.06f + 0.16f * MathF.Max(0, MathF.Sin(a))));
        sb.Append($"<path d='{hair}' fill='#FFFFFF' fill-opacity='0.14' stroke='#FFFFFF' stroke-opacity='0.55' stroke-width='4' stroke-linejoin='round'/>");
        if (boy)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var ear = Svg(new Vector2(side * 1.04f, 0.08f));
                sb.Append($"<ellipse cx='{F(ear.X + side * 22)}' cy='{F(ear.Y)}' rx='30' ry='58' fill='#FFFFFF' fill-opacity='0.1' stroke='#FFFFFF' stroke-opacity='0.5' stroke-width='4'/>");
            }
        }
        // Two scaled copies flank the true outline, a wide white line just outside and a thin pink
        // one just inside.
        sb.Append($"<path d='{OutlinePath(1.012f, 1.01f)}' fill='none' stroke='#FFFFFF' stroke-width='9' stroke-opacity='0.95'/>");
        sb.Append($"<path d='{OutlinePath(0.985f, 0.988f)}' fill='none' stroke='#FF4F8B' stroke-width='4'/>");
        return sb.Append("</svg>").ToString();
    }

    private static string LetteringSvg(bool boy, bool spanish)
    {
        int s = FramePixels;
        var sb = new StringBuilder($"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 {s} {s}'>");
        // Eye and mouth guides: short marks just outside the outline.
        foreach (var (v, w) in new[] { (FaceOutline.UvEyeLine, 70f), (FaceOutline.UvMouthLine, 44f) })
        {
            float y = (1 - v) * s;
            // Turns the guide's v back into a unit height, to pick the direction in which the
            // outline is met. Only that point's X is used; the mark's own height comes from v.
            float unitY = (v - FaceOutline.UvCenter.Y) / FaceOutline.UvHalfHeight;
            var edge = Svg(FaceOutline.Boundary(MathF.Atan2(unitY, 1f)));
            float gap = edge.X - s / 2f;
            foreach (float side in new[] { -1f, 1f })
            {
                // Marks start 18 pixels beyond the edge and run outwards, mirrored by side: with a
                // gap of 300 and a width of 70 they span 222 to 152 and 858 to 928.
                float x0 = s / 2f + side * (gap + 18), x1 = x0 + side * w;
                sb.Append($"<line x1='{F(x0)}' y1='{F(y)}' x2='{F(x1)}' y2='{F(y)}' stroke='#FFC93C' stroke-width='8' stroke-linecap='round'/>");
            }
        }
        // The discard arm is the one pair left, a girl in Spanish.
        string kind = (boy, spanish) switch { (true, false) => "BOY", (false, false) => "GIRL", (true, true) => "CHICO", _ => "CHICA" };
        string color = boy ? "#35C5F0" : "#FF4F8B";
        // Starting 120 left of the middle centres the 240-wide badge, and a radius of half its
        // height rounds the ends fully.
        sb.Append($"<rect x='{s / 2 - 120}' y='26' width='240' height='72' rx='36' fill='{color}'/>");
        sb.Append($"<text x='{s / 2}' y='80' font-size='46' font-weight='bold' fill='#FFFFFF' text-anchor='middle'>{kind}</text>");
        string line = spanish ? "Encaja tu cara en el contorno" : "Fit your face inside the outline";
        sb.Append($"<text x='{s / 2}' y='1048' font-size='50' font-weight='bold' fill='#FFFFFF' stroke='#1B1035' stroke-width='10' text-anchor='middle'>{line}</text>");
        return sb.Append("</svg>").ToString();
    }

    private static string KindLabelSvg(bool boy, bool spanish)
    {
        string text = (boy, spanish) switch { (true, false) => "Boy", (false, false) => "Girl", (true, true) => "Chico", _ => "Chica" };
        // The same two colours mark the kind in LetteringSvg, so change them together.
        string color = boy ? "#35C5F0" : "#FF4F8B";
        return "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 320 88'>"
            + $"<rect x='4' y='4' width='312' height='80' rx='40' fill='{color}'/>"
            + $"<text x='160' y='62' font-size='48' font-weight='bold' fill='#FFFFFF' text-anchor='middle'>{text}</text></svg>";
    }

    /// <summary>
    /// Shared by the stroked shapes, which add their own stroke-width. Without fill='none' SVG
    /// would fill them black.
    /// </summary>
    private const string Line = "fill='none' stroke='#fff' stroke-linecap='round' stroke-linejoin='round'";

    /// <summary>
    /// An unknown name yields an empty drawing rather than an exception, so a mistyped one shows up
    /// only as a blank icon.
    /// </summary>
    private static string IconSvg(string name)
    {
        string body = name switch
        {
            Camera => $"<path d='M7 16 H15 L18.5 11 H29.5 L33 16 H41 V38 H7 Z' {Line} stroke-width='4'/><circle cx='24' cy='26.5' r='7' {Line} stroke-width='4'/>",
            Gallery => $"<rect x='6' y='9' width='36' height='30' rx='4' {Line} stroke-width='4'/>"
                       + "<path d='M9 36 L19 24 L27 32 L32 27 L40 36 Z' fill='#fff'/><circle cx='32' cy='18' r='3.5' fill='#fff'/>",
            Rotate => $"<path d='M36 26 A13 13 0 1 1 30 13.5' {Line} stroke-width='4.5'/><path d='M25 8 L32 13 L26 19.5' {Line} stroke-width='4.5'/>",
            Reset => $"<path d='M14 20 A13 13 0 1 1 13.5 31' {Line} stroke-width='4.5'/><path d='M9 12 L14 20.5 L22 16' {Line} stroke-width='4.5'/>",
            Next => $"<path d='M9 24 H37 M27 13 L38 24 L27 35' {Line} stroke-width='5.5'/>",
            Folder => "<path d='M5 12 Q5 9 8 9 H19 L23 13 H40 Q43 13 43 16 V37 Q43 40 40 40 H8 Q5 40 5 37 Z' fill='#fff'/>",
            Up => $"<path d='M24 39 V11 M13 21 L24 10 L35 21' {Line} stroke-width='5.5'/>",
            NoCamera => $"<path d='M7 16 H15 L18.5 11 H29.5 L33 16 H41 V38 H7 Z' {Line} stroke-width='3.5'/><circle cx='24' cy='26.5' r='6.5' {Line} stroke-width='3.5'/>"
                        + $"<path d='M6 6 L42 42' {Line} stroke-width='4.5'/>",
            Portrait => $"<ellipse cx='24' cy='22' rx='10' ry='12.5' {Line} stroke-width='3.5'/><path d='M8 44 C9 34 16 31 24 31 C32 31 39 34 40 44' {Line} stroke-width='3.5'/>"
                        + $"<path d='M4 12 V4 H12 M36 4 H44 V12 M4 36 V44 M44 36 V44' {Line} stroke-width='3.5'/>",
            _ => "",
        };
        return "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'>" + body + "</svg>";
    }
}
