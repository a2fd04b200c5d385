namespace Quorvel.Platform.Json;

/// <summary>A parsed text: the source, its rows in document order and the strings that had to be
/// decoded. Immutable once built, except for the lookup tables made on demand for large containers.</summary>
internal sealed class JsonTree
{
    internal const int KindMask = 0xF;
    internal const int KeyKind = 0xF;
    internal const int DecodedFlag = 0x10;
    internal const int TrueFlag = 0x20;

    /// <summary>Containers with more children than this get a lookup table on first use, so that
    /// walking a large array by index or looking up every member of a large object stays linear.</summary>
    internal const int IndexThreshold = 16;

    private readonly string _source;
    private readonly JsonRow[] _rows;
    private readonly string[] _strings;
    private readonly Lock _tablesLock = new();
    private Dictionary<int, Dictionary<string, int>>? _memberTables;
    private Dictionary<int, int[]>? _childTables;

    public JsonTree(string source, JsonRow[] rows, string[] strings)
    {
        _source = source;
        _rows = rows;
        _strings = strings;
    }

    public JsonKind KindOf(int row) => (JsonKind)(_rows[row].Info & KindMask);

    public bool IsTrue(int row) => (_rows[row].Info & TrueFlag) != 0;

    public ReadOnlySpan<char> TextOf(int row)
    {
        ref readonly JsonRow r = ref _rows[row];
        return (r.Info & DecodedFlag) != 0 ? _strings[r.Start].AsSpan() : _source.AsSpan(r.Start, r.Length);
    }

    public string StringOf(int row)
    {
        ref readonly JsonRow r = ref _rows[row];
        return (r.Info & DecodedFlag) != 0 ? _strings[r.Start] : _source.Substring(r.Start, r.Length);
    }

    public int CountOf(int row)
    {
        ref readonly JsonRow r = ref _rows[row];
        int kind = r.Info & KindMask;
        return kind == (int)JsonKind.Array || kind == (int)JsonKind.Object ? r.Length : 0;
    }

    public bool IsObject(int row) => (_rows[row].Info & KindMask) == (int)JsonKind.Object;

    /// <summary>Row of the first child's value; an object's first row is the key.</summary>
    public int FirstValueRow(int row) => IsObject(row) ? row + 2 : row + 1;

    /// <summary>Row of the next sibling's value, given a value row inside a container.</summary>
    public int NextValueRow(int valueRow, bool inObject) => valueRow + _rows[valueRow].Size + (inObject ? 1 : 0);

    /// <summary>Value row of the member with this key, or -1. A repeated key finds its last value.</summary>
    public int FindMember(int row, string key)
    {
        if (!IsObject(row))
        {
            return -1;
        }

        int count = _rows[row].Length;
        if (count > IndexThreshold)
        {
            return MemberTable(row).TryGetValue(key, out int found) ? found : -1;
        }

        int result = -1;
        int keyRow = row + 1;
        for (int m = 0; m < count; m++)
        {
            if (TextOf(keyRow).SequenceEqual(key))
            {
                result = keyRow + 1;
            }

            keyRow += 1 + _rows[keyRow + 1].Size;
        }

        return result;
    }

    /// <summary>Value row of the child at this position (an object's member values count too), or -1.</summary>
    public int ChildRow(int row, int index)
    {
        int count = CountOf(row);
        if ((uint)index >= (uint)count)
        {
            return -1;
        }

        if (count > IndexThreshold)
        {
            return ChildTable(row)[index];
        }

        bool inObject = IsObject(row);
        int valueRow = FirstValueRow(row);
        for (int i = 0; i < index; i++)
        {
            valueRow = NextValueRow(valueRow, inObject);
        }

        return valueRow;
    }

    private Dictionary<string, int> MemberTable(int row)
    {
        lock (_tablesLock)
        {
            _memberTables ??= [];
            if (!_memberTables.TryGetValue(row, out Dictionary<string, int>? table))
            {
                int count = _rows[row].Length;
                table = new Dictionary<string, int>(count, StringComparer.Ordinal);
                int keyRow = row + 1;
                for (int m = 0; m < count; m++)
                {
                    table[StringOf(keyRow)] = keyRow + 1;
                    keyRow += 1 + _rows[keyRow + 1].Size;
                }

                _memberTables.Add(row, table);
            }

            return table;
        }
    }

    private int[] ChildTable(int row)
    {
        lock (_tablesLock)
        {
            _childTables ??= [];
            if (!_childTables.TryGetValue(row, out int[]? table))
            {
                table = new int[_rows[row].Length];
                bool inObject = IsObject(row);
                int valueRow = FirstValueRow(row);
                for (int i = 0; i < table.Length; i++)
                {
                    table[i] = valueRow;
                    valueRow = NextValueRow(valueRow, inObject);
                }

                _childTables.Add(row, table);
            }

            return table;
        }
    }
}
