/*
 * Sends awkward input to a running server and checks two things: the status, and that the stored
 * data is what it should be. Registration must keep quotes and SQL fragments as plain text, while
 * NUL characters and oversized values must be refused before any row is written. A forged Host
 * header must not show up in creative urls, and page paths must not reach files outside the page
 * root. Most tests use the ordinary HTTP client; the path test needs RawGetAsync, which writes the
 * request to the socket itself. Several tests end with a normal request to show that the server
 * still works.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.AdServer.Tests;

/// <summary>Quotes, SQL, huge values and paths out of the page root: answered safely, nothing changed.</summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// The percent sign in %00nul is itself escaped on sending, as %2500nul, so the server sees the
    /// literal text and must store it. Real NUL characters are tested separately, through
    /// NulRequests.
    /// </summary>
    public static TheoryData<string> Values => new()
    {
        "O'Brien",
        "\"; DROP TABLE installs; --",
        "' OR '1'='1",
        "x'); DELETE FROM apps; --",
        "Robert'); UPDATE installs SET seen_count = 0 WHERE ('1'='1",
        "%00nul",
        "ünïcødé ✓ 舞",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public async Task Registration_stores_hostile_values_exactly_as_sent(string value)
    {
        await using var s = await TestServer.StartAsync();
        // Escaping keeps each value inside one parameter; a bare semicolon, quote or space could
        // otherwise change the request before the server's own handling is tested.
        var v = Uri.EscapeDataString(value);
        Assert.Equal("recibido", await s.Http.GetStringAsync($"/analytic-recieve?i=7&n={v}&p=Android&c=ES&l=es&d={v}&v=1"));

        var row = Assert.Single(await s.QueryAsync<(string Device, string Name)>("SELECT device, app_name FROM installs"));
        Assert.Equal(value, row.Device);
        Assert.Equal(value, row.Name);
        // A new server holds three apps, so this fails if the DELETE among the values was ever run
        // as SQL. The five campaigns counted at the end serve the same purpose.
        Assert.Equal(3, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM apps"));

        // The same values in the other endpoints' queries change nothing and break nothing.
        using var config = await s.Http.GetAsync($"/get_app_cliente?id=7&version={v}&user={v}");
        Assert.True(config.StatusCode is HttpStatusCode.OK or HttpStatusCode.BadRequest);
        using var feed = await s.Http.GetAsync($"/get_campanas_cliente?pais={v}&idioma={v}&categorias[]={v}&plataforma=Android&user=admin&id=7&version=1");
        Assert.True(feed.StatusCode is HttpStatusCode.OK or HttpStatusCode.BadRequest);
        using var ad = await s.Http.GetAsync($"/exchange/ad?network=Admob&format=banner&unit={v}&npa={v}");
        // Admob banner keeps its default settings here, with a small failure rate, so a 503 can
        // turn up by chance. A failure is recorded as well, so the unit can be read back below in
        // either case.
        Assert.True((int)ad.StatusCode is 200 or 503);
        Assert.Equal(value, await s.QueryScalarAsync<string>("SELECT unit FROM exchange_requests"));
        Assert.Equal(5, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM campaigns"));
    }

    /// <summary>A NUL (%00) in any value, key or path, on every endpoint that stores or reads text.</summary>
    private static readonly (string Method, string Path)[] NulRequests =
    [
        ("GET", "/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&v=1&d=dev%00ice"),
        ("GET", "/analytic-recieve?i=7&n=%00&p=Android&c=ES&l=es&v=1&d=device"),
        ("GET", "/analytic-recieve?i=7&n=Q&p=Android&c=ES%00&l=es&v=1&d=device"),
        ("POST", "/publi/event?kind=impression&id_recurso=r%00&id_campanya=k"),
        ("POST", "/publi/event?kind=click&id_dispositivo=%00%00"),
        ("GET", "/social/event?app=a%00b&event=e&value=1"),
        ("GET", "/social/event?app=a&event=%00&value=1"),
        ("GET", "/exchange/ad?network=Admob&format=banner&unit=u%00"),
        ("GET", "/exchange/ad?network=Admob&format=banner&unit=u&extra=%00"),
        ("GET", "/exchange/ad?network=Admob&format=banner&unit=u&ex%00tra=1"),
        ("GET", "/get_campanas_cliente?id=7&pais=ES%00&idioma=es"),
        ("GET", "/get_campanas_cliente?id=7&pais=ES&idioma=es&categorias[]=baile%00"),
        ("GET", "/get_app_cliente?id=7&version=1%00&user=admin"),
        ("GET", "/exchange/requests?unit=%00"),
        ("GET", "/publi/creatives/ritmora/inter.html?app_origen=%00"),
    ];

    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task A_nul_anywhere_is_refused_on_both_databases_and_nothing_is_stored(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend);
        // Keyed adds the report key to each request. Without it /exchange/requests would answer
        // 401 and the NUL check would not be reached.
        foreach (var (method, path) in NulRequests)
        {
            using var m = s.Keyed(new HttpMethod(method), path);
            using var r = await s.Http.SendAsync(m);
            Assert.True(r.StatusCode == HttpStatusCode.BadRequest, $"{method} {path}: {(int)r.StatusCode}");
        }
        foreach (var table in new[] { "installs", "page_events", "social_events", "exchange_requests" })
            Assert.Equal(0, await s.QueryScalarAsync<long>($"SELECT COUNT(*) FROM {table}"));
        // The same endpoint must accept a normal registration straight after the refusals.
        Assert.Equal("recibido", await s.Http.GetStringAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&v=1&d=after"));
    }

    [Theory]
    [InlineData("ads.example.test")]
    [InlineData("evil.example:443")]
    [InlineData("127.0.0.1:1")]
    [InlineData("[::1]:8080")]
    public async Task A_forged_host_never_reaches_the_creative_addresses(string host)
    {
        await using var s = await TestServer.StartAsync();
        // Both asks use this same query, so the second can meet an answer kept from the first. The
        // forged one goes first; a host taken from it would then be handed on to the honest asker.
        const string Query = "/get_campanas_cliente?pais=ES&idioma=es&categorias[]=baile&id=7";
        using var forged = new HttpRequestMessage(HttpMethod.Get, Query);
        // Changes only the header. The connection still goes to the test server, as the request
        // address is relative to the client's base address.
        forged.Headers.Host = host;
        using var r = await s.Http.SendAsync(forged);
        var body = await r.Content.ReadAsStringAsync();
        var urls = Quorvel.Platform.Json.JsonReader.Parse(body).Elements.SelectMany(c => c["recursos"].Elements).Select(e => e.Get("url", "")!).ToList();
        Assert.NotEmpty(urls);
        Assert.All(urls, u => Assert.StartsWith(s.Server.Origin + "/publi/creatives/", u, StringComparison.Ordinal));
        // The answer kept for a moment is the honest one for the next asker too.
        Assert.Equal(body, await s.Http.GetStringAsync(Query));
    }

    [Theory]
    [InlineData("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&v=1&d=")]
    [InlineData("/get_app_cliente?id=7&user=admin&version=")]
    [InlineData("/get_campanas_cliente?id=7&pais=ES&idioma=es&categorias[]=")]
    [InlineData("/exchange/ad?network=Admob&format=banner&unit=")]
    public async Task A_hundred_kilobyte_value_is_refused_before_it_reaches_the_database(string prefix)
    {
        await using var s = await TestServer.StartAsync();
        // Each prefix ends in an open parameter, so the 102,400 letters become its value.
        using var r = await s.Http.GetAsync(prefix + new string('A', 100 * 1024));
        // The refusal may come from a limit on the request line or headers or from the endpoint's
        // own check, so three statuses are accepted; what matters is that no row follows.
        Assert.True((int)r.StatusCode is 400 or 414 or 431, $"status {(int)r.StatusCode}");
        Assert.Equal(0, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM installs"));
        Assert.Equal(0, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM exchange_requests"));
        Assert.Equal("recibido", await s.Http.GetStringAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&v=1&d=after"));
    }

    /// <summary>
    /// The paths climb with plain dots, encoded dots or slashes, backslashes and doubled dots. The
    /// last three name folders, which must answer like a missing page and not with a listing.
    /// </summary>
    [Theory]
    [InlineData("/ovd/htmls/../../report.key")]
    [InlineData("/ovd/htmls/..%2f..%2freport.key")]
    [InlineData("/ovd/htmls/%2e%2e/%2e%2e/report.key")]
    [InlineData("/publi/htmls/..\\..\\..\\adserver\\sample\\apps.json")]
    [InlineData("/../sample/apps.json")]
    [InlineData("/ovd/htmls/....//....//etc/passwd")]
    [InlineData("/%2e%2e/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("/ovd/htmls/")]
    [InlineData("/publi/")]
    [InlineData("/")]
    public async Task Page_paths_never_leave_the_page_root_nor_list_folders(string rawPath)
    {
        await using var s = await TestServer.StartAsync();
        var (status, body) = await RawGetAsync(s.Server.BaseAddress, rawPath);
        Assert.True(status is 400 or 404, $"{rawPath}: status {status}");
        // Looks for contents and not just the status: the report key, the usual start of a passwd
        // file, and the links a folder listing would hold.
        Assert.DoesNotContain(s.Key, body, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", body, StringComparison.Ordinal);
        Assert.DoesNotContain("tiempo_entre_inter", body, StringComparison.Ordinal);
        Assert.DoesNotContain("<a href", body, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Sends the path byte for byte; HTTP clients would tidy the dots away first.</summary>
    private static async Task<(int Status, string Body)> RawGetAsync(Uri server, string path)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host, server.Port);
        await using var stream = tcp.GetStream();
        // Connection: close makes the server end the connection after its answer. ReadToEndAsync
        // below returns only then; on a connection kept open it would go on waiting.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The status is the second word of the first line: HTTP/1.1 404 Not Found gives 404. The
        // text returned as the body still includes the headers, so the callers' checks cover those
        // too.
        var status = int.Parse(text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, text);
    }
}
