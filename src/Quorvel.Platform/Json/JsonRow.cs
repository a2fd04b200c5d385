namespace Quorvel.Platform.Json;

/// <summary>One node of a parsed text, stored flat in document order: a container is followed by
/// its children, and an object's values are each preceded by a key row.</summary>
internal struct JsonRow
{
    /// <summary>Offset of the node's text in the source, or an index into the decoded strings.</summary>
    public int Start;

    /// <summary>Length of the text; for arrays and objects the number of children.</summary>
    public int Length;

    /// <summary>Rows taken by this node and everything inside it.</summary>
    public int Size;

    /// <summary>Kind in the low bits, plus flags.</summary>
    public int Info;

    public JsonRow(int start, int length, int size, int info)
    {
        Start = start;
        Length = length;
        Size = size;
        Info = info;
    }
}
