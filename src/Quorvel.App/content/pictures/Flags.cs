/*
 * Builds each flag as a complete SVG string on a 60 by 40 view box. Svg picks a body by dance
 * number and puts it between the opening tag and the shared gloss, and the country methods return
 * bare fragments with no root element. Shapes paint in document order, so each body lists its
 * background first and its details last. Coordinates worked out in code are formatted
 * culture-free, by F here or by Icons.StarPoints, which also supplies the star corners. No state
 * is kept, so each call builds its string anew.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.App.Content.Pictures;

/// <summary>The ten dance countries' flags as vector art on a 60 × 40 grid, simplified for small cards.</summary>
public static class Flags
{
    private const string Open = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 60 40'>";

    // A soft light from above so the flat flags sit on the cards like printed cloth.
    private const string Gloss =
        "<defs><linearGradient id='gloss' x1='0' y1='0' x2='0' y2='1'>"
        + "<stop offset='0' stop-color='#fff' stop-opacity='0.22'/><stop offset='0.45' stop-color='#fff' stop-opacity='0'/>"
        + "<stop offset='1' stop-color='#000' stop-opacity='0.14'/></linearGradient></defs>"
        + "<rect width='60' height='40' fill='url(#gloss)'/>";

    /// <summary>The flag of dance 1 (United States) to 10 (South Africa); any other number gives dance 1's.</summary>
    public static string Svg(int dance)
    {
        // There is no failing input: 0, negative numbers and 11 fall to the last arm just as 1
        // does. Dances 7 and 9 are plain tricolours and share Stripes.
        string body = dance switch
        {
            2 => Spain(),
            3 => Brazil(),
            4 => India(),
            5 => Japan(),
            6 => China(),
            7 => Stripes("#000000", "#DD0000", "#FFCE00"),
            8 => Canada(),
            9 => Stripes("#FFFFFF", "#0039A6", "#D52B1E"),
            10 => SouthAfrica(),
            _ => UnitedStates(),
        };
        // Gloss has to come last, because its full-size rect is a translucent layer over the
        // finished flag. Its gradient uses the id "gloss", so a flag body must not declare that id
        // itself.
        return Open + body + Gloss + "</svg>";
    }

    /// <summary>
    /// The invariant culture keeps the decimal mark a point. A comma would read as a separator in a
    /// points list and split one coordinate into two. 40 / 13 comes out as "3.077".
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The bands start at 0, 13.3 and 26.6 and are 13.4 high, so each runs 0.1 under the next and
    /// no background shows at the seams. The last ends exactly at 26.6 + 13.4 = 40.
    /// </summary>
    private static string Stripes(string top, string middle, string bottom) =>
        $"<rect width='60' height='13.4' fill='{top}'/><rect y='13.3' width='60' height='13.4' fill='{middle}'/>"
        + $"<rect y='26.6' width='60' height='13.4' fill='{bottom}'/>";

    private static string UnitedStates()
    {
        var sb = new StringBuilder("<rect width='60' height='40' fill='#FFFFFF'/>");
        float stripe = 40f / 13f;
        // Steps of two draw the seven red stripes, and the white rect beneath shows through as the
        // other six. The extra 0.02 of height hides hairline gaps. On the last stripe it reaches
        // 40.02, just past the view box.
        for (int i = 0; i < 13; i += 2)
            sb.Append($"<rect y='{F(i * stripe)}' width='60' height='{F(stripe + 0.02f)}' fill='#B22234'/>");
        // Seven stripes of about 3.077 make the canton about 21.54 high, so its lower edge meets
        // the bottom of the seventh stripe.
        float cantonW = 24, cantonH = 7 * stripe;
        sb.Append($"<rect width='{F(cantonW)}' height='{F(cantonH)}' fill='#3C3B6E'/>");
        sb.Append("<g fill='#FFFFFF'>");
        // Nine rows of stars, six and five in turn.
        for (int row = 0; row < 9; row++)
        {
            int count = row % 2 == 0 ? 6 : 5;
            // Dividing by 10 for nine rows leaves the same gap, about 2.15, above the first row,
            // between rows and below the last.
            float y = cantonH * (row + 1) / 10f;
            for (int k = 0; k < count; k++)
            {
                // Columns sit on twelfths of the canton's width, 2 units each. Long rows use the
                // odd ones, x = 2, 6 ... 22, and short rows the even ones, 4, 8 ... 20, so the
                // rows interlock. The total is 5 × 6 + 4 × 5 = 50 stars.
                float x = row % 2 == 0 ? cantonW * (2 * k + 1) / 12f : cantonW * (2 * k + 2) / 12f;
                sb.Append($"<polygon points='{Icons.StarPoints(x, y, 0.95f, 0.38f)}'/>");
            }
        }
        sb.Append("</g>");
        return sb.ToString();
    }

    /// <summary>
    /// The yellow band covers y 10 to 30 of a full red rect, which leaves a red band half its
    /// height above and below.
    /// </summary>
    private static string Spain() =>
        "<rect width='60' height='40' fill='#AA151B'/><rect y='10' width='60' height='20' fill='#F1BF00'/>"
        // A small shield under a crown stands for the arms.
        + "<path d='M13 16 H21 V23 C21 26 19 27.5 17 27.5 C15 27.5 13 26 13 23 Z' fill='#AA151B' stroke='#8C6A00' stroke-width='0.6'/>"
        + "<path d='M17 16 V27.4 M13 21.5 H21' stroke='#F1BF00' stroke-width='0.9'/>"
        + "<path d='M13.5 15 L14.5 12.6 L16 14 L17 12 L18 14 L19.5 12.6 L20.5 15 Z' fill='#C8A200'/>"
        + "<rect x='10.4' y='16' width='1.6' height='11' rx='0.4' fill='#E8E0D0'/><rect x='22' y='16' width='1.6' height='11' rx='0.4' fill='#E8E0D0'/>";

    /// <summary>
    /// The white band's ends lie on the disc's rim: (21.6, 18.2) is about 8.6 from the centre (30,
    /// 20), the same as the radius. Changing the radius means moving those ends too.
    /// </summary>
    private static string Brazil() =>
        "<rect width='60' height='40' fill='#009C3B'/>"
        + "<polygon points='6,20 30,4 54,20 30,36' fill='#FFDF00'/>"
        + "<circle cx='30' cy='20' r='8.6' fill='#002776'/>"
        + "<path d='M21.6 18.2 C26 16.8 33 17.6 38.5 21.6' fill='none' stroke='#FFFFFF' stroke-width='1.5'/>"
        + "<g fill='#FFFFFF'><circle cx='26' cy='23' r='0.55'/><circle cx='29' cy='25' r='0.6'/><circle cx='32' cy='24' r='0.5'/>"
        + "<circle cx='34' cy='26.5' r='0.55'/><circle cx='28' cy='27.5' r='0.5'/><circle cx='31' cy='21.8' r='0.45'/></g>";

    private static string India()
    {
        var sb = new StringBuilder(Stripes("#FF9933", "#FFFFFF", "#138808"));
        sb.Append("<g stroke='#000080' fill='none'><circle cx='30' cy='20' r='5.4' stroke-width='0.8'/>");
        // Steps of 15 degrees cover 0 to 165, and the far half of each line covers 180 to 345.
        for (int i = 0; i < 12; i++)
        {
            // Twelve lines through the hub make the wheel's twenty-four spokes.
            float a = i * 15f * MathF.PI / 180f;
            // The half length of 5 meets the ring's inner edge, which is its radius 5.4 less half
            // its stroke, 0.4.
            float dx = 5f * MathF.Cos(a), dy = 5f * MathF.Sin(a);
            sb.Append($"<line x1='{F(30 - dx)}' y1='{F(20 - dy)}' x2='{F(30 + dx)}' y2='{F(20 + dy)}' stroke-width='0.35'/>");
        }
        sb.Append("</g><circle cx='30' cy='20' r='1.1' fill='#000080'/>");
        return sb.ToString();
    }

    private static string Japan() =>
        "<rect width='60' height='40' fill='#FFFFFF'/><circle cx='30' cy='20' r='12' fill='#BC002D'/>";

    private static string China()
    {
        var sb = new StringBuilder("<rect width='60' height='40' fill='#DE2910'/><g fill='#FFDE00'>");
        sb.Append($"<polygon points='{Icons.StarPoints(10, 10, 6, 2.3f)}'/>");
        (float x, float y)[] small = [(20, 4), (24, 8), (24, 14), (20, 18)];
        foreach (var (x, y) in small)
        {
            // Each small star points at the big one.
            float turn = MathF.Atan2(10 - y, 10 - x) * 180f / MathF.PI + 90f;
            // StarPoints aims its first corner at rotation − 90 degrees, so the 90 added to turn
            // cancels that. For (20, 4) the direction to (10, 10) is about 149 degrees, turn is
            // 239, and the first corner lands at 149.
            sb.Append($"<polygon points='{Icons.StarPoints(x, y, 2, 0.77f, turn)}'/>");
        }
        sb.Append("</g>");
        return sb.ToString();
    }

    /// <summary>
    /// The list in half holds the leaf's right side from tip to stem, as offsets from (30, 19.5)
    /// that are scaled by 1.75. The left side is mirrored from it, so an edit there keeps the leaf
    /// symmetrical.
    /// </summary>
    private static string Canada()
    {
        (float x, float y)[] half =
        [
            (0, -9), (1.3f, -6.6f), (2.7f, -7.4f), (2.2f, -3.1f), (4.6f, -5.5f), (5.3f, -4.2f), (7.7f, -4.8f),
            (6.8f, -2.2f), (8.1f, -1.6f), (4.3f, 1.6f), (4.9f, 3.1f), (0.55f, 2.5f), (0.55f, 7.2f),
        ];
        var pts = new List<string>();
        foreach (var (x, y) in half) pts.Add($"{F(30 + x * 1.75f)},{F(19.5f + y * 1.75f)}");
        // Walking back up keeps the outline in one continuous loop. Index 0 is left out because
        // the tip lies on the axis and is already in the list, giving 13 + 12 = 25 corners. The
        // point "32.275,7.95" is mirrored to "27.725,7.95".
        for (int i = half.Length - 1; i >= 1; i--) pts.Add($"{F(30 - half[i].x * 1.75f)},{F(19.5f + half[i].y * 1.75f)}");
        return "<rect width='60' height='40' fill='#FFFFFF'/><rect width='15' height='40' fill='#D80621'/>"
               + "<rect x='45' width='15' height='40' fill='#D80621'/>"
               + $"<polygon points='{string.Join(' ', pts)}' fill='#D80621'/>";
    }

    /// <summary>
    /// The same Y-shaped path is stroked twice, white at 13.4 and then green at 8, which leaves a
    /// white edge of 2.7 on both sides. Its ends lie outside the view box so the cut ends don't
    /// show. The triangles come last to cover the strokes at the hoist.
    /// </summary>
    private static string SouthAfrica() =>
        "<rect width='60' height='20' fill='#E03C31'/><rect y='20' width='60' height='20' fill='#001489'/>"
        + "<g fill='none' stroke-linejoin='miter'>"
        + "<path d='M-3 -2.4 L25 20 L63 20 M-3 42.4 L25 20 L63 20' stroke='#FFFFFF' stroke-width='13.4'/>"
        + "<path d='M-3 -2.4 L25 20 L63 20 M-3 42.4 L25 20 L63 20' stroke='#007749' stroke-width='8'/>"
        + "</g>"
        + "<polygon points='0,4.2 19.6,20 0,35.8' fill='#FFB81C'/>"
        + "<polygon points='0,7.6 15.4,20 0,32.4' fill='#000000'/>";
}
