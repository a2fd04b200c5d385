using Quorvel.Engine.Raylib;

namespace Quorvel.Integration.Tests.Window;

/// <summary>
/// Text in scripts the app's own font lacks draws with glyphs from the system's fonts (DejaVu Sans, then a CJK
/// font), never raylib's "?", and lays out by those glyphs' widths.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextScriptsTests(WindowFixture fx)
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [WindowTheory]
    // text, the font it is drawn in, the fallback its non-Latin letters come from (1: DejaVu Sans, 2: a CJK font)
    [InlineData("Видео", "regular", 1)]
    [InlineData("Сохранено в «Видео»", "bold", 1)]
    [InlineData("Βίντεο", "regular", 1)]
    [InlineData("视频", "regular", 2)]
    [InlineData("ビデオ", "bold", 2)]
    [InlineData("비디오", "regular", 2)]
    public void Every_letter_has_a_glyph_of_its_own_from_the_first_font_that_has_it(string text, string font, int fallback)
    {
        _ = fx.Host;
        using var fonts = new FontCache();
        var face = fonts.Get(font, 32, Assets, null);
        Assert.False(face.BuiltIn);
        // A face starts with Latin-1 from the app's font and DejaVu alone: the large CJK fonts wait for CJK text.
        Assert.All(FontCache.FirstCharacters, cp => Assert.InRange(face.SourceOf(cp), 0, 1));

        face.Ensure(text + " Quorvel");

        Assert.Empty(face.Missing);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is ' ' or '«' or '»') continue;
            int source = face.SourceOf(rune.Value);
            // Noto Sans CJK where installed, else WenQuanYi Micro Hei: either is a CJK font of the chain.
            Assert.True(fallback == 2 ? source >= 2 : source == fallback, $"{rune} came from font {source}");
        }
        // The app's own font keeps the Latin letters.
        Assert.All("Quorvel".EnumerateRunes(), r => Assert.Equal(0, face.SourceOf(r.Value)));
        // Each letter has a glyph of its own in the atlas, none of them raylib's stand-in.
        unsafe
        {
            var f = face.Font;
            var drawn = new HashSet<int>();
            for (int i = 0; i < f.GlyphCount; i++) if (f.Glyphs[i].Image.Width > 1 && f.Recs[i].Width > 1) drawn.Add(f.Glyphs[i].Value);
            Assert.All(text.EnumerateRunes().Where(r => r.Value != ' '), r => Assert.Contains(r.Value, drawn));
        }
        // Measured by those glyphs, not by the stand-in's width.
        Assert.NotEqual(face.Measure(new string('?', text.EnumerateRunes().Count()), 32), face.Measure(text, 32));
    }

    [WindowFact]
    public void Cyrillic_greek_and_cjk_lines_wrap_by_their_glyphs_widths()
    {
        _ = fx.Host;
        using var fonts = new FontCache();
        const float width = 260;
        foreach (var text in new[] { "Сохранено в вашей папке «Видео»", "Αποθηκεύτηκε στον φάκελο Βίντεο", "已保存到您的视频文件夹 ビデオフォルダに保存しました" })
        {
            var (lines, px) = TextLayout.Fit(text, 32, width, 400, wrap: true, shrink: true,
                (s, size) => fonts.Get("regular", size, Assets, null).Measure(s, size));
            Assert.True(lines.Count >= 2, $"'{text}' did not wrap: {string.Join(" | ", lines)}");
            var face = fonts.Get("regular", px, Assets, null);
            Assert.All(lines, l => Assert.True(face.Measure(l, px) <= width + 0.5f, $"'{l}' is wider than {width}"));
            Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
            Assert.Empty(face.Missing);
        }
    }
}
