/*
 * Writes the backdrops and the logo as SVG text, with most colours taken from Theme. Svg stacks
 * gradient, glows, optional beams and sparkles, using Glow for the light definitions, and LogoSvg
 * builds the word mark in the same bottom-to-top manner. The methods keep no state and give the
 * same text for the same input, which suits Art, where each picture is rendered once and cached by
 * key.
 */
using System.Globalization;
using System.Text;
using Quorvel.App.Content.Pictures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Pictures;

/// <summary>Full-screen backdrops (9:16) and the logo, as vector art in the palette of <see cref="Theme"/>.</summary>
public static class Backdrops
{
    /// <summary>Deep gradient with soft coloured lights: splash and menus.</summary>
    public const string Stage = "stage";
    /// <summary>Calmer variant for the choice screens.</summary>
    public const string Plain = "plain";

    /// <summary>
    /// Art.Preload walks this list, so a backdrop left out of it is drawn only when first asked
    /// for.
    /// </summary>
    public static IEnumerable<string> Names => [Stage, Plain];

    private static string H(ColorF c) => VectorArt.Hex(c);

    /// <summary>
    /// Any name other than Stage gives the plain variant, with no error for an unknown one.
    /// </summary>
    public static string Svg(string name)
    {
        bool stage = name == Stage;
        var sb = new StringBuilder("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 540 960'><defs>");
        sb.Append($"<linearGradient id='sky' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='{H(Theme.Background)}'/>"
                  + $"<stop offset='1' stop-color='{H(Theme.BackgroundBottom)}'/></linearGradient>");
        // These three calls must come before the defs element is closed, since the circles below
        // refer to the gradients by id. The plain variant uses weaker lights.
        Glow(sb, "pink", Theme.Primary, stage ? 0.55f : 0.35f);
        Glow(sb, "cyan", Theme.Secondary, stage ? 0.40f : 0.25f);
        Glow(sb, "gold", Theme.Accent, stage ? 0.30f : 0.16f);
        sb.Append("</defs><rect width='540' height='960' fill='url(#sky)'/>");
        // The glows run past the picture on purpose of their size: this one reaches x = 470 + 300
        // = 770 on a canvas 540 wide, and the view box cuts it off.
        sb.Append("<circle cx='470' cy='140' r='300' fill='url(#pink)'/>");
        sb.Append("<circle cx='40' cy='620' r='320' fill='url(#cyan)'/>");
        sb.Append("<circle cx='420' cy='930' r='260' fill='url(#gold)'/>");
        if (stage)
        {
            // Stage lights: two soft beams from the top corners.
            sb.Append("<polygon points='60,0 130,0 330,960 150,960' fill='#ffffff' opacity='0.035'/>");
            sb.Append("<polygon points='410,0 480,0 390,960 210,960' fill='#ffffff' opacity='0.03'/>");
        }
        // Sparkles, placed by a fixed sequence so the art is the same every run.
        uint seed = stage ? 7u : 11u;
        // Each pass advances the seed three times, for x, for y, and once for radius and opacity
        // together. An extra step would move the sparkles that follow.
        for (int i = 0; i < (stage ? 34 : 20); i++)
        {
            // Unsigned arithmetic wraps at 32 bits, which keeps the sequence going. From seed 7
            // the first step gives 1025555898, and the remainder by 540 puts the first stage
            // sparkle at x = 318.
            seed = seed * 1664525u + 1013904223u;
            float x = seed % 540;
            seed = seed * 1664525u + 1013904223u;
            float y = seed % 960;
            seed = seed * 1664525u + 1013904223u;
            // The remainder is taken before the division, so the radius runs from 0.8 to 3.275 and
            // the opacity below from 0.25 to about 0.68.
            float r = 0.8f + seed % 100 / 40f;
            float o = 0.25f + seed % 7 / 14f;
            // The invariant culture keeps the decimal point. On a device set to German, 1.25 would
            // otherwise be written "1,25", which SVG does not read as one number.
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"<circle cx='{x}' cy='{y}' r='{r:0.##}' fill='#ffffff' opacity='{o:0.##}'/>"));
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>
    /// Centre and radius of 0.5 are fractions of the shape being filled, so the light fades to
    /// nothing exactly at the rim of a circle of any size.
    /// </summary>
    private static void Glow(StringBuilder sb, string id, ColorF c, float strength) =>
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"<radialGradient id='{id}' cx='0.5' cy='0.5' r='0.5'><stop offset='0' stop-color='{H(c)}' stop-opacity='{strength:0.##}'/>"
            + $"<stop offset='1' stop-color='{H(c)}' stop-opacity='0'/></radialGradient>"));

    /// <summary>The word mark with a tagline in the device's language, on a 1000 × 560 grid.</summary>
    public static string LogoSvg(bool spanish)
    {
        // Goes into the text element unescaped, so a new tagline must not contain a bare "<" or
        // "&".
        string tagline = spanish ? "¡Baila con tu cara!" : "Dance with your face!";
        var sb = new StringBuilder("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 1000 560'><defs>");
        sb.Append($"<linearGradient id='word' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='{H(Theme.Accent)}'/>"
                  + $"<stop offset='1' stop-color='{H(Theme.Primary)}'/></linearGradient>");
        sb.Append($"<linearGradient id='pill' x1='0' y1='0' x2='1' y2='0'><stop offset='0' stop-color='{H(Theme.Secondary)}'/>"
                  + $"<stop offset='1' stop-color='{H(Theme.Primary)}'/></linearGradient>");
        sb.Append("</defs>");
        // A round face badge dancing over the word.
        sb.Append("<g transform='translate(500 118)'>");
        // The group's origin is the badge centre, (500, 118). Half of the 10-wide outline lies
        // outside the radius, so the badge tops out at 118 - 92 - 5 = 21, inside the picture.
        sb.Append($"<circle r='92' fill='{H(Theme.Accent)}'/><circle r='92' fill='none' stroke='#ffffff' stroke-width='10'/>");
        sb.Append($"<g fill='{H(Theme.TextDark)}'><ellipse cx='-30' cy='-12' rx='11' ry='15'/><ellipse cx='30' cy='-12' rx='11' ry='15'/></g>");
        sb.Append($"<path d='M-42 24 C-22 58 22 58 42 24' fill='none' stroke='{H(Theme.TextDark)}' stroke-width='12' stroke-linecap='round'/>");
        sb.Append("</g>");
        sb.Append("<g fill='#ffffff'>");
        sb.Append("<g transform='translate(310 70) rotate(-18) scale(2.2)'><ellipse cx='0' cy='24' rx='7.5' ry='5.5' transform='rotate(-20 0 24)'/>"
                  + "<rect x='4.5' y='-4' width='4' height='28'/><path d='M4.5 -4 C11 -2 18 0 20 8 C16 4 11 4 8.5 4 Z'/></g>");
        sb.Append("<g transform='translate(660 40) rotate(14) scale(1.8)'><ellipse cx='0' cy='24' rx='7.5' ry='5.5' transform='rotate(-20 0 24)'/>"
                  + "<rect x='4.5' y='-4' width='4' height='28'/><path d='M4.5 -4 C11 -2 18 0 20 8 C16 4 11 4 8.5 4 Z'/></g>");
        sb.Append($"<polygon points='{Icons.StarPoints(250, 220, 20, 8)}' opacity='0.9'/><polygon points='{Icons.StarPoints(760, 200, 16, 6.5f)}' opacity='0.8'/>");
        sb.Append("</g>");
        // A dark copy with a thick outline, set 10 units lower, forms the shadow. It must stay
        // ahead of the bright word, which is painted over it.
        sb.Append($"<text x='500' y='402' text-anchor='middle' font-family='bold' font-size='210' fill='{H(Theme.PrimaryDark)}' "
                  + $"stroke='{H(Theme.PrimaryDark)}' stroke-width='26' opacity='0.9'>Quorvel</text>");
        sb.Append("<text x='500' y='392' text-anchor='middle' font-family='bold' font-size='210' fill='url(#word)' stroke='#ffffff' stroke-width='8'>Quorvel</text>");
        // The pill spans 170 to 830, centred on x = 500 like the text, and a corner radius of 46,
        // half its height, makes the ends round. A longer tagline has to fit this fixed width.
        sb.Append("<rect x='170' y='450' width='660' height='92' rx='46' fill='url(#pill)'/>");
        sb.Append($"<text x='500' y='513' text-anchor='middle' font-family='bold' font-size='52' fill='#ffffff'>{tagline}</text>");
        sb.Append("</svg>");
        return sb.ToString();
    }
}
