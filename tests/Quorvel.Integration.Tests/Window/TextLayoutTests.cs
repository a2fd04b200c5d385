using Quorvel.Engine.Raylib;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Text that does not fit its box shrinks; words are never broken while a smaller size can hold them.</summary>
public sealed class TextLayoutTests
{
    // Half the size per character: "Compartir" at 48 px is 216 px wide.
    private static float Measure(string s, float px) => s.Length * px * 0.5f;

    [Theory]
    [InlineData("Compartir", 150f, 100f, true)]
    [InlineData("Guardar", 120f, 100f, true)]
    [InlineData("Todas las imágenes", 200f, 120f, true)]
    [InlineData("Todas las imágenes", 200f, 120f, false)]
    [InlineData("Selecciona una imagen PNG", 260f, 200f, true)]
    public void Labels_shrink_to_fit_and_keep_their_words_whole(string text, float width, float height, bool wrap)
    {
        var (lines, px) = TextLayout.Fit(text, 48f, width, height, wrap, shrink: true, Measure);
        var words = text.Split(' ');
        Assert.All(lines, line => Assert.All(line.Split(' '), w => Assert.Contains(w, words)));
        Assert.Equal(text, string.Join(' ', lines));
        Assert.All(lines, line => Assert.True(Measure(line, px) <= width + 0.5f, $"'{line}' at {px} px is wider than {width}"));
        Assert.True(lines.Count * px <= height + 0.5f);
        if (!wrap) Assert.Single(lines);
    }
}
