using Raylib_cs;

namespace Quorvel.Engine.Raylib;

/// <summary>A loaded raylib font at one pixel size, with its advances for measuring lines.</summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    public FontFace(Font font, bool builtIn)
    {
        Font = font;
        BuiltIn = builtIn;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        _fallback = _advance.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
    }

    public Font Font { get; }
    public bool BuiltIn { get; }
    public int BaseSize => Font.BaseSize;

    /// <summary>Gap raylib adds after each glyph: the built-in bitmap font needs one, TrueType fonts carry theirs.</summary>
    public float Spacing(float px) => BuiltIn ? px / 10f : 0f;

    /// <summary>Width of <paramref name="s"/> drawn at <paramref name="px"/> pixels, as raylib lays it out.</summary>
    public float Measure(string s, float px)
    {
        if (s.Length == 0) return 0;
        float sum = 0;
        int n = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            sum += _advance.TryGetValue(rune.Value, out var a) ? a : _fallback;
            n++;
        }
        return sum * px / Math.Max(1, BaseSize) + Spacing(px) * (n - 1);
    }
}
