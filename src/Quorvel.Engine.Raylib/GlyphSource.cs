using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// One font file that glyphs are rasterized from (raylib's TrueType reader, which also reads OpenType's CFF outlines).
/// A font collection (.ttc, as Debian ships Noto CJK) is read as its first font.
/// </summary>
internal sealed unsafe class GlyphSource
{
    private byte[]? _data;
    private bool _read;

    public GlyphSource(string path) => Path = path;

    public string Path { get; }

    // Read at the first glyph asked for: a CJK collection is some 20 MB, needed only by text that uses it.
    private byte[]? Data()
    {
        if (_read) return _data;
        _read = true;
        try
        {
            if (!File.Exists(Path)) return null;
            var data = File.ReadAllBytes(Path);
            if (data.Length >= 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f' && !FirstOfCollection(data)) return null;
            _data = data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return _data;
    }

    /// <summary>
    /// Moves the collection's first table directory to the file's start. raylib reads a font at offset 0 only; a
    /// collection's table offsets count from the start of the file, so the directory alone is enough to make it
    /// a font of its own. Overwritten are only the collection header and directories, which the first font's
    /// tables never share.
    /// </summary>
    private static bool FirstOfCollection(byte[] data)
    {
        static uint U32(byte[] d, long at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
        static int U16(byte[] d, long at) => d[at] << 8 | d[at + 1];
        uint fonts = U32(data, 8);
        if (fonts == 0 || 12 + 4L * fonts > data.Length) return false;
        long first = U32(data, 12);
        if (first + 12 > data.Length) return false;
        int tables = U16(data, first + 4);
        long size = 12 + 16L * tables;
        if (first + size > data.Length) return false;
        // The directories must all lie below every table, or moving one could overwrite a table.
        long lowestTable = long.MaxValue;
        for (int i = 0; i < tables; i++) lowestTable = Math.Min(lowestTable, U32(data, first + 12 + 16L * i + 8));
        if (size > lowestTable) return false;
        Buffer.BlockCopy(data, (int)first, data, 0, (int)size);
        return true;
    }

    /// <summary>The glyph of <paramref name="codepoint"/> at <paramref name="size"/> pixels, or null when this font has none.</summary>
    public GlyphInfo? Glyph(int codepoint, int size) => Glyphs([codepoint], size)[0];

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels, read in one pass; null for each
    /// this font has none of. The glyphs' images belong to the caller (free them with raylib).
    /// </summary>
    public GlyphInfo?[] Glyphs(int[] codepoints, int size)
    {
        var result = new GlyphInfo?[codepoints.Length];
        if (codepoints.Length == 0 || Data() is not { } data) return result;
        GlyphInfo* made;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            made = Rl.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (made == null) return result;
        for (int i = 0; i < codepoints.Length; i++)
        {
            // raylib leaves a codepoint the font lacks without an image or an advance.
            if (made[i].Image.Data == null && made[i].AdvanceX == 0) continue;
            result[i] = made[i];
        }
        Rl.MemFree(made);
        return result;
    }
}
