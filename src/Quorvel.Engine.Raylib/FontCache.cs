using Quorvel.Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// TrueType fonts from the assets' fonts folder, loaded on demand at a ladder of pixel sizes so text is
/// drawn from an atlas close to its size; raylib's built-in font stands in when a file is missing.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(string Name, int Size), FontFace> _faces = new();
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private FontFace? _builtIn;

    public int LoadedCount => _faces.Count;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c); // Latin-1: ¿ ¡ ñ á é í ó ú ü and the rest
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }

    /// <summary>The smallest loaded size not below <paramref name="px"/> (the largest for bigger text).</summary>
    public static int BucketFor(float px)
    {
        foreach (var s in Sizes) if (s >= px * 0.97f) return s;
        return Sizes[^1];
    }

    public FontFace Get(string name, float px, string assetsFolder, GameLog? log)
    {
        if (!IsPlainName(name))
        {
            if (_missing.Add(name)) log?.Error($"Font name '{name}' is not a plain file name; using the built-in font.");
            return BuiltIn();
        }
        if (_missing.Contains(name)) return BuiltIn();
        int size = BucketFor(px);
        if (_faces.TryGetValue((name, size), out var face)) return face;
        var fontsDir = Path.GetFullPath(Path.Combine(assetsFolder, "fonts"));
        var path = Path.GetFullPath(Path.Combine(fontsDir, name + ".ttf"));
        if (!path.StartsWith(fontsDir + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path))
        {
            _missing.Add(name);
            log?.Info($"Font file missing: {path}; using the built-in font.");
            return BuiltIn();
        }
        var font = Rl.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            _missing.Add(name);
            log?.Error($"Font file could not be read: {path}; using the built-in font.");
            return BuiltIn();
        }
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face = new FontFace(font, builtIn: false);
        _faces[(name, size)] = face;
        return face;
    }

    private FontFace BuiltIn() => _builtIn ??= new FontFace(Rl.GetFontDefault(), builtIn: true);

    private static bool IsPlainName(string name)
    {
        if (name.Length is 0 or > 64) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values) Rl.UnloadFont(f.Font);
        _faces.Clear();
    }
}
