/*
 * Exercises /report from the outside: who may read it, what it counts and how it prints values
 * sent by clients. Data is first recorded through the public endpoints, never inserted by SQL, so
 * these tests also cover the path from recording to reporting. The expected figures depend on a
 * fresh TestServer in each test.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Quorvel.AdServer.Tests;

/// <summary>The makers' report: refused without the key, and it counts what the other endpoints recorded.</summary>
public sealed class ReportTests
{
    [Fact]
    public async Task Without_the_right_key_the_report_is_refused()
    {
        await using var s = await TestServer.StartAsync();
        using var none = await s.Http.GetAsync("/report");
        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        // The Basic challenge is what makes a browser ask for credentials.
        Assert.Contains(none.Headers.WwwAuthenticate, h => h.Scheme == "Basic");
        // Besides an unrelated word, this tries a key that is too long and one that lacks only its
        // last character. The added "!" makes the second differ even if the key has no lower-case
        // letters.
        foreach (var key in new[] { "wrong", s.Key.ToUpperInvariant() + "!", s.Key[..^1] })
        {
            using var r = await s.Http.SendAsync(s.Keyed(HttpMethod.Get, "/report", key));
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
            Assert.DoesNotContain("<table", await r.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task With_the_key_it_counts_installs_page_events_and_exchange_requests()
    {
        await using var s = await TestServer.StartAsync();
        foreach (var d in new[] { "a", "b", "c" })
            (await s.Http.GetAsync($"/analytic-recieve?i=7&n=Quorvel&p=Android&c=PT&l=pt&d={d}&v=1")).Dispose();
        const string Tracking = "app_origen=7&version_app=1&app_destino=12&id_ubicacion=Quorvel-Banner-728x90px-1&id_recurso=ritmora-banner-1&id_campanya=ritmora-drums-2026&idioma=es&pais=ES&plataforma=Android&id_dispositivo=a";
        foreach (var kind in new[] { "impression", "impression", "click" })
            (await s.Http.PostAsync($"/publi/event?kind={kind}&{Tracking}", null)).Dispose();
        // A fill rate of 1 makes the single request below certain to be filled, which gives the
        // 100 % expected in the report.
        await s.PutExchangeAsync("Facebook", "banner", 1, 0, 0);
        (await s.Http.GetAsync("/exchange/ad?network=Facebook&format=banner&unit=u&npa=1")).Dispose();

        using var basic = new HttpRequestMessage(HttpMethod.Get, "/report");
        // Basic credentials are the Base64 form of "user:password", and the key goes in the
        // password's place.
        basic.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("makers:" + s.Key)));
        using var r = await s.Http.SendAsync(basic);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var html = await r.Content.ReadAsStringAsync();
        // Neighbouring cells are matched as one string, so a count cannot be satisfied by some
        // other row: three devices give 3, and two impressions and one click give 2 and 1.
        Assert.Contains("<td>PT</td><td>pt</td><td>3</td>", html, StringComparison.Ordinal);
        Assert.Contains("<td>ritmora-drums-2026</td><td>ritmora-banner-1</td><td>2</td><td>1</td>", html, StringComparison.Ordinal);
        Assert.Contains("<td>Facebook</td><td>banner</td><td>1</td><td>1</td><td>100 %</td><td>0</td><td>0</td><td>1</td>", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Values_from_outside_are_shown_as_text_never_as_markup()
    {
        await using var s = await TestServer.StartAsync();
        (await s.Http.PostAsync("/publi/event?kind=click&id_campanya=%3Cscript%3Ealert(1)%3C%2Fscript%3E&id_recurso=r", null)).Dispose();
        using var r = await s.Http.SendAsync(s.Keyed(HttpMethod.Get, "/report"));
        var html = await r.Content.ReadAsStringAsync();
        Assert.DoesNotContain("<script>alert(1)", html, StringComparison.Ordinal);
        // The check above would also pass if the value were left out altogether. This one proves
        // that it is shown, in escaped form.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html, StringComparison.Ordinal);
    }
}
