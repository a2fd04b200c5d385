namespace Quorvel.Platform.Json;

/// <summary>What a <see cref="JsonValue"/> holds.</summary>
public enum JsonKind
{
    /// <summary>No node: a lookup that found nothing, or a text that holds no value.</summary>
    Missing,
    Null,
    Boolean,
    Number,
    String,
    Array,
    Object,
}
