/*
 * Checks the JSON reader against a table of rules, each row holding a rule's name, an input text,
 * a probe and the expected text. The test method hands input and probe to a helper, which parses
 * the text, walks to a node and renders one aspect of it as a string, so plain string equality
 * settles each case. A parse failure is turned into a text as well, which lets rows for errors
 * stand beside rows for values. Each row parses its own input, so the order of rows does not
 * matter.
 */
using System.Globalization;
using Quorvel.Platform.Json;

namespace Quorvel.Platform.Tests.Json;

/// <summary>
/// A new rule needs only a new row whose probe ends in a word the helper knows. Mind the two layers
/// of escapes in the table: a doubled backslash in the C# literal reaches the reader as a JSON
/// escape, while a single \t, \r or \n reaches it as the real control character. The rows on line
/// breaks and those on escapes differ in just this.
/// </summary>
public class JsonReaderRulesTests
{
    /// <summary>
    /// Rule, input, probe, expected. The probe walks from the root by key (a/b) or index (#0) and
    /// ends in what to show: tree, kind, count, string, int, double, bool, or "get KEY DEFAULT"
    /// (an integer default picks the integer lookup, anything else the text lookup).
    /// </summary>
    public static TheoryData<string, string, string, string> Rules => new()
    {
        // Blanks, tabs and line breaks.
        { "blanks and tabs are skipped outside quotes", " {\t\"a\" :\t[ 1 , 2 ] } ", "tree", "{\"a\":[1,2]}" },
        { "blanks and tabs inside quotes are kept", "\" a\tb \"", "tree", "\" a\\tb \"" },
        { "blanks inside an unquoted token are dropped", "[tr ue, 1 2, a\tb]", "tree", "[true,12,\"ab\"]" },
        { "line breaks are dropped outside strings", "{\r\n\"a\":\r\n1\n}", "tree", "{\"a\":1}" },
        { "line breaks are dropped inside strings", "\"ab\r\ncd\ne\r\"", "tree", "\"abcde\"" },
        { "a line break inside a token joins it", "[12\r\n34, nu\nll]", "tree", "[1234,null]" },

        // Escapes.
        { "backslash b f n r t", "\"\\b\\f\\n\\r\\t\"", "tree", "\"\\b\\f\\n\\r\\t\"" },
        { "backslash u and four hex digits", "\"\\u0041\\u00e9\\u20AC\\uD83D\\uDE00\"", "string", "Aé€😀" },
        { "any other escaped character stands for itself", "\"\\\"\\\\\\/\\q\"", "string", "\"\\/q" },
        { "backslash u without four hex digits is the letter u", "\"\\u12x\\u\"", "string", "u12xu" },
        { "line breaks after a backslash are dropped first", "\"a\\\r\nnb\\u00\n41\"", "tree", "\"a\\nbA\"" },
        { "an escaped quote does not end the string", "[\"a\\\"]\"]", "tree", "[\"a\\\"]\"]" },

        // Unquoted tokens.
        { "true and false in any letter case", "[TRUE, False, tRuE, fALSE]", "tree", "[true,false,true,false]" },
        { "null in any letter case", "[NULL, Null, nuLL]", "tree", "[null,null,null]" },
        { "decimal numbers in the invariant culture", "[1.5, -2e3, .5, +7, 1E2, 5., 007]", "tree", "[1.5,-2000,0.5,7,100,5,7]" },
        { "other unquoted tokens are strings", "[abc, 1x, 1.2.3, NaN, Infinity, 0x10, 1e, -, truex]", "tree", "[\"abc\",\"1x\",\"1.2.3\",\"NaN\",\"Infinity\",\"0x10\",\"1e\",\"-\",\"truex\"]" },
        { "quoted text is always a string", "[\"12\", \"true\", \"null\"]", "tree", "[\"12\",\"true\",\"null\"]" },
        { "quoted and unquoted parts of one token join into a string", "[\"ab\"cd, \"1\" \"2\"]", "tree", "[\"abcd\",\"12\"]" },
        { "an empty quoted string is a value, an empty token is none", "[\"\", , 1,]", "tree", "[\"\",1]" },
        { "a bare value at the top level", " 42 ", "kind", "Number" },

        // Parse errors and what is not one.
        { "more closing than opening brackets", "[1]]", "tree", "parse error" },
        { "a closing bracket before any opening one", "}{", "tree", "parse error" },
        { "an unterminated string", "{\"a\":\"abc", "tree", "parse error" },
        { "a string ending in a backslash", "\"abc\\", "tree", "parse error" },
        { "an unterminated string inside an escape", "\"\\u00", "tree", "parse error" },
        { "brackets left open close at the end", "{\"a\":[1,{\"b\":2", "tree", "{\"a\":[1,{\"b\":2}]}" },
        { "a mismatched closing bracket closes the open container", "[1}", "tree", "[1]" },
        { "nesting up to the limit", new string('[', JsonReader.MaxDepth), "kind", "Array" },
        { "nesting beyond the limit", new string('[', JsonReader.MaxDepth + 1), "tree", "parse error" },
        { "objects count towards the nesting limit", string.Concat(Enumerable.Repeat("{\"a\":", JsonReader.MaxDepth + 1)), "tree", "parse error" },

        // Lookup.
        { "lookup without a default gives a missing node", "{\"a\":1}", "b/kind", "Missing" },
        { "a missing node gives missing nodes", "{\"a\":1}", "b/c/#0/kind", "Missing" },
        { "lookup of a present null gives the null", "{\"a\":null}", "a/kind", "Null" },
        { "lookup in a non-object gives a missing node", "[1]", "a/kind", "Missing" },
        { "an index out of range gives a missing node", "[1]", "#1/kind", "Missing" },
        { "a present member wins over the default", "{\"a\":5}", "get a 7", "5" },
        { "a present JSON null wins over the integer default", "{\"a\":null}", "get a 7", "0" },
        { "a present JSON null wins over the text default", "{\"a\":null}", "get a x", "(none)" },
        { "an absent member gives the default", "{\"b\":5}", "get a 7", "7" },
        { "lookup with a default on a non-object gives the default", "\"s\"", "get a x", "x" },

        // Conversions.
        { "a missing node gives no string", "{}", "a/string", "(none)" },
        { "a missing node gives 0", "{}", "a/int", "0" },
        { "a missing node gives false", "{}", "a/bool", "false" },
        { "null gives no string", "null", "string", "(none)" },
        { "null gives 0", "null", "double", "0" },
        { "null gives false", "null", "bool", "false" },
        { "a number's text is its shortest general form", "60.0", "string", "60" },
        { "a fraction's text is its shortest general form", "1.50", "string", "1.5" },
        { "a large number's text", "1e21", "string", "1E+21" },
        { "a number converts to an integer by truncation", "1.9", "int", "1" },
        { "a negative number truncates towards zero", "-1.9", "int", "-1" },
        { "an integer beyond the int range saturates", "1e20", "int", "2147483647" },
        { "a numeric string parses as a decimal number", "\"12\"", "int", "12" },
        { "a numeric string with a fraction truncates", "\"12.7\"", "int", "12" },
        { "a numeric string with blanks around it parses", "\" 12 \"", "double", "12" },
        { "a non-numeric string gives 0", "\"abc\"", "int", "0" },
        { "the string NaN is not a number", "\"NaN\"", "double", "0" },
        { "a boolean's text", "TRUE", "string", "true" },
        { "a boolean's text is not a number", "true", "int", "0" },
        { "an array's text is empty", "[1]", "string", "" },
        { "an object's text is empty", "{\"a\":1}", "string", "" },
        { "the string TRUE reads as true", "\"TRUE\"", "bool", "true" },
        { "the string false with blanks around reads as false", "\" False\t\"", "bool", "false" },
        { "the string 0 reads as true", "\"0\"", "bool", "true" },
        { "the number 0 reads as true", "0", "bool", "true" },
        { "any other non-empty string reads as true", "\"no\"", "bool", "true" },
        { "the empty string reads as false", "\"\"", "bool", "false" },
        { "the boolean false reads as false", "false", "bool", "false" },
        { "an array reads as false", "[1]", "bool", "false" },
        { "an object reads as false", "{\"a\":true}", "bool", "false" },

        // Enumeration and structure.
        { "object members enumerate in text order", "{\"b\":1,\"a\":2,\"c\":3}", "tree", "{\"b\":1,\"a\":2,\"c\":3}" },
        { "an object's elements are its member values", "{\"b\":1,\"a\":2}", "#1/int", "2" },
        { "an object's count is its member count", "{\"b\":1,\"a\":[3,4]}", "count", "2" },
        { "a repeated key is kept in the enumeration", "{\"a\":1,\"a\":2}", "tree", "{\"a\":1,\"a\":2}" },
        { "a repeated key looks up its last value", "{\"a\":1,\"b\":0,\"a\":2}", "a/int", "2" },
        { "a value without a key in an object has the empty key", "{1, \"a\":2}", "tree", "{\"\":1,\"a\":2}" },
        { "a key without a value is dropped", "{\"a\":,\"b\":1,\"c\":}", "tree", "{\"b\":1}" },
        { "a key in an array is ignored", "[\"a\":1]", "tree", "[1]" },
        { "unquoted keys are taken as written", "{TRUE:1, 1.50:2}", "tree", "{\"TRUE\":1,\"1.50\":2}" },
        { "only the first value at the top level counts", "[1] [2]", "tree", "[1]" },
        { "an empty text has no value", "", "kind", "Missing" },
        { "blanks and line breaks alone have no value", " \t\r\n ", "count", "0" },
    };

