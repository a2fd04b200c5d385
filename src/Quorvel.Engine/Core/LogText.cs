using System.Globalization;
using System.Text;

namespace Quorvel.Engine.Core;

/// <summary>
/// Text made fit for one log line: control characters escaped (a line can never become two, nor move
/// a terminal's cursor) and the length capped in UTF-8 bytes, with how much was left out.
/// </summary>
public static class LogText
{
    /// <summary>The most bytes of a line's own text that the log keeps.</summary>
    public const int MaxLineBytes = 2048;

    /// <summary>How much of a text from outside (a server's answer, a page's message) a line quotes.</summary>
    public const int MaxOutsideBytes = 200;

    /// <summary>The text as one line of at most <paramref name="maxBytes"/> bytes, then "… (N more bytes)" when cut.</summary>
    public static string Line(string text, int maxBytes = MaxLineBytes)
    {
        if (text.Length <= maxBytes / 3 && !NeedsEscape(text)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxBytes) + 32);
        int bytes = 0, i = 0;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            int start = sb.Length, size;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (bytes + 4 > maxBytes) break;
                sb.Append(c).Append(text[i + 1]);
                bytes += 4;
                i++;
                continue;
            }
            AppendChar(sb, c);
            size = sb.Length - start == 1 ? (c < 0x80 ? 1 : c < 0x800 ? 2 : 3) : sb.Length - start;
            if (bytes + size > maxBytes)
            {
                sb.Length = start;
                break;
            }
            bytes += size;
        }
        if (i < text.Length)
            sb.Append("… (").Append(Encoding.UTF8.GetByteCount(text.AsSpan(i)).ToString(CultureInfo.InvariantCulture)).Append(" more bytes)");
        return sb.ToString();
    }

    /// <summary>Text from outside the app, quoted short: <see cref="Line"/> with <see cref="MaxOutsideBytes"/>.</summary>
    public static string Outside(string? text) => Line(text ?? "", MaxOutsideBytes);

    private static bool NeedsEscape(string text)
    {
        foreach (var c in text)
            if (IsEscaped(c) || char.IsSurrogate(c)) return true;
        return false;
    }

    private static bool IsEscaped(char c) => (c < 0x20 && c != '\t') || (c >= 0x7F && c <= 0x9F) || c is '\u2028' or '\u2029';

    private static void AppendChar(StringBuilder sb, char c)
    {
        switch (c)
        {
            case '\n': sb.Append("\\n"); return;
            case '\r': sb.Append("\\r"); return;
        }
        if (IsEscaped(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        else sb.Append(c);
    }
}
