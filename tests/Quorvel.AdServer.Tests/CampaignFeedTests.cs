/*
 * Starts a fresh ad server in each test, asks /get_campanas_cliente over HTTP and checks which
 * campaigns come back and where their creative urls lead. FeedAsync turns the JSON answer into
 * tuples for the tests that compare ids, apps, formats and urls. The proxy test starts an
 * EmbeddedServer itself, because it needs its own PublicUrl, and the last test compares whole
 * answers as strings. No test here adds a campaign, so the expected ids rest on the data a new
 * server already holds and must change with it.
 */
using System.Net;
using Quorvel.Platform.Json;

namespace Quorvel.AdServer.Tests;

/// <summary>The campaign feed as the house-ads controller reads it, and the pages it points at.</summary>
public sealed class CampaignFeedTests
{
    private static readonly string[] Formats = ["Banner", "Interstitial", "Nativo", "Incentivado"];

    /// <summary>
    /// Missing fields become fallback values instead of exceptions, so a changed field name shows
    /// up as a failed comparison in the calling test. GetStringAsync throws on an error status, so
    /// a refused query fails before anything is parsed.
    /// </summary>
    private static async Task<List<(string Id, int App, List<(string Id, string Url, string Tipo)> Creatives)>> FeedAsync(TestServer s, string query)
    {
        var root = JsonReader.Parse(await s.Http.GetStringAsync("/get_campanas_cliente?" + query));
        return root.Elements.Select(c => (
            c.Get("_id", "0")!,
            c.Get("id_app", -1),
            c["recursos"].Elements.Select(r => (r.Get("id", "")!, r.Get("url", "")!, r.Get("tipo", "")!)).ToList())).ToList();
    }

    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task The_feed_holds_other_apps_active_campaigns_for_the_country_and_categories(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend);
        const string App7 = "plataforma=Android&user=admin&id=7&version=1";

        var spain = await FeedAsync(s, "pais=ES&idioma=es&categorias[]=baile&categorias[]=fotos&categorias[]=entretenimiento&" + App7);
        // The comparison covers order as well as content, so a change in how the feed sorts its
        // campaigns fails here too.
        Assert.Equal(["tintaroo-colour-2026", "ritmora-drums-2026", "ritmora-fiesta-es"], spain.Select(c => c.Id));
        Assert.All(spain, c =>
        {
            Assert.NotEqual(7, c.App);
            Assert.NotEmpty(c.Creatives);
            Assert.All(c.Creatives, r => Assert.Contains(r.Tipo, Formats));
        });
        // In Assert.Superset the first set is the required part: those three formats must occur,
        // while Nativo may occur but need not.
        var formats = spain.SelectMany(c => c.Creatives.Select(r => r.Tipo)).ToHashSet();
        Assert.Superset(new HashSet<string> { "Banner", "Interstitial", "Incentivado" }, formats);

        var france = await FeedAsync(s, "pais=FR&idioma=fr&categorias[]=baile&" + App7);
        Assert.Equal(["ritmora-drums-2026"], france.Select(c => c.Id));

        // The campaign found here by dibujo alone also came back above for a list without dibujo,
        // so one campaign can be reached through different categories.
        var drawing = await FeedAsync(s, "pais=ES&idioma=es&categorias[]=dibujo&" + App7);
        Assert.Equal(["tintaroo-colour-2026"], drawing.Select(c => c.Id));

        // The requesting app's own campaign never comes back, but other apps get it.
        var forTintaroo = await FeedAsync(s, "pais=ES&idioma=es&categorias[]=dibujo&plataforma=Android&user=admin&id=3&version=1");
        Assert.Equal(["quorvel-dance-2026"], forTintaroo.Select(c => c.Id));

        // A category that matches no campaign gives an empty list, not an error and not the
        // unfiltered feed.
        var none = await FeedAsync(s, "pais=ES&idioma=es&categorias[]=cocina&" + App7);
        Assert.Empty(none);
    }

    [Fact]
    public async Task Every_creative_in_the_feed_is_a_page_on_the_server()
    {
        await using var s = await TestServer.StartAsync();
        // No categories are sent, and the feed still holds campaigns. That differs from sending a
        // category that matches nothing.
        var feed = await FeedAsync(s, "pais=ES&idioma=es&plataforma=Android&user=admin&id=99&version=1");
        var urls = feed.SelectMany(c => c.Creatives.Select(r => r.Url)).ToList();
        // Without this check an empty feed would skip the loop and the test would pass having
        // fetched nothing.
        Assert.NotEmpty(urls);
        foreach (var url in urls)
        {
            Assert.StartsWith(s.Server.Origin + "/publi/creatives/", url, StringComparison.Ordinal);
            // The feed's url is absolute and must carry no query of its own, since one is appended
            // here with a question mark.
            using var r = await s.Http.GetAsync(url + "?enviar_eventos=true&app_origen=7");
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal("text/html", r.Content.Headers.ContentType?.MediaType);
        }
    }

    [Fact]
    public async Task Behind_a_proxy_the_creatives_carry_the_public_origin()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-adserver-").FullName;
        // PublicUrl ends in a slash and the expected prefix has a single slash before publi, so
        // joining the two must not double it. The client below still connects to BaseAddress; only
        // the addresses written in the answer change.
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions { DataDir = dir, PublicUrl = "https://ads.example.test/" });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var feed = JsonReader.Parse(await http.GetStringAsync("/get_campanas_cliente?pais=ES&idioma=es&id=7&version=1"));
        var urls = feed.Elements.SelectMany(c => c["recursos"].Elements).Select(r => r.Get("url", "")).ToList();
        Assert.NotEmpty(urls);
        Assert.All(urls, u => Assert.StartsWith("https://ads.example.test/publi/creatives/", u, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Answers_kept_for_a_moment_still_differ_by_query()
    {
        await using var s = await TestServer.StartAsync();
        async Task<string> Feed(string query) => await s.Http.GetStringAsync("/get_campanas_cliente?" + query);
        // The French query runs between two equal Spanish ones. If answers were kept by path
        // alone, France would receive Spain's campaigns, ritmora-fiesta-es among them.
        var spain = await Feed("pais=ES&idioma=es&categorias[]=baile&id=7");
        var france = await Feed("pais=FR&idioma=fr&categorias[]=baile&id=7");
        var spainAgain = await Feed("pais=ES&idioma=es&categorias[]=baile&id=7");

        Assert.Contains("ritmora-fiesta-es", spain, StringComparison.Ordinal);
        Assert.DoesNotContain("ritmora-fiesta-es", france, StringComparison.Ordinal);
        Assert.Equal(spain, spainAgain);
        using var unknown = await s.Http.GetAsync("/get_app_cliente?id=99&version=1&user=admin");
        // The second ask is the one checked: a refusal repeated at once must still be 404, whether
        // or not the first answer was kept.
        using var unknownAgain = await s.Http.GetAsync("/get_app_cliente?id=99&version=1&user=admin");
        Assert.Equal(HttpStatusCode.NotFound, unknownAgain.StatusCode);
    }
}
