/*
 * Tests the path of a campaign feed: GetCampanyasFromJson turns parsed JSON into campaigns, and
 * buscarRecurso walks them from indiceCampanya to find a creative of the format asked for. The
 * address the feed is fetched from is checked as well. Most tests build their JSON with Campaign
 * and read it with Feed, then look at both the creative found and the index left behind, since
 * that index decides where the next search starts. Some inputs are static fields, which Dispose
 * puts back for later tests.
 */
using Quorvel.App.Ads.House;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Analytics;
using Quorvel.App.Hosting;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Json;

namespace Quorvel.App.Tests.Ads.House;

public sealed class CampaignFeedTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    private readonly ZuNuestraController _n;

    public CampaignFeedTests()
    {
        _h.Game.Services.Set(new AppSettings { AdServer = "https://ads.example.test" });
        _n = _h.Game.CreateObject("Nuestra").AddComponent<ZuNuestraController>();
    }

    /// <summary>
    /// These three are static and outlive the test, so a seeded random source or a changed app id
    /// would otherwise leak into the next one.
    /// </summary>
    public void Dispose()
    {
        ZuCampanya.azar = Random.Shared;
        ZuAnaliticaController.IDApp = 0;
        ZuAnaliticaController.Version = "1";
        _h.Dispose();
    }

    private static ZuCampanya?[]? Feed(string json) => ZuNuestraController.GetCampanyasFromJson(JsonReader.Parse(json));

    /// <summary>
    /// Creative ids are the campaign id plus the position, so Campaign("A", "Banner", "Nativo")
    /// holds A0 and A1, and a test can tell from the id which one was picked.
    /// </summary>
    private static string Campaign(string id, params string[] tipos) =>
        "{\"_id\":\"" + id + "\",\"id_app\":3,\"recursos\":[" +
        string.Join(",", tipos.Select((t, i) => "{\"id\":\"" + id + i + "\",\"url\":\"https://c.test/" + id + i + "\",\"tipo\":\"" + t + "\",\"plataforma\":\"Android\"}")) + "]}";

    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("{}")]
    public void A_feed_without_campaigns_leaves_no_list_and_searches_fail(string json)
    {
        _n.campanyas = Feed(json);
        Assert.Null(_n.campanyas);
        // fallo marks a search that could not run, here for want of a list; a search that runs and
        // finds nothing leaves it false.
        Assert.True(_n.buscarRecurso("Banner").fallo);
        Assert.Equal(0, _n.indiceCampanya);
    }

    /// <summary>
    /// The index moves past the campaign just used and wraps round: after A it is 1, after B it is
    /// 0 again, even though the formats differ.
    /// </summary>
    [Fact]
    public void Two_campaigns_are_searched_in_turn_across_formats()
    {
        _n.campanyas = Feed("[" + Campaign("A", "Banner") + "," + Campaign("B", "Interstitial") + "]");
        var banner = _n.buscarRecurso("Banner");
        Assert.Equal(("A0", "A", 1), (banner.recurso!.id, banner.campanya!.id, _n.indiceCampanya));
        var inter = _n.buscarRecurso("Interstitial");
        Assert.Equal(("B0", "B", 0), (inter.recurso!.id, inter.campanya!.id, _n.indiceCampanya));
    }

    /// <summary>
    /// The second row never matches: from index 1 the search visits B, C, A and B again, four steps
    /// for three campaigns, and stops at 2. In the third row C does not match, A does, and the
    /// index moves on to 1.
    /// </summary>
    [Theory]
    // Start index, the formats of three campaigns, what is asked, what comes back (null: nothing found) and the index after.
    [InlineData(0, "Banner|Banner|Incentivado", "Incentivado", "C0", 0)]
    [InlineData(1, "Banner|Banner|Banner", "Interstitial", null, 2)]
    [InlineData(2, "Nativo|Banner|Incentivado", "Nativo", "A0", 1)]
    public void A_search_visits_at_most_one_round_and_one_more(int start, string formats, string tipo, string? found, int after)
    {
        var f = formats.Split('|');
        _n.campanyas = Feed("[" + Campaign("A", f[0]) + "," + Campaign("B", f[1]) + "," + Campaign("C", f[2]) + "]");
        _n.indiceCampanya = start;
        var r = _n.buscarRecurso(tipo);
        Assert.Equal(found, r.recurso?.id);
        Assert.False(r.fallo);
        Assert.Equal(after, _n.indiceCampanya);
    }

    /// <summary>
    /// With a single campaign the index wraps to it each time, so only the draw among its banners
    /// varies. The fixed seed makes the count repeatable; 1000 of 2000 is the even split, with 100
    /// allowed either way.
    /// </summary>
    [Fact]
    public void Two_banners_of_a_campaign_come_about_equally_often_one_always()
    {
        ZuCampanya.azar = new Random(1234);
        _n.campanyas = Feed("[" + Campaign("A", "Banner", "Banner") + "]");
        int first = 0;
        for (int i = 0; i < 2000; i++) if (_n.buscarRecurso("Banner").recurso!.id == "A0") first++;
        Assert.InRange(first, 900, 1100);

        _n.campanyas = Feed("[" + Campaign("B", "Banner", "Interstitial") + "]");
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("B0", _n.buscarRecurso("Banner").recurso!.id));
    }

    /// <summary>
    /// A missing key and a null one differ: without id_app the value is -1, with null it is 0.
    /// Numbers may come as text, 12.9 is cut to 12, and unreadable text gives 0.
    /// </summary>
    [Theory]
    [InlineData("\"recursos\":[{\"tipo\":\"Banner\"}]", "0", -1)]
    [InlineData("\"_id\":5,\"recursos\":[{\"tipo\":\"Banner\"}]", "5", -1)]
    [InlineData("\"id_app\":\"12\",\"recursos\":[{\"tipo\":\"Banner\"}]", "0", 12)]
    [InlineData("\"id_app\":12.9,\"recursos\":[{\"tipo\":\"Banner\"}]", "0", 12)]
    [InlineData("\"id_app\":\"abc\",\"recursos\":[{\"tipo\":\"Banner\"}]", "0", 0)]
    [InlineData("\"_id\":null,\"id_app\":null,\"recursos\":[{\"tipo\":\"Banner\"}]", null, 0)]
    public void Campaign_keys_read_with_their_defaults(string members, string? id, int idApp)
    {
        var c = Feed("[{" + members + "}]")![0]!;
        Assert.Equal((id, idApp), (c.id, c.id_app));
    }

    [Fact]
    public void Creative_keys_default_to_empty_text_and_null_stays_absent()
    {
        var r = Feed("[{\"recursos\":[{\"url\":null,\"otro\":1}]}]")![0]!.recursos![0];
        Assert.Equal(("", (string?)null, "", ""), (r.id, r.url, r.tipo, r.plataforma));
    }

    /// <summary>
    /// A campaign with no creatives counts as unreadable. The array keeps its full length, but X
    /// and the valid B after it stay null. Once the search reaches slot 1 it fails without moving
    /// the index, so repeated calls stay stuck there.
    /// </summary>
    [Fact]
    public void An_unreadable_campaign_ends_the_reading_and_later_searches_fail_from_there()
    {
        _n.campanyas = Feed("[" + Campaign("A", "Banner") + ",{\"_id\":\"X\",\"recursos\":[]}," + Campaign("B", "Banner") + "]");
        Assert.Equal(3, _n.campanyas!.Length);
        Assert.Equal("A", _n.campanyas[0]!.id);
        Assert.Null(_n.campanyas[1]);
        Assert.Null(_n.campanyas[2]);

        Assert.Equal("A0", _n.buscarRecurso("Banner").recurso!.id);
        Assert.Equal(1, _n.indiceCampanya);
        for (int i = 0; i < 3; i++) Assert.True(_n.buscarRecurso("Banner").fallo);
        Assert.Equal(1, _n.indiceCampanya);
    }

    /// <summary>
    /// recursos keeps all five, but "banner" and "BANNER" differ in case from "Banner" and so enter
    /// no list.
    /// </summary>
    [Fact]
    public void Only_the_exact_format_names_are_sorted_and_picked()
    {
        var c = Feed("[" + Campaign("A", "banner", "BANNER", "Nativo", "Incentivado", "Otro") + "]")![0]!;
        Assert.Equal(5, c.recursos!.Length);
        Assert.Empty(c.banners);
        Assert.Null(c.getBanner());
        Assert.Equal(["A2"], c.nativos.Select(r => r.id));
        Assert.Equal(["A3"], c.incentivados.Select(r => r.id));
    }

    [Fact]
    public void The_feed_address_carries_the_categories_in_order_and_encodes_its_values()
    {
        // Starting the controller reads country and language from the device locale, so the test's
        // own values are set after it.
        var pc = PubliKit.Start(_h.Game);
        ZuAnaliticaController.IDApp = 7;
        ZuAnaliticaController.Version = "1 beta";
        pc.categories = ["a", "b&c"];
        PubliController.pais = "ES";
        PubliController.idioma = "es";
        _n.iac = pc;
        Assert.Equal("https://ads.example.test/get_campanas_cliente?pais=ES&idioma=es&categorias[]=a&categorias[]=b%26c"
            + "&plataforma=Android&user=admin&id=7&version=1%20beta", _n.DireccionCampanyas());

        // Without categories the parameter disappears altogether instead of being sent blank.
        pc.categories = null;
        Assert.Contains("&idioma=es&plataforma=Android", _n.DireccionCampanyas(), StringComparison.Ordinal);
    }
}
