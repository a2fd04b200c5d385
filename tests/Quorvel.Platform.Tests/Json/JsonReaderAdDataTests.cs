/*
 * Checks JsonReader.Parse and the JsonValue accessors on bodies shaped like an app configuration
 * and a campaign feed. The configuration tests share the text of one fixture, while the others
 * carry small literals of their own. Together they pin down the lenient side of the reader: when a
 * default applies, how values convert between kinds, and what null, absent and empty content
 * gives. The last test covers text that must raise JsonParseException instead.
 */
using Quorvel.Platform.Json;

namespace Quorvel.Platform.Tests.Json;

/// <summary>The reads that the app configuration and the campaign feed rely on.</summary>
public class JsonReaderAdDataTests
{
    /// <summary>
    /// The first test compares literal values with this fixture, such as 45, the 12 placements and
    /// the banner texts, so an edit to the JSON file has to be matched there.
    /// </summary>
    private static readonly string Config = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "json", "app-config.json"));

    [Fact]
    public void A_configuration_body_in_one_pair_of_square_brackets_reads_as_the_object()
    {
        string body = "[" + Config + "]";

        // The slice drops the first and last characters, which are exactly the brackets added
        // above, leaving the object as the root.
        JsonValue config = JsonReader.Parse(body[1..^1]);

        Assert.Equal(JsonKind.Object, config.Kind);
        Assert.Equal(45, config.Get("tiempo_entre_inter", 60));
        Assert.Equal([30, 60, 90], config["tiempo_entre_inters"].Elements.Select(e => e.AsInt));
        Assert.Equal(["baile", "musica", "fotos", "humor"], config["categories"].Elements.Select(e => e.AsString));
        JsonValue placements = config["ubicaciones"];
        Assert.Equal(12, placements.Count);
        JsonValue banner = placements[0];
        Assert.Equal("Quorvel-Banner-728x90px-1", banner.Get("id_ubicacion", ""));
        Assert.Equal("Banner 1: menú principal", banner.Get("descripcion", ""));
        Assert.Equal(["Facebook", "Admob", "Unity", "Nuestra"], banner["orden_redes"].Elements.Select(e => e.AsString));
        Assert.True(banner.Get("ignorarTiempos", false), "a number given for a boolean reads as true");
        Assert.Equal("Banner 3: galería \"Mis vídeos\"", placements[2].Get("descripcion", ""));
        Assert.Equal("720 x 1080 px", placements[5].Get("resolucion_ubicacion", "0x0px"));
        Assert.False(placements[3].Get("ignorarTiempos", true));

        // Unsliced, the same body is an array holding that object.
        JsonValue whole = JsonReader.Parse(body);
        Assert.Equal(JsonKind.Array, whole.Kind);
        // Comparing dumps covers the complete tree, so wrapping the object in an array may not
        // alter any value or the order of members.
        Assert.Equal(JsonDump.Of(config), JsonDump.Of(whole[0]));
    }

    [Fact]
    public void A_configuration_with_line_breaks_reads_the_same()
    {
        string crlf = Config.Replace("\n", "\r\n", StringComparison.Ordinal);

        Assert.Equal(JsonDump.Of(JsonReader.Parse(Config)), JsonDump.Of(JsonReader.Parse(crlf)));
    }

    /// <summary>
    /// The rows separate cases that look alike: a null list has no items but keeps the kind Null,
    /// while an empty list and an absent key both give a missing node at index 0. The kind is
    /// tested first in the assertion, so for the null row the expected word describes the list
    /// itself and not an item.
    /// </summary>
    [Theory]
    [InlineData("{\"categories\":[\"\"]}", "categories", 1, "\"\"")]
    [InlineData("{\"categories\":null}", "categories", 0, "null")]
    [InlineData("{\"tiempo_entre_inters\":[0]}", "tiempo_entre_inters", 1, "0")]
    [InlineData("{\"tiempo_entre_inters\":[]}", "tiempo_entre_inters", 0, "missing")]
    [InlineData("{\"ubicaciones\":[]}", "categories", 0, "missing")]
    public void List_members_read_with_their_items_as_written(string json, string key, int count, string firstItem)
    {
        JsonValue list = JsonReader.Parse(json)[key];

        Assert.Equal(count, list.Count);
        Assert.Equal(firstItem, list.Kind == JsonKind.Null ? "null" : JsonDump.Of(list[0]));
    }

    /// <summary>
    /// A default is returned only when the key cannot be found, which includes asking an array for
    /// a named member. A key that is present but unusable does not fall back: null gives null as
    /// text and 0 as an integer, and "abc" gives 0 rather than -1. Fractions are cut, so 12.9 reads
    /// as 12 whether quoted or not.
    /// </summary>
    [Theory]
    [InlineData("{\"_id\":5}", "5", -1)]
    [InlineData("{\"_id\":5.0,\"id_app\":7}", "5", 7)]
    [InlineData("{\"_id\":\"64b7f0\",\"id_app\":\"12\"}", "64b7f0", 12)]
    [InlineData("{\"id_app\":\"abc\"}", "0", 0)]
    [InlineData("{\"id_app\":12.9}", "0", 12)]
    [InlineData("{\"id_app\":\"12.9\"}", "0", 12)]
    [InlineData("{\"_id\":null,\"id_app\":null}", null, 0)]
    [InlineData("{}", "0", -1)]
    [InlineData("[\"_id\",\"id_app\"]", "0", -1)]
    public void Campaign_ids_read_with_their_defaults(string campaign, string? id, int appId)
    {
        JsonValue node = JsonReader.Parse(campaign);

        Assert.Equal(id, node.Get("_id", "0"));
        Assert.Equal(appId, node.Get("id_app", -1));
    }

    [Fact]
    public void A_feed_object_gives_its_member_values_in_order()
    {
        // The keys run b, a, c so that sorting by key would give second, first, third and fail.
        const string feed = "{\"b\":{\"_id\":\"first\"},\"a\":{\"_id\":\"second\"},\"c\":{\"_id\":\"third\"}}";

        JsonValue root = JsonReader.Parse(feed);

        Assert.Equal(3, root.Count);
        Assert.Equal(["first", "second", "third"], root.Elements.Select(c => c.Get("_id", "0")));
        // An integer index on an object counts its members by position, just as it counts elements
        // in an array.
        Assert.Equal("second", root[1].Get("_id", "0"));
    }

    [Fact]
    public void A_creative_with_a_null_member_reads_it_as_no_text()
    {
        JsonValue creative = JsonReader.Parse("[{\"recursos\":[{\"id\":\"r1\",\"url\":null,\"tipo\":\"Banner\"}]}]")[0]["recursos"][0];

        Assert.Equal("r1", creative.Get("id", ""));
        // The url member is present with null, so the supplied default is not used; the absent
        // plataforma below does get it.
        Assert.Null(creative.Get("url", ""));
        Assert.Equal("", creative.Get("plataforma", ""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\r\n")]
    public void An_empty_body_has_no_elements(string body)
    {
        JsonValue root = JsonReader.Parse(body);

        Assert.Equal(0, root.Count);
        Assert.Empty(root.Elements);
    }

    /// <summary>
    /// The first row ends inside a string, and the second has one closing bracket too many after a
    /// complete root, so trailing text is an error too.
    /// </summary>
    [Theory]
    [InlineData("[{\"_id\":\"a")]
    [InlineData("[{\"_id\":\"a\"}]]")]
    public void A_broken_body_raises_the_parse_error(string body)
    {
        Assert.Throws<JsonParseException>(() => JsonReader.Parse(body));
    }
}
