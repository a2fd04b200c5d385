using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Pictures;

/// <summary>
/// Every picture of the app's screens, drawn once from vector art and kept: icons, flags, avatars,
/// backdrops and the logo. Textures are shared by every game of the process.
/// </summary>
public static class Art
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>Pixels per side of an icon texture; icons are drawn white so a tint colours them.</summary>
    public const int IconPixels = 128;

    public static int CachedCount { get { lock (Gate) return Cache.Count; } }

    /// <summary>A sprite drawn from <paramref name="svg"/> at <paramref name="width"/> × <paramref name="height"/>, made once per key.</summary>
    /// <remarks>Without <paramref name="mipmaps"/> for art never drawn below half its size.</remarks>
    public static Sprite Get(string key, Func<string> svg, int width, int height, bool mipmaps = true)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var tex = VectorArt.Render(svg(), width, height, mipmaps);
            tex.Name = key;
            s = new Sprite(tex, new RectF(0, 0, width, height), new Vector2(0.5f)) { Name = key };
            Cache[key] = s;
            return s;
        }
    }

    public static Sprite Icon(string name) => Get("icon:" + name, () => Icons.Svg(name), IconPixels, IconPixels);

    /// <summary>The flag of dance <paramref name="dance"/>'s country (3:2).</summary>
    public static Sprite Flag(int dance) => Get("flag:" + dance, () => Flags.Svg(dance), 360, 240);

    /// <summary>Avatar of a character kind: 1 = boy, 2 = girl.</summary>
    public static Sprite Avatar(int kind) => Get("avatar:" + kind, () => Avatars.Svg(kind), 256, 256);

    /// <summary>A backdrop, always drawn over the whole screen: never small enough to need mipmaps.</summary>
    public static Sprite Backdrop(string name) => Get("backdrop:" + name, () => Backdrops.Svg(name), 540, 960, mipmaps: false);

    /// <summary>The logo with its tagline in English or Spanish.</summary>
    public static Sprite Logo(bool spanish) => Get("logo:" + (spanish ? "es" : "en"), () => Backdrops.LogoSvg(spanish), 1000, 560);

    /// <summary>Draws every fixed picture now, so no screen waits for its art.</summary>
    public static void Preload()
    {
        foreach (var name in Icons.Names) Icon(name);
        for (int d = 1; d <= 10; d++) Flag(d);
        Avatar(1);
        Avatar(2);
        foreach (var name in Backdrops.Names) Backdrop(name);
        Logo(false);
        Logo(true);
    }
}
