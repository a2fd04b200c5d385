namespace Quorvel.Platform.Json;

/// <summary>Reads the JSON texts of the ad server (app configuration and campaign feed).</summary>
public static class JsonReader
{
    /// <summary>Deepest nesting of arrays and objects accepted; deeper text is a parse error.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Reads <paramref name="text"/> leniently: only more closing than opening brackets, an
    /// unterminated string and nesting deeper than <see cref="MaxDepth"/> are errors. Brackets left
    /// open close at the end of the text. The first value at the top level is the result; a text with
    /// no value (empty, absent, or only blanks and line breaks) gives a missing node.
    /// </summary>
    /// <exception cref="JsonParseException">The text cannot be read.</exception>
    public static JsonValue Parse(string? text) =>
        string.IsNullOrEmpty(text) ? default : JsonParser.Parse(text);
}
