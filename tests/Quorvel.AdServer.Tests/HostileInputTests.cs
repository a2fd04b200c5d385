/*
 * Sends awkward input to the public endpoints and checks both the answer and what is left in the
 * database. Quotes and SQL fragments must be stored as plain text, oversized values must be
 * refused without leaving a row, and paths that climb out of the page folder must reveal nothing.
 * The path test goes through RawGetAsync, which writes the request to a socket itself, while the
 * others use the normal HTTP client.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.AdServer.Tests;

/// <summary>Quotes, SQL, huge values and paths out of the page root: answered safely, nothing changed.</summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// The values are escaped before they are sent, so "%00nul" travels as "%2500nul" and arrives
    /// as those six visible characters, not as a NUL byte.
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
        var v = Uri.EscapeDataString(value);
        Assert.Equal("recibido", await s.Http.GetStringAsync($"/analytic-recieve?i=7&n={v}&p=Android&c=ES&l=es&d={v}&v=1"));

        // Single also fails on a second row, and the comparisons below demand the value back
        // unchanged, neither stripped nor escaped.
        var row = Assert.Single(await s.QueryAsync<(string Device, string Name)>("SELECT device, app_name FROM installs"));
        Assert.Equal(value, row.Device);
        Assert.Equal(value, row.Name);
        // The count of apps shows that the DELETE among the values was not run.
        Assert.Equal(3, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM apps"));

        // The same values in the other endpoints' queries change nothing and break nothing.
        using var config = await s.Http.GetAsync($"/get_app_cliente?id=7&version={v}&user={v}");
        Assert.True(config.StatusCode is HttpStatusCode.OK or HttpStatusCode.BadRequest);
        using var feed = await s.Http.GetAsync($"/get_campanas_cliente?pais={v}&idioma={v}&categorias[]={v}&plataforma=Android&user=admin&id=7&version=1");
        Assert.True(feed.StatusCode is HttpStatusCode.OK or HttpStatusCode.BadRequest);
        using var ad = await s.Http.GetAsync($"/exchange/ad?network=Admob&format=banner&unit={v}&npa={v}");
        // Both statuses are fine because the banner settings are left as they start, with a small
        // failure rate; the request is recorded in either case, as the next check needs.
        Assert.True((int)ad.StatusCode is 200 or 503);
        Assert.Equal(value, await s.QueryScalarAsync<string>("SELECT unit FROM exchange_requests"));
        Assert.Equal(5, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM campaigns"));
    }

    /// <summary>
    /// Each prefix ends in an open parameter that the test fills with 102,400 letters.
    /// </summary>
    [Theory]
    [InlineData("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&v=1&d=")]
    [InlineData("/get_app_cliente?id=7&user=admin&version=")]
    [InlineData("/get_campanas_cliente?id=7&pais=ES&idioma=es&categorias[]=")]
    [InlineData("/exchange/ad?network=Admob&format=banner&unit=")]
    public async Task A_hundred_kilobyte_value_is_refused_before_it_reaches_the_database(string prefix)
    {
        await using var s = await TestServer.StartAsync();
        using var r = await s.Http.GetAsync(prefix + new string('A', 100 * 1024));
        // Any of the three will do, since the request may be turned down for a bad value, a long
        // address or large headers.
        Assert.True((int)r.StatusCode is 400 or 414 or 431, $"status {(int)r.StatusCode}");
        Assert.Equal(0, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM installs"));
        Assert.Equal(0, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM exchange_requests"));
        // An ordinary registration must still work afterwards, so the refusal has not harmed the
        // server.
        Assert.Equal("recibido", await s.Http.GetStringAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&v=1&d=after"));
    }

    /// <summary>
    /// Parent folders written plainly, with encoded slashes, encoded dots, backslashes and doubled
    /// dots, then bare folders that must not be listed.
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
        // Each check looks for the trace of one leak: the report key, a line of the system's
        // password file, the sample app settings, and the links of a folder listing.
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
        // Connection: close makes the server end the connection after its answer; without it
        // ReadToEndAsync would wait for more.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The status is the second word of the first line, as in "HTTP/1.1 404 Not Found". The
        // text returned as body includes the headers, so the callers' checks cover those too.
        var status = int.Parse(text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, text);
    }
}
