namespace Quorvel.Engine.Raylib;

/// <summary>Breaks text into lines that fit a width, and shrinks the size until the block fits a box.</summary>
internal static class TextLayout
{
    /// <summary>Smallest size, in pixels, shrinking goes down to.</summary>
    public const float MinPixels = 6f;

    /// <summary>Lines of <paramref name="text"/>; words wrap at <paramref name="maxWidth"/> when <paramref name="wrap"/> is on.</summary>
    public static List<string> Wrap(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            if (!wrap || measure(paragraph) <= maxWidth) { lines.Add(paragraph); continue; }
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate) <= maxWidth) { current = candidate; continue; }
                if (current.Length > 0) lines.Add(current);
                current = word;
                // A word wider than the box is cut where it overflows.
                while (current.Length > 1 && measure(current) > maxWidth)
                {
                    int cut = FitPrefix(current, maxWidth, measure);
                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    private static float WidestWord(string text, Func<string, float> measure)
    {
        float widest = 0;
        foreach (var word in text.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)) widest = Math.Max(widest, measure(word));
        return widest;
    }

    private static int FitPrefix(string s, float maxWidth, Func<string, float> measure)
    {
        int lo = 1, hi = s.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(s[..mid]) <= maxWidth) lo = mid; else hi = mid - 1;
        }
        // Keep surrogate pairs whole.
        if (lo < s.Length && char.IsLowSurrogate(s[lo]) && lo > 1) lo--;
        return lo;
    }

    /// <summary>
    /// The lines and the size they are drawn at: <paramref name="pixels"/>, or smaller when
    /// <paramref name="shrink"/> is on and the block does not fit <paramref name="width"/> × <paramref name="height"/>.
    /// </summary>
    public static (List<string> Lines, float Pixels) Fit(string text, float pixels, float width, float height, bool wrap, bool shrink,
        Func<string, float, float> measure)
    {
        float px = Math.Max(pixels, 0.01f);
        while (true)
        {
            float size = px;
            // A word never breaks while a smaller size can still hold it whole.
            if (shrink && px > MinPixels && wrap && WidestWord(text, s => measure(s, size)) > width)
            {
                px = Math.Max(MinPixels, px * 0.92f);
                continue;
            }
            var lines = Wrap(text, width, wrap, s => measure(s, size));
            if (!shrink || px <= MinPixels) return (lines, px);
            float widest = 0;
            foreach (var l in lines) widest = Math.Max(widest, measure(l, size));
            if (lines.Count * size <= height + 0.5f && widest <= width + 0.5f) return (lines, px);
            px = Math.Max(MinPixels, px * 0.92f);
        }
    }
}
