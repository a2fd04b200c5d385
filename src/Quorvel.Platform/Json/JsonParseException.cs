namespace Quorvel.Platform.Json;

/// <summary>The text cannot be read: more closing than opening brackets, an unterminated string,
/// or nesting deeper than <see cref="JsonReader.MaxDepth"/>.</summary>
public sealed class JsonParseException : Exception
{
    public JsonParseException()
    {
    }

    public JsonParseException(string message)
        : base(message)
    {
    }

    public JsonParseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public JsonParseException(string message, int position)
        : base(message + " at character " + position.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        Position = position;
    }

    /// <summary>Offset in the text where reading stopped, or -1 when unknown.</summary>
    public int Position { get; } = -1;
}
