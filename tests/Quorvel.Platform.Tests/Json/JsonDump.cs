/*
 * Turns a parsed JsonValue tree into one line of text, so that tests can compare whole documents
 * with a plain string comparison. Of starts a recursive walk in Write, which appends each node to
 * one shared StringBuilder and sends strings and member names through WriteString. Quote and
 * Number expose the same spelling for strings and numbers, so an expected text can be built
 * without a node. The walk uses the call stack, one level per level of nesting.
 */
using System.Globalization;
using System.Text;
using Quorvel.Platform.Json;

namespace Quorvel.Platform.Tests.Json;

/// <summary>One-line text of a node that tells every kind apart: strings quoted (control
/// characters escaped), numbers in their shortest form, members in enumeration order.</summary>
internal static class JsonDump
{
    public static string Of(JsonValue node)
    {
        var text = new StringBuilder();
        Write(text, node);
        return text.ToString();
    }

    public static string Quote(string value)
    {
        var text = new StringBuilder();
        WriteString(text, value);
        return text.ToString();
    }

    public static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Write(StringBuilder text, JsonValue node)
    {
        switch (node.Kind)
        {
            case JsonKind.Missing:
                text.Append("missing");
                break;
            case JsonKind.Null:
                text.Append("null");
                break;
            case JsonKind.Boolean:
            case JsonKind.Number:
                // The node supplies its own text here, so a comparison with Number holds only if
                // the reader renders numbers as the invariant double format does: 5.0 must come
                // out as 5.
                text.Append(node.AsString);
                break;
            case JsonKind.String:
                WriteString(text, node.AsString!);
                break;
            case JsonKind.Array:
                text.Append('[');
                bool firstElement = true;
                foreach (JsonValue element in node.Elements)
                {
                    text.Append(firstElement ? "" : ",");
                    firstElement = false;
                    Write(text, element);
                }

                text.Append(']');
                break;
            case JsonKind.Object:
                text.Append('{');
                bool firstMember = true;
                foreach (KeyValuePair<string, JsonValue> member in node.Members)
                {
                    text.Append(firstMember ? "" : ",");
                    firstMember = false;
                    // A repeated key is written as often as Members yields it, so a comparison
                    // also notices lost or merged duplicates.
                    WriteString(text, member.Key);
                    text.Append(':');
                    Write(text, member.Value);
                }

                text.Append('}');
                break;
        }
    }

    private static void WriteString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case < ' ': text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: text.Append(c); break;
            }
        }

        text.Append('"');
    }
}
