using Quorvel.Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// TrueType fonts from the assets' fonts folder, loaded on demand at a ladder of pixel sizes so text is
/// drawn from an atlas close to its size; raylib's built-in font stands in when a file is missing. Characters the
/// app's font lacks come from the system's fonts (<see cref="Fallbacks"/>).
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>The characters every face is made with: Latin-1 and common punctuation; others come when a text needs them.</summary>
    public static IReadOnlyList<int> FirstCharacters => Codepoints;

    private readonly Dictionary<(string Name, int Size), FontFace> _faces = new();
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GlyphSource> _sources = new(StringComparer.Ordinal);
    private readonly IReadOnlyList<string> _regular;
    private readonly IReadOnlyList<string> _bold;
    private FontFace? _builtIn;

    /// <param name="regular">Fallback font files for regular text, in order; null: <see cref="Fallbacks"/>.</param>
    /// <param name="bold">The same for a font whose name says bold.</param>
    public FontCache(IReadOnlyList<string>? regular = null, IReadOnlyList<string>? bold = null)
    {
        _regular = regular ?? Fallbacks(bold: false);
        _bold = bold ?? Fallbacks(bold: true);
    }

    /// <summary>
    /// The system fonts tried, in order, for a character the app's font lacks: DejaVu Sans (Latin, Greek, Cyrillic and
    /// more), Noto Sans CJK where installed, then WenQuanYi Micro Hei (Chinese, Japanese and Korean in a small package).
    /// </summary>
    public static IReadOnlyList<string> Fallbacks(bool bold) => bold
        ?
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
            "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        ]
        :
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
            "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        ];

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
        var fallbacks = name.Contains("bold", StringComparison.OrdinalIgnoreCase) ? _bold : _regular;
        var chain = new List<GlyphSource> { Source(path) };
        foreach (var f in fallbacks) chain.Add(Source(f));
        face = new FontFace(chain, size, Codepoints);
        if (face.SourceOf('A') != 0)
        {
            face.Dispose();
            _missing.Add(name);
            log?.Error($"Font file could not be read: {path}; using the built-in font.");
            return BuiltIn();
        }
        _faces[(name, size)] = face;
        return face;
    }

    private GlyphSource Source(string path)
    {
        if (!_sources.TryGetValue(path, out var source)) _sources[path] = source = new GlyphSource(path);
        return source;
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
        foreach (var f in _faces.Values) f.Dispose();
        _faces.Clear();
    }
}
