/*
 * Holds shared colours and sizes as fixed values, with no logic. The opaque colours come from
 * six-digit hex numbers, and the translucent ones are given as four components. The sizes are
 * constants, which the compiler copies into the code that uses them, so another assembly must be
 * rebuilt to see a change.
 */
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Pictures;

/// <summary>The app's one palette and type sizes.</summary>
public static class Theme
{
    public static readonly ColorF Background = ColorF.FromHex(0x1B1035);
    public static readonly ColorF BackgroundBottom = ColorF.FromHex(0x3A1C71);
    public static readonly ColorF Primary = ColorF.FromHex(0xFF4F8B);
    public static readonly ColorF PrimaryDark = ColorF.FromHex(0xC2185B);
    public static readonly ColorF Accent = ColorF.FromHex(0xFFC93C);
    public static readonly ColorF AccentDark = ColorF.FromHex(0xD99A00);
    public static readonly ColorF Secondary = ColorF.FromHex(0x35C5F0);
    public static readonly ColorF SecondaryDark = ColorF.FromHex(0x1787B5);
    public static readonly ColorF Surface = ColorF.FromHex(0xFFFFFF);
    public static readonly ColorF SurfaceDim = ColorF.FromHex(0xF1ECFA);
    public static readonly ColorF SurfaceEdge = ColorF.FromHex(0xD7CCEB);
    public static readonly ColorF TextDark = ColorF.FromHex(0x24123F);
    public static readonly ColorF TextMuted = ColorF.FromHex(0x7B6A99);
    /// <summary>
    /// Equal to Surface today but kept as its own entry, so text and panels can change apart.
    /// </summary>
    public static readonly ColorF TextLight = ColorF.FromHex(0xFFFFFF);
    /// <summary>Light text over the dark backdrop, a step down from white.</summary>
    public static readonly ColorF TextSoft = ColorF.FromHex(0xD9CCF5);
    /// <summary>
    /// The fourth number, below 1 in this group, is lost if the colour goes through VectorArt.Hex,
    /// which writes red, green and blue alone.
    /// </summary>
    public static readonly ColorF Glass = new(1f, 1f, 1f, 0.12f);
    public static readonly ColorF GlassEdge = new(1f, 1f, 1f, 0.22f);
    public static readonly ColorF Shadow = new(0.04f, 0.01f, 0.10f, 0.45f);
    public static readonly ColorF Scrim = new(0.06f, 0.03f, 0.12f, 0.72f);

    public const float TitleSize = 96f;
    public const float HeadingSize = 64f;
    public const float BodySize = 46f;
    public const float SmallSize = 38f;
    public const float ButtonTextSize = 52f;
    public const float ButtonCorner = 44f;
    public const float CardCorner = 40f;

    /// <summary>Space kept free at the screen's edges.</summary>
    public const float Margin = 48f;
}
