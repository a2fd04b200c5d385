/*
 * Feeds JsonReader inputs big enough to expose slow string building, slow lookups or unbounded
 * recursion. Each test generates its text, parses it, and checks the result against a count, a sum
 * or a string worked out separately. There is no timer, so quadratic work shows up as a very slow
 * run and not as a failed assertion. The final test expects the parse error, because a stack
 * overflow would end the test process.
 */
using System.Globalization;
using System.Text;
using Quorvel.Platform.Json;

namespace Quorvel.Platform.Tests.Json;

/// <summary>Inputs that would take minutes with quadratic building or lookups, or overflow the
/// stack with recursion, read correctly.</summary>
public class JsonReaderLargeInputTests
{
    [Fact]
    public void A_one_mebibyte_feed_with_a_long_escaped_string_reads_correctly()
    {
        // The two builders grow in step: expected holds the decoded text and written its escaped
        // spelling. A raw line break follows every third line in written only, so the reader has
        // to drop it for the two to match.
        var expected = new StringBuilder();
        var written = new StringBuilder();
        for (int i = 0; expected.Length < 100 * 1024; i++)
        {
            expected.Append("línea ").Append(i).Append('\n');
            written.Append("l\\u00ednea ").Append(i).Append("\\n").Append(i % 3 == 0 ? "\r\n" : "");
        }

        var feed = new StringBuilder("[{\"_id\":\"long\",\"descripcion\":\"").Append(written).Append("\"}");
        // Starts at 1 to count the long campaign already written. The loop uses the number before
        // raising it, so ids run from c1 to c(campaigns - 1) and each id equals its index in the
        // root array.
        int campaigns = 1;
        while (feed.Length < 1024 * 1024)
        {
            feed.Append(",{\"_id\":\"c").Append(campaigns++).Append("\",\"id_app\":7,\"recursos\":[{\"id\":\"r\",\"url\":\"https://cdn.example.com/a.png\",\"tipo\":\"Banner\"}]}");
        }

        JsonValue root = JsonReader.Parse(feed.Append(']').ToString());

        Assert.Equal(expected.ToString(), root[0].Get("descripcion", ""));
        Assert.Equal(campaigns, root.Count);
        Assert.Equal("c" + (campaigns - 1).ToString(CultureInfo.InvariantCulture), root[campaigns - 1].Get("_id", "0"));
        // The long campaign has no id_app and adds the default 0, which leaves campaigns - 1
        // entries of 7.
        Assert.Equal(7 * (campaigns - 1), root.Elements.Sum(c => c.Get("id_app", 0)));
    }

    [Fact]
    public void Long_plain_strings_and_tokens_read_whole()
    {
        string plain = new('a', 100 * 1024);

        Assert.Equal(plain, JsonReader.Parse("[\"" + plain + "\"]")[0].AsString);
        // Without quotes the same letters form a bare token, which also reads as a string.
        Assert.Equal(plain, JsonReader.Parse("[" + plain + "]")[0].AsString);
        Assert.Equal(1, JsonReader.Parse("[\"" + plain + "\"]").Count);
    }

    [Fact]
    public void An_object_with_fifty_thousand_members_looks_up_every_member()
    {
        const int members = 50_000;
        var text = new StringBuilder("{");
        for (int i = 0; i < members; i++)
        {
            text.Append("\"k").Append(i).Append("\":").Append(i).Append(',');
        }

        // The loop leaves a trailing comma, which this second k7 needs before it. The duplicate
        // counts as a further member, yet a lookup by key must return the later value.
        JsonValue root = JsonReader.Parse(text.Append("\"k7\":-7}").ToString());

        Assert.Equal(members + 1, root.Count);
        long sum = 0;
        for (int i = 0; i < members; i++)
        {
            sum += root["k" + i.ToString(CultureInfo.InvariantCulture)].AsInt;
        }

        // The values 0 to 49,999 add up to 1,249,975,000. Reading k7 as -7 instead of 7 lowers
        // that by 14. The cast to long comes first because 50,000 × 49,999 does not fit in an int.
        Assert.Equal(((long)members * (members - 1) / 2) - 14, sum);
        Assert.Equal(members - 1, root[members - 1].AsInt);
        Assert.Equal(JsonKind.Missing, root["k" + members.ToString(CultureInfo.InvariantCulture)].Kind);
    }

    [Fact]
    public void An_array_of_fifty_thousand_elements_indexes_every_element()
    {
        const int elements = 50_000;
        string text = "[" + string.Join(",", Enumerable.Range(0, elements)) + "]";

        JsonValue root = JsonReader.Parse(text);

        long sum = 0;
        for (int i = 0; i < root.Count; i++)
        {
            sum += root[i].AsInt;
        }

        Assert.Equal((long)elements * (elements - 1) / 2, sum);
    }

    [Theory]
    [InlineData("[")]
    [InlineData("{\"a\":")]
    [InlineData("[{")]
    public void Very_deep_nesting_raises_the_parse_error(string opening)
    {
        // Nothing is ever closed, so these texts are invalid at any depth; what matters is that
        // the reader reports this with an exception and a position past the start.
        string text = string.Concat(Enumerable.Repeat(opening, 200_000));

        var error = Assert.Throws<JsonParseException>(() => JsonReader.Parse(text));
        Assert.True(error.Position > 0);
    }
}
