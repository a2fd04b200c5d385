/*
 * Draws the small white pictures of the recording screens from SVG text written in the code. Each
 * property hands Get a name and the inner shapes; Get adds the shared opening tag and the closing
 * one and asks Art for a square sprite. The shapes use a 48 by 48 grid, so new ones must fit it.
 */
using Quorvel.App.Content.Pictures;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Recording;

/// <summary>The few pictures only the dance video's screens use, drawn in the icon family's style.</summary>
public static class ReplayIcons
{
    private const int Pixels = 128;
    private const string Open = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'>";
    /// <summary>
    /// Round-ended white strokes without fill; each shape adds its own stroke-width. White lets a
    /// user of the sprite colour it, as ReplaySharePanel does through the image's Color.
    /// </summary>
    private const string Line = "fill='none' stroke='#fff' stroke-linecap='round' stroke-linejoin='round'";

    public static Sprite Pause => Get("pause", "<g fill='#fff'><rect x='12' y='9' width='8.5' height='30' rx='2.5'/><rect x='27.5' y='9' width='8.5' height='30' rx='2.5'/></g>");

    public static Sprite Download => Get("download", $"<path d='M24 7 V29 M14 20 L24 30 L34 20' {Line} stroke-width='5'/><path d='M9 34 V40 H39 V34' {Line} stroke-width='5'/>");

    public static Sprite Folder => Get("folder", $"<path d='M6 13 C6 11 7 10 9 10 H19 L23 14 H39 C41 14 42 15 42 17 V36 C42 38 41 39 39 39 H9 C7 39 6 38 6 36 Z' {Line} stroke-width='4'/>");

    public static Sprite Copy => Get("copy", $"<rect x='15' y='15' width='24' height='26' rx='4' {Line} stroke-width='4'/><path d='M10 32 V11 C10 9 11 8 13 8 H30' {Line} stroke-width='4'/>");

    public static Sprite OpenWith => Get("open-with", $"<path d='M26 8 H40 V22 M40 8 L22 26' {Line} stroke-width='4.5'/><path d='M34 29 V38 C34 39.5 33 40 32 40 H10 C9 40 8 39 8 38 V16 C8 15 9 14 10 14 H19' {Line} stroke-width='4.5'/>");

    /// <summary>
    /// Three quarters of a circle, from the top clockwise to the left side. The open quarter is
    /// what makes ReplayOverlay's rotation visible.
    /// </summary>
    public static Sprite Spinner => Get("spinner", $"<path d='M24 6 A18 18 0 1 1 6 24' {Line} stroke-width='5.5'/>");

    public static Sprite Warning => Get("warning", $"<path d='M24 6 L43 40 H5 Z' {Line} stroke-width='4'/><path d='M24 19 V29' {Line} stroke-width='4.5'/><circle cx='24' cy='34.5' r='2.6' fill='#fff'/>");

    /// <summary>"HD" in a rounded frame: the high-definition copy.</summary>
    public static Sprite Hd => Get("hd", $"<rect x='4' y='9' width='40' height='30' rx='6' {Line} stroke-width='3.5'/><path d='M12 17 V31 M12 24 H20 M20 17 V31' {Line} stroke-width='3.5'/><path d='M26 17 V31 H30 C34.5 31 37 28 37 24 C37 20 34.5 17 30 17 Z' {Line} stroke-width='3.5'/>");

    public static Sprite Dot => Get("dot", "<circle cx='24' cy='24' r='18' fill='#fff'/>");

    /// <summary>
    /// The "replay:" prefix keeps these names apart from others given to Art, so each name must be
    /// unique within this class.
    /// </summary>
    private static Sprite Get(string name, string body) => Art.Get("replay:" + name, () => Open + body + "</svg>", Pixels, Pixels);
}
