/*
 * Tests JsonReader with seeded random input in two ways. One feeds it noise, damaged documents and
 * deep nesting, and accepts only a node whose accessors all work or a JsonParseException. The
 * other generates a Model tree, spells it in a randomly chosen accepted form, parses it, and
 * compares dumps and lookups with the model. One Random per seed is passed through every helper,
 * so adding, removing or reordering a draw changes all later cases of that seed. Dump must keep to
 * the format of JsonDump, since the two texts are compared character by character.
 */
using System.Globalization;
using System.Text;
using Quorvel.Platform.Json;

namespace Quorvel.Platform.Tests.Json;

/// <summary>Seeded random inputs: any text ends in a node or the parse error, and written
/// documents, however spaced and broken across lines, read back as written.</summary>
public class JsonReaderPropertyTests
{
    /// <summary>
    /// With the four seeds below, each theory runs 2,400 cases.
    /// </summary>
    private const int CasesPerSeed = 600;

    private static readonly string Config = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "json", "app-config.json"));

    // Weighted towards the characters the reader treats specially.
    private const string Alphabet = "{{}}[[]]::,,\"\"\"\\\\  \t\r\nuUtrefalsnNTF0123456789abcdef.-+eE/é😀\u0000\u001f";

    public static TheoryData<int> Seeds => [1, 2, 3, 4];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Any_text_ends_in_a_node_or_the_parse_error(int seed)
    {
        var random = new Random(seed);
        for (int n = 0; n < CasesPerSeed; n++)
        {
            // The cases take turns: pure noise, then a slice of the fixture or a generated
            // document with small damage, then deep nesting. The damaged ones stay close to valid
            // JSON and so get further into the reader than noise does.
            string input = (n % 3) switch
            {
                0 => RandomText(random, random.Next(0, 400)),
                1 => Mutate(random, random.Next(2) == 0 ? Window(random, Config, 2048) : Write(random, Generate(random, 0))),
                _ => DeepText(random, random.Next(0, 2500)),
            };

            try
            {
                // The accessors run inside the same try, so one that throws anything but the parse
                // error fails the case as well.
                Exercise(JsonReader.Parse(input));
            }
            catch (JsonParseException)
            {
                // The one failure allowed.
            }
            catch (Exception e)
            {
                // The input goes through Quote so that control characters stay visible in the
                // message, and the seed and case number allow the same case to be run again.
                throw new Xunit.Sdk.XunitException($"seed {seed} case {n}, input {JsonDump.Quote(input)}:\n{e}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Written_documents_read_back_as_written(int seed)
    {
        var random = new Random(seed);
        for (int n = 0; n < CasesPerSeed; n++)
        {
            Model model = Generate(random, 0);
            string text = Write(random, model);

            JsonValue node = JsonReader.Parse(text);

            // A local function, so the message is built only when a comparison fails and not for
            // every case that passes.
            string Where() => $"seed {seed} case {n}, input {JsonDump.Quote(text)}";
            Same(Dump(model), JsonDump.Of(node), Where);
            CheckLookups(random, model, node, Where);
        }
    }

    private static string RandomText(Random random, int length)
    {
        var text = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            // Indexing picks single UTF-16 units, so half of the emoji's surrogate pair can appear
            // alone. A repeated character in the alphabet is drawn proportionally more often.
            text.Append(Alphabet[random.Next(Alphabet.Length)]);
        }

        return text.ToString();
    }

    private static string Window(Random random, string text, int maxLength)
    {
        // The start lies in the first half, so at least half of the text remains before the length
        // is capped. The text needs two or more characters to give a choice of start.
        int start = random.Next(text.Length / 2);
        return text.Substring(start, Math.Min(maxLength, text.Length - start));
    }

    private static string Mutate(Random random, string text)
    {
        var chars = new StringBuilder(text);
        int mutations = random.Next(1, 10);
        for (int m = 0; m < mutations; m++)
        {
            // The upper bound allows a position just past the end, which is valid for the
            // insertions but not for removal or replacement, hence the guards and clamps below.
            int at = random.Next(chars.Length + 1);
            switch (random.Next(4))
            {
                case 0 when chars.Length > 0:
                    // Removes one to seven characters without running past the end. With 10
                    // characters and at = 10, the start becomes 9 and the count is cut to 1.
                    chars.Remove(Math.Min(at, chars.Length - 1), Math.Min(random.Next(1, 8), chars.Length - Math.Min(at, chars.Length - 1)));
                    break;
                case 1:
                    chars.Insert(at, RandomText(random, random.Next(1, 4)));
                    break;
                case 2 when at < chars.Length:
                    chars[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                default:
                    // Copies up to 39 characters from one place to another, which can repeat
                    // brackets, keys or half a token. This arm also takes the draws whose guards
                    // failed, and on empty text it copies nothing.
                    int from = random.Next(chars.Length + 1);
                    int length = Math.Min(random.Next(0, 40), chars.Length - from);
                    chars.Insert(at, chars.ToString(from, length));
                    break;
            }
        }

        return chars.ToString();
    }

    private static string DeepText(Random random, int length)
    {
        // The first four pieces are the openings and have to stay in front, because the draw below
        // limits itself to them two times out of three. In all, openings come up with a chance of
        // 2/3 + 1/3 × 4/10 = 0.8, so depth grows much faster than it shrinks.
        string[] pieces = ["[", "[", "{\"k\":", "{", "1,", "\"s\",", "]", "}", ":", ","];
        var text = new StringBuilder();
        while (text.Length < length)
        {
            // Mostly openings, so that many inputs pass the depth limit.
            text.Append(pieces[random.Next(random.Next(3) == 0 ? pieces.Length : 4)]);
        }

        return text.ToString();
    }

    /// <summary>Every accessor on every node, walked with a stack of our own.</summary>
    private static void Exercise(JsonValue root)
    {
        var pending = new Stack<JsonValue>();
        pending.Push(root);
        int visited = 0;
        // The cap bounds the work for one input; nodes still pending after 20,000 visits are left
        // unchecked.
        while (pending.Count > 0 && visited++ < 20_000)
        {
            JsonValue node = pending.Pop();
            _ = node.Kind;
            _ = node.AsString;
            _ = node.AsInt;
            _ = node.AsDouble;
            _ = node.AsFloat;
            _ = node.AsBool;
            // Indexes just outside both ends and a key that is not there have to return a value,
            // not throw.
            _ = node[-1];
            _ = node[node.Count];
            _ = node["no such key"];
            _ = node.Get("", 1);
            for (int i = 0; i < node.Count; i++)
            {
                _ = node[i];
            }

            foreach (KeyValuePair<string, JsonValue> member in node.Members)
            {
                _ = node[member.Key];
                _ = node.Get(member.Key, "default");
                _ = node.Get(member.Key, 1.5);
                _ = node.Get(member.Key, true);
            }

            // Elements yields the member values of an object too, so this one loop descends into
            // both kinds of container.
            foreach (JsonValue element in node.Elements)
            {
                pending.Push(element);
            }
        }
    }

    /// <summary>
    /// The expected value of a generated document. Kind decides which of the other properties
    /// count; the rest keep their defaults and are ignored.
    /// </summary>
    private sealed class Model
    {
        public JsonKind Kind { get; init; }

        public bool Flag { get; init; }

        public double Number { get; init; }

        public string Text { get; init; } = "";

        /// <summary>Written without quotes (a plain word that reads as a string).</summary>
        public bool Bare { get; init; }

        /// <summary>
        /// Holds the elements of an array or the member values of an object.
        /// </summary>
        public List<Model> Items { get; } = [];

        /// <summary>
        /// Filled only for objects, in step with Items: Keys[i] names Items[i], and a key may occur
        /// more than once.
        /// </summary>
        public List<string> Keys { get; } = [];
    }

    private static Model Generate(Random random, int depth)
    {
        // Beyond depth 5 only picks 0 to 4 remain, and these are all scalars. Containers therefore
        // stop at depth 5 and the deepest value sits at depth 6, which keeps the recursion here
        // and in the other helpers shallow.
        int pick = random.Next(depth > 5 ? 5 : 8);
        switch (pick)
        {
            case 0:
                return new Model { Kind = JsonKind.Null };
            case 1:
                return new Model { Kind = JsonKind.Boolean, Flag = random.Next(2) == 0 };
            case 2:
                return new Model { Kind = JsonKind.Number, Number = RandomNumber(random) };
            case 3:
                return new Model { Kind = JsonKind.String, Text = RandomString(random) };
            case 4:
                // One to three x's and then y or z, such as xxy, can never be taken for null,
                // true, false or a number, so the bare word must read as a string.
                string word = new string('x', random.Next(1, 4)) + "yz"[random.Next(2)];
                return new Model { Kind = JsonKind.String, Text = word, Bare = true };
            case 5:
            case 6:
                var array = new Model { Kind = JsonKind.Array };
                // One array in eight gets 17 to 39 elements and the others 0 to 4, so empty, small
                // and larger arrays all occur.
                int elements = random.Next(8) == 0 ? random.Next(17, 40) : random.Next(0, 5);
                for (int i = 0; i < elements; i++)
                {
                    array.Items.Add(Generate(random, depth + 1));
                }

                return array;
            default:
                var obj = new Model { Kind = JsonKind.Object };
                int members = random.Next(8) == 0 ? random.Next(17, 30) : random.Next(0, 5);
                for (int i = 0; i < members; i++)
                {
                    // A small pool of keys, so that some repeat.
                    obj.Keys.Add(random.Next(3) == 0 ? "k" + random.Next(4).ToString(CultureInfo.InvariantCulture) : RandomString(random));
                    obj.Items.Add(Generate(random, depth + 1));
                }

                return obj;
        }
    }

    /// <summary>
    /// Mixes whole numbers, eighths and two values whose shortest text has an exponent. Eighths
    /// such as 13 / 8 = 1.625 are exact in binary, so they carry no rounding of their own.
    /// </summary>
    private static double RandomNumber(Random random) => random.Next(5) switch
    {
        0 => random.Next(-1000, 1000),
        1 => random.Next(-4000, 4000) / 8.0,
        2 => 1e21,
        3 => 1.5e-7,
        _ => random.Next(),
    };

    private static string RandomString(Random random)
    {
        // Holds structural characters, blanks and characters that need escaping, so strings and
        // keys can contain text that looks like JSON syntax. A length of 0 is possible, which also
        // gives empty keys.
        const string chars = "ab \t:,[]{}\"\\/\b\f\n\r\u0001é😀0";
        var text = new StringBuilder();
        int length = random.Next(0, 8);
        for (int i = 0; i < length; i++)
        {
            text.Append(chars[random.Next(chars.Length)]);
        }

        // A lone half of the emoji's surrogate pair can come out; keep the text well formed.
        return text.ToString().Replace("\uD83D", "", StringComparison.Ordinal).Replace("\uDE00", "", StringComparison.Ordinal) + (random.Next(10) == 0 ? "😀" : "");
    }

    /// <summary>Standard JSON spelled every way the reader accepts, with blanks, tabs and line
    /// breaks between tokens, line breaks inside strings and both inside unquoted tokens.</summary>
    private static string Write(Random random, Model model)
    {
        var text = new StringBuilder();
        Write(random, text, model);
        // The recursive overload puts no noise after the root value, so blanks at the end of the
        // document are added here.
        Noise(random, text, "  \t\r\n");
        return text.ToString();
    }

    private static void Write(Random random, StringBuilder text, Model model)
    {
        switch (model.Kind)
        {
            case JsonKind.Null:
                // Keywords are written in mixed case, such as nUlL, and still have to read as the
                // keyword.
                WriteBare(random, text, RandomCase(random, "null"));
                break;
            case JsonKind.Boolean:
                WriteBare(random, text, RandomCase(random, model.Flag ? "true" : "false"));
                break;
            case JsonKind.Number:
                // The three spellings must give back the same double. E16 writes 17 significant
                // digits, enough to restore any double, so 1.625 becomes 1.6250000000000000E+000.
                // The middle form adds a leading plus, which the reader has to accept.
                string number = random.Next(3) switch
                {
                    0 => model.Number.ToString("E16", CultureInfo.InvariantCulture),
                    1 => (model.Number >= 0 ? "+" : "") + model.Number.ToString("R", CultureInfo.InvariantCulture),
                    _ => model.Number.ToString("R", CultureInfo.InvariantCulture),
                };
                WriteBare(random, text, number);
                break;
            case JsonKind.String when model.Bare:
                WriteBare(random, text, model.Text);
                break;
            case JsonKind.String:
                WriteString(random, text, model.Text);
                break;
            case JsonKind.Array:
                text.Append('[');
                for (int i = 0; i < model.Items.Count; i++)
                {
                    Noise(random, text, " \t\r\n");
                    Write(random, text, model.Items[i]);
                    Noise(random, text, " \t\r\n");
                    // The comma is written only between items, so the generated text has no
                    // trailing comma.
                    text.Append(i + 1 < model.Items.Count ? "," : "");
                }

                text.Append(']');
                break;
            case JsonKind.Object:
                text.Append('{');
                for (int i = 0; i < model.Items.Count; i++)
                {
                    Noise(random, text, " \t\r\n");
                    WriteString(random, text, model.Keys[i]);
                    Noise(random, text, " \t\r\n");
                    text.Append(':');
                    Noise(random, text, " \t\r\n");
                    Write(random, text, model.Items[i]);
                    text.Append(i + 1 < model.Items.Count ? "," : "");
                }

                text.Append('}');
                break;
        }
    }

    /// <summary>
    /// Puts noise at any position of the token, its middle included: 12 may be written with a tab
    /// between the digits and must still read as 12. The token gets a builder of its own so that
    /// the noise cannot land in text written earlier.
    /// </summary>
    private static void WriteBare(Random random, StringBuilder text, string token)
    {
        var spelled = new StringBuilder(token);
        Noise(random, spelled, " \t\r\n", inside: true);
        text.Append(spelled);
    }

    private static void WriteString(Random random, StringBuilder text, string value)
    {
        var spelled = new StringBuilder("\"");
        foreach (char c in value)
        {
            bool unicode = random.Next(6) == 0;
            switch (c)
            {
                case '"' or '\\' when !unicode:
                    spelled.Append('\\').Append(c);
                    break;
                case '\b' when !unicode: spelled.Append("\\b"); break;
                case '\f' when !unicode: spelled.Append("\\f"); break;
                case '\n' when !unicode: spelled.Append("\\n"); break;
                case '\r' when !unicode: spelled.Append("\\r"); break;
                case '\t' when !unicode: spelled.Append("\\t"); break;
                // A backslash before a character with no special escape must give that character.
                // This arm does not look at the mark, so it also takes half of the marked
                // characters of this group.
                case '/' or 'a' or 'é' when random.Next(2) == 0:
                    spelled.Append('\\').Append(c);
                    break;
                default:
                    // A raw quote would end the string, a raw backslash would start an escape and
                    // a raw line break would be dropped, so these are never written as they are.
                    // Others, such as U+0001, do go in raw when not marked.
                    if (unicode || c is '"' or '\\' or '\r' or '\n')
                    {
                        string hex = ((int)c).ToString(random.Next(2) == 0 ? "x4" : "X4", CultureInfo.InvariantCulture);
                        spelled.Append("\\u").Append(hex);
                    }
                    else
                    {
                        spelled.Append(c);
                    }

                    break;
            }
        }

        // Raw line breaks anywhere after the opening quote are dropped, even inside an escape.
        var inner = new StringBuilder(spelled.ToString(1, spelled.Length - 1));
        Noise(random, inner, "\r\n", inside: true);
        text.Append('"').Append(inner).Append('"');
    }

    /// <summary>
    /// Has two modes. With inside set, it inserts one or two characters at random positions, both
    /// ends included, in a quarter of the calls; this suits only a builder that holds a single
    /// token. Otherwise it appends one or two characters in a third of the calls.
    /// </summary>
    private static void Noise(Random random, StringBuilder text, string noise, bool inside = false)
    {
        if (inside)
        {
            int count = random.Next(4) == 0 ? random.Next(1, 3) : 0;
            for (int i = 0; i < count; i++)
            {
                text.Insert(random.Next(text.Length + 1), noise[random.Next(noise.Length)]);
            }

            return;
        }

        int length = random.Next(3) == 0 ? random.Next(1, 3) : 0;
        for (int i = 0; i < length; i++)
        {
            text.Append(noise[random.Next(noise.Length)]);
        }
    }

    private static string RandomCase(Random random, string word)
    {
        var chars = word.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = random.Next(2) == 0 ? char.ToUpperInvariant(chars[i]) : chars[i];
        }

        return new string(chars);
    }

    /// <summary>
    /// Builds the expected text from the model alone. The last arm serves objects, where Zip pairs
    /// each key with its value and keeps repeated keys in written order, as the reader is expected
    /// to do.
    /// </summary>
    private static string Dump(Model model) => model.Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.Boolean => model.Flag ? "true" : "false",
        JsonKind.Number => JsonDump.Number(model.Number),
        JsonKind.String => JsonDump.Quote(model.Text),
        JsonKind.Array => "[" + string.Join(",", model.Items.Select(Dump)) + "]",
        _ => "{" + string.Join(",", model.Keys.Zip(model.Items, (k, v) => JsonDump.Quote(k) + ":" + Dump(v))) + "}",
    };

    /// <summary>Positional and keyed lookups, at every level, against the model.</summary>
    private static void CheckLookups(Random random, Model model, JsonValue node, Func<string> where)
    {
        if (model.Kind is not (JsonKind.Array or JsonKind.Object))
        {
            return;
        }

        // Repeated keys count separately, so an object's Count equals the number of members
        // written.
        Same(model.Items.Count.ToString(CultureInfo.InvariantCulture), node.Count.ToString(CultureInfo.InvariantCulture), where);
        if (model.Items.Count > 0)
        {
            int index = random.Next(model.Items.Count);
            Same(Dump(model.Items[index]), JsonDump.Of(node[index]), where);
        }

        foreach (string key in model.Keys.Distinct())
        {
            // The last of several equal keys must win: for the keys k1, k2, k1 a lookup of k1 has
            // to give the item at index 2. Arrays have no keys, so the loop does nothing for them.
            Same(Dump(model.Items[model.Keys.LastIndexOf(key)]), JsonDump.Of(node[key]), where);
        }

        // Generated keys are k0 to k3 or strings over a set of characters without the letter n, so
        // this key cannot occur by chance.
        Same("Missing", node["no such key"].Kind.ToString(), where);
        // Descends by position and not by key, so values hidden behind a later duplicate are
        // checked as well.
        for (int i = 0; i < model.Items.Count; i++)
        {
            CheckLookups(random, model.Items[i], node[i], where);
        }
    }

    /// <summary>
    /// Calls where only on a mismatch, which spares quoting the whole input for each comparison
    /// that holds.
    /// </summary>
    private static void Same(string expected, string actual, Func<string> where)
    {
        if (expected != actual)
        {
            Assert.Fail($"{where()}\nexpected {expected}\nactual   {actual}");
        }
    }
}
