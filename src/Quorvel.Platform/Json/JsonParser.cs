using System.Buffers;
using System.Text;

namespace Quorvel.Platform.Json;

/// <summary>
/// One left-to-right pass with an explicit stack of open containers, so input cannot drive the
/// call stack. Between two structural characters ({ } [ ] : ,) everything forms one token: quoted
/// parts decoded, unquoted parts with blanks, tabs and line breaks dropped. A token with a quoted
/// part is a string; otherwise it is classified (true, false, null, decimal number, else string),
/// and an empty one is no value at all. Tokens that are one contiguous slice of the source (the
/// usual case) are kept as offsets; only the rest are copied out.
/// </summary>
internal ref struct JsonParser
{
    private static readonly SearchValues<char> UnquotedStops = SearchValues.Create("{}[]:,\" \t\r\n");
    private static readonly SearchValues<char> QuotedStops = SearchValues.Create("\"\\\r\n");

    private readonly string _source;
    private readonly Span<int> _stack;
    private int _depth;

    private JsonRow[] _rows;
    private int _rowCount;
    private List<string>? _strings;

    private char[]? _scratch;
    private int _scratchLength;

    // The token read since the last structural character.
    private bool _hasToken;
    private bool _tokenQuoted;
    private bool _tokenInScratch;
    private int _tokenStart;
    private int _tokenLength;

    // The key given by the last colon, waiting for its value.
    private bool _hasKey;
    private int _keyStart;
    private int _keyLength;
    private int _keyInfo;

    private JsonParser(string source, Span<int> stack)
    {
        _source = source;
        _stack = stack;
        _rows = ArrayPool<JsonRow>.Shared.Rent(Math.Max(16, source.Length / 8));
    }

    public static JsonValue Parse(string source)
    {
        Span<int> stack = stackalloc int[JsonReader.MaxDepth];
        var parser = new JsonParser(source, stack);
        try
        {
            return parser.Run();
        }
        finally
        {
            parser.ReturnBuffers();
        }
    }

    private JsonValue Run()
    {
        ReadOnlySpan<char> s = _source;
        int i = 0;
        while ((uint)i < (uint)s.Length)
        {
            switch (s[i])
            {
                case ' ':
                case '\t':
                case '\r':
                case '\n':
                    i++;
                    break;
                case '"':
                    i = ReadQuoted(s, i);
                    break;
                case ',':
                    FlushToken();
                    _hasKey = false;
                    i++;
                    break;
                case ':':
                    TakeKey();
                    i++;
                    break;
                case '{':
                    FlushToken();
                    Open((int)JsonKind.Object, i);
                    i++;
                    break;
                case '[':
                    FlushToken();
                    Open((int)JsonKind.Array, i);
                    i++;
                    break;
                case '}':
                case ']':
                    FlushToken();
                    Close(i);
                    i++;
                    break;
                default:
                    i = ReadUnquoted(s, i);
                    break;
            }
        }

        FlushToken();

        // Containers still open at the end close there.
        while (_depth > 0)
        {
            int row = _stack[--_depth];
            _rows[row].Size = _rowCount - row;
        }

        if (_rowCount == 0)
        {
            return default;
        }

        // Anything after the first complete value at the top level is read but unreachable.
        JsonRow[] rows = GC.AllocateUninitializedArray<JsonRow>(_rowCount);
        _rows.AsSpan(0, _rowCount).CopyTo(rows);
        string[] strings = _strings is null ? [] : [.. _strings];
        return new JsonValue(new JsonTree(_source, rows, strings), 0);
    }

    private int ReadUnquoted(ReadOnlySpan<char> s, int i)
    {
        int length = s[i..].IndexOfAny(UnquotedStops);
        if (length < 0)
        {
            length = s.Length - i;
        }

        AddSegment(i, length);
        return i + length;
    }

    private int ReadQuoted(ReadOnlySpan<char> s, int quote)
    {
        int start = quote + 1;
        int length = s[start..].IndexOfAny(QuotedStops);
        if (length < 0)
        {
            throw Unterminated(quote);
        }

        if (s[start + length] == '"')
        {
            AddSegment(start, length);
            _tokenQuoted = true;
            return start + length + 1;
        }

        return ReadQuotedSlow(s, quote, start + length);
    }

    /// <summary>A string with escapes or line breaks in it; <paramref name="pos"/> is the first of them.</summary>
    private int ReadQuotedSlow(ReadOnlySpan<char> s, int quote, int pos)
    {
        MoveTokenToScratch();
        Append(s[(quote + 1)..pos]);
        while (true)
        {
            char c = s[pos++];
            if (c == '"')
            {
                _tokenQuoted = true;
                return pos;
            }

            if (c == '\\')
            {
                pos = SkipLineBreaks(s, pos);
                if (pos >= s.Length)
                {
                    throw Unterminated(quote);
                }

                char escaped = s[pos++];
                switch (escaped)
                {
                    case 'b':
                        Append('\b');
                        break;
                    case 'f':
                        Append('\f');
                        break;
                    case 'n':
                        Append('\n');
                        break;
                    case 'r':
                        Append('\r');
                        break;
                    case 't':
                        Append('\t');
                        break;
                    case 'u':
                        pos = ReadUnicodeEscape(s, pos);
                        break;
                    default:
                        Append(escaped);
                        break;
                }
            }

            // A raw carriage return or line feed is simply not copied.
            int length = s[pos..].IndexOfAny(QuotedStops);
            if (length < 0)
            {
                throw Unterminated(quote);
            }

            Append(s.Slice(pos, length));
            pos += length;
        }
    }

    /// <summary>Four hex digits after \u (line breaks between them dropped like everywhere else);
    /// without them the escape stands for the letter u and reading goes on right after it.</summary>
    private int ReadUnicodeEscape(ReadOnlySpan<char> s, int pos)
    {
        int value = 0;
        int p = pos;
        for (int digits = 0; digits < 4; digits++)
        {
            p = SkipLineBreaks(s, p);
            int hex = p < s.Length ? HexValue(s[p]) : -1;
            if (hex < 0)
            {
                Append('u');
                return pos;
            }

            value = (value << 4) | hex;
            p++;
        }

        Append((char)value);
        return p;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static int SkipLineBreaks(ReadOnlySpan<char> s, int pos)
    {
        while (pos < s.Length && (s[pos] == '\r' || s[pos] == '\n'))
        {
            pos++;
        }

        return pos;
    }

    private void AddSegment(int start, int length)
    {
        if (!_hasToken)
        {
            _hasToken = true;
            _tokenStart = start;
            _tokenLength = length;
            return;
        }

        MoveTokenToScratch();
        Append(_source.AsSpan(start, length));
    }

    /// <summary>From here on the token is built in the scratch buffer.</summary>
    private void MoveTokenToScratch()
    {
        if (_tokenInScratch)
        {
            return;
        }

        _scratchLength = 0;
        if (_hasToken)
        {
            Append(_source.AsSpan(_tokenStart, _tokenLength));
        }

        _hasToken = true;
        _tokenInScratch = true;
    }

    private void FlushToken()
    {
        if (!_hasToken)
        {
            return;
        }

        ReadOnlySpan<char> text = _tokenInScratch ? _scratch.AsSpan(0, _scratchLength) : _source.AsSpan(_tokenStart, _tokenLength);
        int info = _tokenQuoted ? (int)JsonKind.String : Classify(text);
        int kind = info & JsonTree.KindMask;
        int start = _tokenStart;
        int length = _tokenLength;
        if (_tokenInScratch)
        {
            // Only strings and numbers are read back as text; true, false and null need none.
            bool hasText = kind == (int)JsonKind.String || kind == (int)JsonKind.Number;
            start = hasText ? AddString(text) : 0;
            length = hasText ? text.Length : 0;
            info |= hasText ? JsonTree.DecodedFlag : 0;
        }

        ClearToken();
        AddValue(start, length, info);
    }

    private static int Classify(ReadOnlySpan<char> text)
    {
        if (text.Length == 4)
        {
            if (Ascii.EqualsIgnoreCase(text, "true"))
            {
                return (int)JsonKind.Boolean | JsonTree.TrueFlag;
            }

            if (Ascii.EqualsIgnoreCase(text, "null"))
            {
                return (int)JsonKind.Null;
            }
        }
        else if (text.Length == 5 && Ascii.EqualsIgnoreCase(text, "false"))
        {
            return (int)JsonKind.Boolean;
        }

        return JsonNumbers.IsDecimal(text) ? (int)JsonKind.Number : (int)JsonKind.String;
    }

    /// <summary>The token before a colon names the next value of the enclosing object;
    /// outside an object it names nothing.</summary>
    private void TakeKey()
    {
        _hasKey = _depth > 0 && (_rows[_stack[_depth - 1]].Info & JsonTree.KindMask) == (int)JsonKind.Object;
        if (_hasKey)
        {
            _keyInfo = JsonTree.KeyKind;
            if (!_hasToken)
            {
                _keyStart = 0;
                _keyLength = 0;
            }
            else if (_tokenInScratch)
            {
                _keyStart = AddString(_scratch.AsSpan(0, _scratchLength));
                _keyLength = _scratchLength;
                _keyInfo |= JsonTree.DecodedFlag;
            }
            else
            {
                _keyStart = _tokenStart;
                _keyLength = _tokenLength;
            }
        }

        ClearToken();
    }

    private void ClearToken()
    {
        _hasToken = false;
        _tokenQuoted = false;
        _tokenInScratch = false;
    }

    private void Open(int kind, int pos)
    {
        if (_depth == _stack.Length)
        {
            throw new JsonParseException("Nesting deeper than " + JsonReader.MaxDepth.ToString(System.Globalization.CultureInfo.InvariantCulture), pos);
        }

        int row = AddValue(pos, 0, kind);
        _stack[_depth++] = row;
    }

    private void Close(int pos)
    {
        if (_depth == 0)
        {
            throw new JsonParseException("More closing than opening brackets", pos);
        }

        int row = _stack[--_depth];
        _rows[row].Size = _rowCount - row;
        _hasKey = false;
    }

    /// <summary>Adds a value to the open container (behind its key in an object, an empty key when
    /// none was given) or at the top level; returns its row.</summary>
    private int AddValue(int start, int length, int info)
    {
        if (_depth > 0)
        {
            int parent = _stack[_depth - 1];
            _rows[parent].Length++;
            if ((_rows[parent].Info & JsonTree.KindMask) == (int)JsonKind.Object)
            {
                if (_hasKey)
                {
                    AddRow(new JsonRow(_keyStart, _keyLength, 1, _keyInfo));
                }
                else
                {
                    AddRow(new JsonRow(0, 0, 1, JsonTree.KeyKind));
                }
            }
        }

        _hasKey = false;
        return AddRow(new JsonRow(start, length, 1, info));
    }

    private int AddRow(in JsonRow row)
    {
        if (_rowCount == _rows.Length)
        {
            JsonRow[] larger = ArrayPool<JsonRow>.Shared.Rent(_rows.Length * 2);
            _rows.AsSpan(0, _rowCount).CopyTo(larger);
            ArrayPool<JsonRow>.Shared.Return(_rows);
            _rows = larger;
        }

        _rows[_rowCount] = row;
        return _rowCount++;
    }

    private int AddString(ReadOnlySpan<char> text)
    {
        _strings ??= [];
        _strings.Add(text.ToString());
        return _strings.Count - 1;
    }

    private void Append(char c)
    {
        if (_scratch is null || _scratchLength == _scratch.Length)
        {
            GrowScratch(1);
        }

        _scratch![_scratchLength++] = c;
    }

    private void Append(ReadOnlySpan<char> text)
    {
        if (_scratch is null || _scratch.Length - _scratchLength < text.Length)
        {
            GrowScratch(text.Length);
        }

        text.CopyTo(_scratch.AsSpan(_scratchLength));
        _scratchLength += text.Length;
    }

    private void GrowScratch(int needed)
    {
        int size = Math.Max(256, Math.Max((_scratch?.Length ?? 0) * 2, _scratchLength + needed));
        char[] larger = ArrayPool<char>.Shared.Rent(size);
        if (_scratch is not null)
        {
            _scratch.AsSpan(0, _scratchLength).CopyTo(larger);
            ArrayPool<char>.Shared.Return(_scratch);
        }

        _scratch = larger;
    }

    private void ReturnBuffers()
    {
        ArrayPool<JsonRow>.Shared.Return(_rows);
        _rows = [];
        if (_scratch is not null)
        {
            ArrayPool<char>.Shared.Return(_scratch);
            _scratch = null;
        }
    }

    private static JsonParseException Unterminated(int quote) => new("Unterminated string", quote);
}
