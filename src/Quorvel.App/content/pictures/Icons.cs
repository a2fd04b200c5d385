/*
 * Maps icon names to small functions that write SVG fragments, which Svg wraps in a root element
 * with a 48 by 48 view box. The functions run on request, so the table itself holds no finished
 * art and each call builds a fresh string. Most icons are fixed markup, while the gear and the
 * stars are computed. StarPoints is public because Flags draws its stars with it too.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.App.Content.Pictures;

/// <summary>The app's icons as vector art on a 48 × 48 grid, drawn white so a picture's tint colours them.</summary>
public static class Icons
{
    /// <summary>
    /// These names are the keys of Sources. A new constant also needs an entry there, or Svg throws
    /// for it.
    /// </summary>
    public const string Back = "back";
    public const string Close = "close";
    public const string Gear = "gear";
    public const string Share = "share";
    public const string Star = "star";
    public const string StarFilled = "star-filled";
    public const string Shield = "shield";
    public const string Sliders = "sliders";
    public const string Apps = "apps";
    public const string Home = "home";
    public const string Play = "play";
    public const string Heart = "heart";
    public const string Music = "music";
    public const string Person = "person";
    public const string People = "people";
    public const string Check = "check";
    public const string Face = "face";

    private const string Open = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'>";
    /// <summary>
    /// Spliced into an element's tag by the outlined icons. It leaves out stroke-width so that each
    /// icon can choose its own. An element using it must not repeat one of its attributes, since
    /// XML rejects duplicates.
    /// </summary>
    private const string Line = "fill='none' stroke='#fff' stroke-linecap='round' stroke-linejoin='round'";

    /// <summary>
    /// Keys compare ordinally, so "Back" does not find "back". With this initializer form a
    /// repeated key would silently replace the earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Func<string>> Sources = new(StringComparer.Ordinal)
    {
        [Back] = () => $"<path d='M29 9 L14 24 L29 39' {Line} stroke-width='6'/>",
        [Close] = () => $"<path d='M13 13 L35 35 M35 13 L13 35' {Line} stroke-width='6'/>",
        [Gear] = GearBody,
        [Share] = () => $"<path d='M34 12 L14 24 L34 36' {Line} stroke-width='4'/>"
                        + "<g fill='#fff'><circle cx='35' cy='11' r='6'/><circle cx='13' cy='24' r='6'/><circle cx='35' cy='37' r='6'/></g>",
        [Star] = () => $"<polygon points='{StarPoints(24, 25.5f, 20, 8.6f)}' {Line} stroke-width='3.5'/>",
        [StarFilled] = () => $"<polygon points='{StarPoints(24, 25.5f, 21.5f, 9.2f)}' fill='#fff' stroke='#fff' stroke-width='2' stroke-linejoin='round'/>",
        [Shield] = () => $"<path d='M24 5 L39 11 V22 C39 32 33 39.5 24 43 C15 39.5 9 32 9 22 V11 Z' {Line} stroke-width='4'/>"
                         + $"<path d='M17 24 L22 29 L31 19' {Line} stroke-width='4'/>",
        [Sliders] = () => $"<path d='M8 13 H40 M8 24 H40 M8 35 H40' {Line} stroke-width='4'/>"
                          + "<g fill='#fff'><circle cx='30' cy='13' r='5.5'/><circle cx='17' cy='24' r='5.5'/><circle cx='33' cy='35' r='5.5'/></g>",
        [Apps] = () => "<g fill='#fff'><rect x='7' y='7' width='14.5' height='14.5' rx='4'/><rect x='26.5' y='7' width='14.5' height='14.5' rx='4'/>"
                       + "<rect x='7' y='26.5' width='14.5' height='14.5' rx='4'/><rect x='26.5' y='26.5' width='14.5' height='14.5' rx='4'/></g>",
        [Home] = () => $"<path d='M7 23 L24 8 L41 23' {Line} stroke-width='5'/>"
                       + "<path d='M12 22 L24 12 L36 22 V40 H28 V30 H20 V40 H12 Z' fill='#fff'/>",
        [Play] = () => "<path d='M17 10 L38 24 L17 38 Z' fill='#fff' stroke='#fff' stroke-width='4' stroke-linejoin='round'/>",
        [Heart] = () => "<path d='M24 41 C10 31 5 24 5 17 C5 11 10 7 15 7 C19 7 22 9 24 12 C26 9 29 7 33 7 C38 7 43 11 43 17 C43 24 38 31 24 41 Z' fill='#fff'/>",
        [Music] = () => "<g fill='#fff'><ellipse cx='15' cy='36' rx='7.5' ry='5.5' transform='rotate(-20 15 36)'/>"
                        + "<rect x='19.5' y='8' width='4' height='28'/><path d='M19.5 8 C26 10 33 12 35 20 C31 16 26 16 23.5 16 Z'/></g>",
        [Person] = () => "<g fill='#fff'><circle cx='24' cy='14' r='8'/><path d='M9 42 C9 30 15 25.5 24 25.5 C33 25.5 39 30 39 42 Z'/></g>",
        [People] = () => "<g fill='#fff'><circle cx='16' cy='15' r='6.5'/><path d='M4 40 C4 30 9 25.5 16 25.5 C23 25.5 28 30 28 40 Z'/>"
                         + "<circle cx='33' cy='15' r='6.5'/><path d='M21 40 C21 30 26 25.5 33 25.5 C40 25.5 45 30 45 40 Z' opacity='0.85'/></g>",
        [Check] = () => $"<path d='M12 25 L21 34 L37 15' {Line} stroke-width='6'/>",
        [Face] = () => $"<circle cx='24' cy='24' r='17' {Line} stroke-width='4'/>"
                       + "<g fill='#fff'><circle cx='18' cy='20' r='2.8'/><circle cx='30' cy='20' r='2.8'/></g>"
                       + $"<path d='M16.5 28 C19 33 29 33 31.5 28' {Line} stroke-width='3.5'/>",
    };

    /// <summary>
    /// This is the table's own key collection, not a copy, and its order should not be relied on.
    /// </summary>
    public static IEnumerable<string> Names => Sources.Keys;

    /// <summary>
    /// An unknown name throws here, unlike Flags.Svg, which falls back to a default. A null name
    /// also throws, from the dictionary lookup.
    /// </summary>
    public static string Svg(string name) =>
        Sources.TryGetValue(name, out var body)
            ? Open + body() + "</svg>"
            : throw new ArgumentException($"No icon named '{name}'.", nameof(name));

    private static string GearBody()
    {
        var sb = new StringBuilder("<g fill='#fff'>");
        // Each tooth is the same rect at the top centre, turned about (24, 24) by 0, 45 ... 315
        // degrees. It reaches down to y = 13.5 while the ring's top is at y = 10, so the overlap
        // leaves no gap between tooth and ring.
        for (int k = 0; k < 8; k++)
            sb.Append(CultureInfo.InvariantCulture, $"<rect x='20' y='3.5' width='8' height='10' rx='2' transform='rotate({k * 45} 24 24)'/>");
        // The even-odd rule turns the inner circle, radius 6, into a hole. Both circles run in the
        // same direction, so the default rule would fill it. Each circle is two half arcs, because
        // an arc that ends where it starts draws nothing.
        sb.Append("<path fill-rule='evenodd' d='M10 24 A14 14 0 1 0 38 24 A14 14 0 1 0 10 24 Z M18 24 A6 6 0 1 0 30 24 A6 6 0 1 0 18 24 Z'/>");
        sb.Append("</g>");
        return sb.ToString();
    }

    /// <summary>The corners of a five-pointed star, first point up.</summary>
    public static string StarPoints(float cx, float cy, float outer, float inner, float rotationDegrees = 0)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < 10; i++)
        {
            // Even steps give the five points and odd steps the notches between them. The ratio of
            // inner to outer sets how sharp the star looks.
            float r = i % 2 == 0 ? outer : inner;
            // Ten corners lie 36 degrees apart. Angle 0 points right and y grows downward, so − 90
            // puts the first corner on top and a positive rotation turns the star clockwise.
            // Centre (24, 25.5) with outer radius 20 starts at "24,5.5".
            float a = (rotationDegrees - 90 + i * 36) * MathF.PI / 180f;
            if (i > 0) sb.Append(' ');
            // The invariant culture matters here because the comma already parts x from y.
            sb.Append(CultureInfo.InvariantCulture, $"{cx + r * MathF.Cos(a):0.###},{cy + r * MathF.Sin(a):0.###}");
        }
        return sb.ToString();
    }
}
