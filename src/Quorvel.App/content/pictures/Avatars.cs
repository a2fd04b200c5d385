
/*
 * Builds the two avatar pictures as SVG text. Svg picks Boy or Girl, and both pass their hair,
 * shirt and ring colour to Head, which holds the face they share. Art.Avatar renders the result at
 * 256 × 256 and keeps it, so this text is made once for each kind asked for.
 */
namespace Quorvel.App.Content.Pictures;

/// <summary>The boy and girl avatars of the character choice, as vector art on a 100 × 100 grid.</summary>
public static class Avatars
{
    private const string Skin = "#F7C9A2";
    private const string Cheek = "#FF8FA8";
    /// <summary>
    /// Colours the mouth line as well as the eyes.
    /// </summary>
    private const string Eyes = "#2A1838";

    /// <summary>1 = boy; any other kind = girl.</summary>
    public static string Svg(int kind) => kind == 1 ? Boy() : Girl();

    /// <summary>
    /// SVG paints in document order, so the sequence here is the layering: back hair under shirt
    /// and neck, front hair over the face, eyes last so that no fringe can hide them. The hair
    /// arguments go in as raw markup and must be complete elements. The shirt's lower edge is an
    /// arc of radius 48 and its corner (22, 89) lies about 48 from the centre (50, 50), so it
    /// follows the ring.
    /// </summary>
    private static string Head(string hairBack, string hairFront, string shirt, string ring) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 100'>"
        + "<defs><radialGradient id='bg' cx='0.5' cy='0.35' r='0.7'>"
        + $"<stop offset='0' stop-color='#ffffff' stop-opacity='0.35'/><stop offset='1' stop-color='#ffffff' stop-opacity='0'/></radialGradient></defs>"
        + $"<circle cx='50' cy='50' r='48' fill='{ring}'/><circle cx='50' cy='50' r='48' fill='url(#bg)'/>"
        + hairBack
        + $"<path d='M22 89 C24 78 36 73 50 73 C64 73 76 78 78 89 A48 48 0 0 1 22 89 Z' fill='{shirt}'/>"
        + $"<rect x='44' y='70' width='12' height='10' rx='4' fill='{Skin}'/>"
        + $"<circle cx='27.5' cy='53' r='5' fill='{Skin}'/><circle cx='72.5' cy='53' r='5' fill='{Skin}'/>"
        + $"<ellipse cx='50' cy='52' rx='22' ry='23.5' fill='{Skin}'/>"
        + hairFront
        + $"<g fill='{Eyes}'><ellipse cx='41.5' cy='53' rx='2.8' ry='3.4'/><ellipse cx='58.5' cy='53' rx='2.8' ry='3.4'/></g>"
        + "<g fill='#ffffff'><circle cx='42.5' cy='51.8' r='1'/><circle cx='59.5' cy='51.8' r='1'/></g>"
        + $"<g fill='{Cheek}' opacity='0.55'><ellipse cx='35' cy='61' rx='4' ry='2.6'/><ellipse cx='65' cy='61' rx='4' ry='2.6'/></g>"
        + $"<path d='M43 63 C46 67.5 54 67.5 57 63' fill='none' stroke='{Eyes}' stroke-width='2.4' stroke-linecap='round'/>"
        + "</svg>";

    /// <summary>
    /// Short hair needs no layer behind the head, and an empty string simply adds no element.
    /// </summary>
    private static string Boy() => Head(
        hairBack: "",
        hairFront: "<path d='M27.5 50 C26 33 36 24.5 50 24.5 C63 24.5 74 32 72.5 50 C70 43 66 39.5 60 38 "
                   + "C55 41.5 46 42 38 39.5 C33 41 29.5 45 27.5 50 Z' fill='#5B3A29'/>"
                   + "<path d='M40 30 C45 27 53 27 58 29' fill='none' stroke='#7A5038' stroke-width='2' stroke-linecap='round'/>",
        shirt: "#1E88E5",
        ring: "#35C5F0");

    /// <summary>
    /// The back hair reaches down to y = 80, while the shirt begins at y = 73 in the middle and is
    /// painted later, so it covers the ends. The bow belongs to the front hair and lies on top of
    /// it.
    /// </summary>
    private static string Girl() => Head(
        hairBack: "<path d='M24 54 C22 30 36 21 50 21 C64 21 78 30 76 54 C77 66 79 74 74 80 L26 80 C21 74 23 66 24 54 Z' fill='#8A3B1F'/>",
        hairFront: "<path d='M27 50 C27 34 37 26 50 26 C63 26 73 34 73 50 C69 42 63 37 55 35.5 C50 40 40 43 31 43 C29 45 28 47.5 27 50 Z' fill='#A8492A'/>"
                   + "<g fill='#FF4F8B'><path d='M62 27 L72 21 L72 33 Z'/><path d='M62 27 L52 21.5 L53 32.5 Z'/><circle cx='62' cy='27' r='3.4'/></g>",
        shirt: "#E91E63",
        ring: "#FF8FB8");
}
