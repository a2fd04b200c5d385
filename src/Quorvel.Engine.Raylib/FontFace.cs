using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// A font at one pixel size whose glyphs are made on demand: each character a text needs is taken from the first
/// font of the chain that has it (the app's font, then the system's DejaVu Sans and CJK fonts), so a name in
/// Cyrillic, Greek or CJK draws as itself rather than as "?". The atlas texture is rebuilt when glyphs are added.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly List<GlyphInfo> _glyphs = new();
    private readonly IReadOnlyList<GlyphSource> _chain;
    private readonly int _size;
    private readonly float _fallback;
    private readonly List<int> _missing = new();
    private Font _font;
    private bool _disposed;

    /// <summary>raylib's built-in font: a fixed set of glyphs, never added to.</summary>
    public FontFace(Font font, bool builtIn)
    {
        _font = font;
        BuiltIn = builtIn;
        _chain = [];
        _size = font.BaseSize;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        _fallback = _advance.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
    }

    /// <summary>A face made from <paramref name="chain"/> (the first is the font asked for) with glyphs for <paramref name="initial"/>.</summary>
    public FontFace(IReadOnlyList<GlyphSource> chain, int size, IEnumerable<int> initial)
    {
        _chain = chain;
        _size = size;
        _fallback = size * 0.5f;
        AddAll(initial.Where(cp => cp >= 32).Distinct().ToArray());
        Rebuild();
    }

    public Font Font => _font;
    public bool BuiltIn { get; }
    public int BaseSize => _size;

    /// <summary>Characters that no font of the chain has (drawn as a gap), for the log.</summary>
    public IReadOnlyList<int> Missing => _missing;

    /// <summary>Where the glyph of <paramref name="codepoint"/> came from: the chain's index, or -1 when none had it.</summary>
    public int SourceOf(int codepoint) => _sourceOf.TryGetValue(codepoint, out var i) ? i : -1;

    private readonly Dictionary<int, int> _sourceOf = new();

    /// <summary>Gap raylib adds after each glyph: the built-in bitmap font needs one, TrueType fonts carry theirs.</summary>
    public float Spacing(float px) => BuiltIn ? px / 10f : 0f;

    /// <summary>Makes sure every character of <paramref name="s"/> has a glyph; true when glyphs were added.</summary>
    public bool Ensure(string s)
    {
        if (BuiltIn || _disposed) return false;
        List<int>? wanted = null;
        foreach (var rune in s.EnumerateRunes())
            if (rune.Value >= 32 && !_advance.ContainsKey(rune.Value) && !(wanted ??= []).Contains(rune.Value)) wanted.Add(rune.Value);
        if (wanted is null) return false;
        AddAll(wanted.ToArray());
        Rebuild();
        return true;
    }

    /// <summary>Width of <paramref name="s"/> drawn at <paramref name="px"/> pixels, as raylib lays it out.</summary>
    public float Measure(string s, float px)
    {
        if (s.Length == 0) return 0;
        Ensure(s);
        float sum = 0;
        int n = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            sum += _advance.TryGetValue(rune.Value, out var a) ? a : _fallback;
            n++;
        }
        return sum * px / Math.Max(1, BaseSize) + Spacing(px) * (n - 1);
    }

    // Each glyph from the first font that has it; a character none has gets an empty glyph, so it is never
    // drawn as raylib's "?" and is not looked up again.
    private void AddAll(int[] codepoints)
    {
        // raylib makes no glyph for a space without outlines but the plain space: the others (no-break space and
        // the like) are blanks of its width, never looked up in the chain (which would read the CJK fonts for them).
        var spaces = codepoints.Where(IsOtherSpace).ToArray();
        var left = codepoints.Where(c => !IsOtherSpace(c)).ToArray();
        for (int i = 0; i < _chain.Count && left.Length > 0; i++)
        {
            var found = _chain[i].Glyphs(left, _size);
            var still = new List<int>();
            for (int k = 0; k < left.Length; k++)
            {
                if (found[k] is not { } glyph) { still.Add(left[k]); continue; }
                _glyphs.Add(glyph);
                _advance[left[k]] = glyph.AdvanceX;
                _sourceOf[left[k]] = i;
            }
            left = still.ToArray();
        }
        _missing.AddRange(left);
        foreach (var codepoint in left) AddBlank(codepoint, (int)_fallback);
        foreach (var codepoint in spaces) AddBlank(codepoint, _advance.TryGetValue(' ', out var a) ? (int)a : (int)_fallback);
    }

    private static bool IsOtherSpace(int codepoint) => codepoint != ' ' && Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint));

    private void AddBlank(int codepoint, int advance)
    {
        var blank = Rl.GenImageColor(1, 1, Color.Blank);
        _glyphs.Add(new GlyphInfo { Value = codepoint, AdvanceX = advance, Image = blank });
        _advance[codepoint] = advance;
        _sourceOf[codepoint] = 0;
    }

    private void Rebuild()
    {
        const int padding = 4;
        var glyphs = (GlyphInfo*)Rl.MemAlloc((uint)(sizeof(GlyphInfo) * Math.Max(1, _glyphs.Count)));
        for (int i = 0; i < _glyphs.Count; i++) glyphs[i] = _glyphs[i];
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, _glyphs.Count, _size, padding, 0);
        var texture = Rl.LoadTextureFromImage(atlas);
        Rl.UnloadImage(atlas);
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (_font.Texture.Id != 0)
        {
            // Text already queued this frame still points at the old atlas: draw it before the atlas goes.
            Rlgl.DrawRenderBatchActive();
            Rl.UnloadTexture(_font.Texture);
            Rl.MemFree(_font.Recs);
            Rl.MemFree(_font.Glyphs);
        }
        _font = new Font { BaseSize = _size, GlyphCount = _glyphs.Count, GlyphPadding = padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    public void Dispose()
    {
        if (_disposed || BuiltIn) return;
        _disposed = true;
        // The glyph images go with the font.
        Rl.UnloadFont(_font);
        _glyphs.Clear();
    }
}