    /// <summary>
    /// The rule text takes no part in the check; it shows in the test's name, so a failing row says
    /// which rule broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void Reads_as_the_rules_say(string rule, string input, string probe, string expected)
    {
        Assert.Equal(expected, Probe(input, probe));
    }

    /// <summary>
    /// Turns one aspect of the parsed input into text. For input {"a":1} and probe "b/c/#0/kind" it
    /// parses, steps to key b, then key c, then index 0, and reads the kind there, giving "Missing"
    /// because a missing node hands out further missing nodes instead of throwing.
    /// </summary>
    private static string Probe(string input, string probe)
    {
        JsonValue node;
        // Just the parse is guarded. A parse exception becomes an expected text, while anything
        // thrown during the later walk or conversion still fails the test.
        try
        {
            node = JsonReader.Parse(input);
        }
        catch (JsonParseException)
        {
            // The probe has not been looked at yet, so a row that expects a parse error may carry
            // any probe.
            return "parse error";
        }

        // Lookups with a default are handled before the path is split, so they work on the root
        // node alone and cannot be combined with a walk.
        if (probe.StartsWith("get ", StringComparison.Ordinal))
        {
            // "get a 7" splits into "get", "a" and "7". A key or default containing a blank would
            // shift the parts, so rows must avoid them.
            string[] parts = probe.Split(' ');
            // The look of the default picks the overload, and the two differ on a present null.
            // With {"a":null}, "get a 7" parses 7 and takes the integer lookup, which gives 0;
            // "get a x" takes the text lookup, which gives null, shown as "(none)".
            return int.TryParse(parts[2], CultureInfo.InvariantCulture, out int number)
                ? node.Get(parts[1], number).ToString(CultureInfo.InvariantCulture)
                : node.Get(parts[1], parts[2]) ?? "(none)";
        }

        // A probe without a slash yields a single step, so the loop below has nothing to walk and
        // the last word reads the root itself.
        string[] steps = probe.Split('/');
        foreach (string step in steps[..^1])
        {
            // "#1" is index 1 and anything else is a key. A key that starts with # or contains a
            // slash therefore cannot be reached by a probe.
            node = step.StartsWith('#') ? node[int.Parse(step[1..], CultureInfo.InvariantCulture)] : node[step];
        }

        // The last step is what to show, never a key. "(none)" keeps a null string apart from an
        // empty one, which rows for arrays and objects rely on, and numbers are written in the
        // invariant culture so the machine's settings cannot change the result. An unknown word
        // throws, so a mistyped probe fails instead of passing unnoticed.
        return steps[^1] switch
        {
            "tree" => JsonDump.Of(node),
            "kind" => node.Kind.ToString(),
            "count" => node.Count.ToString(CultureInfo.InvariantCulture),
            "string" => node.AsString ?? "(none)",
            "int" => node.AsInt.ToString(CultureInfo.InvariantCulture),
            "double" => JsonDump.Number(node.AsDouble),
            "bool" => node.AsBool ? "true" : "false",
            _ => throw new ArgumentException("unknown probe " + probe),
        };
    }
}
