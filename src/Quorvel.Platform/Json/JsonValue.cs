namespace Quorvel.Platform.Json;

/// <summary>
/// A node of a parsed text, or the missing node (<c>default</c>). A small read-only handle:
/// copying it, looking things up and converting never fail, whatever the node holds.
/// </summary>
/// <remarks>
/// An object keeps every member as written, a repeated key included, so <see cref="Members"/>,
/// <see cref="Elements"/> and <see cref="Count"/> see them all; a lookup finds the last one,
/// as a later write of a key overrides an earlier one.
/// </remarks>
public readonly struct JsonValue
{
    private readonly JsonTree? _tree;
    private readonly int _row;

    internal JsonValue(JsonTree tree, int row)
    {
        _tree = tree;
        _row = row;
    }

    /// <summary>The missing node.</summary>
    public static JsonValue Missing => default;

    public JsonKind Kind => _tree is null ? JsonKind.Missing : _tree.KindOf(_row);

    public bool IsMissing => _tree is null;

    /// <summary>Number of elements of an array or members of an object; 0 for anything else.</summary>
    public int Count => _tree is null ? 0 : _tree.CountOf(_row);

    /// <summary>The member with this key, or the missing node (also when this is not an object).</summary>
    public JsonValue this[string key] => TryGet(key, out JsonValue value) ? value : default;

    /// <summary>The element at this position; an object's member values count in text order.
    /// Out of range, or not a container: the missing node.</summary>
    public JsonValue this[int index]
    {
        get
        {
            int row = _tree is null ? -1 : _tree.ChildRow(_row, index);
            return row < 0 ? default : new JsonValue(_tree!, row);
        }
    }

    public bool TryGet(string key, out JsonValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        int row = _tree is null ? -1 : _tree.FindMember(_row, key);
        value = row < 0 ? default : new JsonValue(_tree!, row);
        return row >= 0;
    }

    public bool Has(string key) => TryGet(key, out _);

    /// <summary>The member when present, even a JSON null; otherwise <paramref name="defaultValue"/>.</summary>
    public JsonValue Get(string key, JsonValue defaultValue) => TryGet(key, out JsonValue value) ? value : defaultValue;

    /// <summary>The member's text when present (none for a JSON null); otherwise <paramref name="defaultValue"/>.</summary>
    public string? Get(string key, string? defaultValue) => TryGet(key, out JsonValue value) ? value.AsString : defaultValue;

    /// <summary>The member as an integer when present (0 for a JSON null); otherwise <paramref name="defaultValue"/>.</summary>
    public int Get(string key, int defaultValue) => TryGet(key, out JsonValue value) ? value.AsInt : defaultValue;

    /// <summary>The member as a number when present (0 for a JSON null); otherwise <paramref name="defaultValue"/>.</summary>
    public double Get(string key, double defaultValue) => TryGet(key, out JsonValue value) ? value.AsDouble : defaultValue;

    /// <summary>The member as a boolean when present (false for a JSON null); otherwise <paramref name="defaultValue"/>.</summary>
    public bool Get(string key, bool defaultValue) => TryGet(key, out JsonValue value) ? value.AsBool : defaultValue;

    /// <summary>An object's members in text order; nothing for anything else.</summary>
    public IEnumerable<KeyValuePair<string, JsonValue>> Members => EnumerateMembers(_tree, _row);

    /// <summary>An array's elements, or an object's member values, in text order; nothing for anything else.</summary>
    public IEnumerable<JsonValue> Elements => EnumerateElements(_tree, _row);

    /// <summary>Text of the node: none for missing and null, "true"/"false", a number in its shortest
    /// general form (60, 1.5), a string as decoded, the empty text for arrays and objects.</summary>
    public string? AsString
    {
        get
        {
            if (_tree is null)
            {
                return null;
            }

            return _tree.KindOf(_row) switch
            {
                JsonKind.Boolean => _tree.IsTrue(_row) ? "true" : "false",
                JsonKind.Number => JsonNumbers.Format(NumberOf(_tree, _row)),
                JsonKind.String => _tree.StringOf(_row),
                JsonKind.Array or JsonKind.Object => string.Empty,
                _ => null,
            };
        }
    }

    /// <summary>A number as it stands; a string parsed as a decimal number (0 when it does not
    /// parse); anything else 0, as its text is not a number.</summary>
    public double AsDouble
    {
        get
        {
            if (_tree is null)
            {
                return 0;
            }

            return _tree.KindOf(_row) switch
            {
                JsonKind.Number => NumberOf(_tree, _row),
                JsonKind.String => JsonNumbers.ParseText(_tree.TextOf(_row)),
                _ => 0,
            };
        }
    }

    public float AsFloat => (float)AsDouble;

    /// <summary><see cref="AsDouble"/> truncated towards zero, saturating at the int range.</summary>
    public int AsInt => JsonNumbers.Truncate(AsDouble);

    /// <summary>Missing and null are false. Otherwise a text reading true or false in any letter case
    /// (blanks around it allowed) decides, else any non-empty text is true: the number 0 and the
    /// string "0" are true, arrays and objects (empty text) false.</summary>
    public bool AsBool
    {
        get
        {
            if (_tree is null)
            {
                return false;
            }

            switch (_tree.KindOf(_row))
            {
                case JsonKind.Boolean:
                    return _tree.IsTrue(_row);
                case JsonKind.Number:
                    return true;
                case JsonKind.String:
                    ReadOnlySpan<char> text = _tree.TextOf(_row);
                    ReadOnlySpan<char> trimmed = text.Trim();
                    if (System.Text.Ascii.EqualsIgnoreCase(trimmed, "true"))
                    {
                        return true;
                    }

                    return !System.Text.Ascii.EqualsIgnoreCase(trimmed, "false") && !text.IsEmpty;
                default:
                    return false;
            }
        }
    }

    private static double NumberOf(JsonTree tree, int row) => JsonNumbers.Parse(tree.TextOf(row));

    private static IEnumerable<JsonValue> EnumerateElements(JsonTree? tree, int row)
    {
        if (tree is null)
        {
            yield break;
        }

        int count = tree.CountOf(row);
        bool inObject = tree.IsObject(row);
        int valueRow = tree.FirstValueRow(row);
        for (int i = 0; i < count; i++)
        {
            yield return new JsonValue(tree, valueRow);
            valueRow = tree.NextValueRow(valueRow, inObject);
        }
    }

    private static IEnumerable<KeyValuePair<string, JsonValue>> EnumerateMembers(JsonTree? tree, int row)
    {
        if (tree is null || !tree.IsObject(row))
        {
            yield break;
        }

        int count = tree.CountOf(row);
        int valueRow = tree.FirstValueRow(row);
        for (int i = 0; i < count; i++)
        {
            yield return new KeyValuePair<string, JsonValue>(tree.StringOf(valueRow - 1), new JsonValue(tree, valueRow));
            valueRow = tree.NextValueRow(valueRow, inObject: true);
        }
    }
}
