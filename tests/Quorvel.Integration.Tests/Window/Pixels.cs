/*
 * Reads a drawn frame back and checks its colours. A caller takes one array from Screen and passes
 * it on to At or Ink, so a single readback serves many checks. Rows lie one after another from the
 * bottom up, and At finds them by the current ScreenWidth, so an array taken before a resize no
 * longer matches.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Reading and comparing pixels of the drawn screen (bottom-left origin).</summary>
internal static class Pixels
{
    public static Color32[] Screen(Game game)
    {
        var px = new Color32[game.ScreenWidth * game.ScreenHeight];
        game.Graphics.ReadScreen(new RectInt(0, 0, game.ScreenWidth, game.ScreenHeight), px);
        return px;
    }

    public static Color32 At(Game game, Color32[] screen, int x, int y) => screen[y * game.ScreenWidth + x];

    public static Color32 Expect(ColorF c) => c.ToColor32() with { A = 255 };

    /// <summary>
    /// Compares channel by channel, bounds included; alpha is ignored.
    /// </summary>
    public static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public static void AssertNear(Color32 expected, Color32 actual, int tolerance, string where) =>
        Assert.True(Near(expected, actual, tolerance), $"{where}: expected {expected}, got {actual} (±{tolerance})");

    /// <summary>The bounding box of pixels inside <paramref name="area"/> that differ from <paramref name="background"/>; null when none do.</summary>
    public static RectInt? Ink(Game game, Color32[] screen, RectInt area, Color32 background, int tolerance = 24)
    {
        // These starting values are beaten by the first differing pixel, and x1 still at -1
        // afterwards means there was none.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = Math.Max(0, area.Y); y < Math.Min(game.ScreenHeight, area.Y + area.Height); y++)
            for (int x = Math.Max(0, area.X); x < Math.Min(game.ScreenWidth, area.X + area.Width); x++)
            {
                if (Near(At(game, screen, x, y), background, tolerance)) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        // Both corners are inclusive, hence the + 1: ink in columns 3 to 5 is 3 wide.
        return x1 < 0 ? null : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
