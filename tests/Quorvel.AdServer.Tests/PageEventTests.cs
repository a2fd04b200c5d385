/*
 * Checks how page events reach the page_events table, once through a real Chromium and once by
 * calling /publi/event directly. The browser test opens two pages, clicks a button and polls the
 * database through WaitForEventsAsync, since the pages report in their own time. It is skipped
 * when Chromium() finds no browser. The endpoint test needs no browser and covers the method and
 * the kinds that are accepted.
 */
using System.Net;
using PuppeteerSharp;

namespace Quorvel.AdServer.Tests;

/// <summary>Pages report their impression themselves, in a real browser, only when asked to.</summary>
public sealed class PageEventTests
{
    /// <summary>
    /// The browser test repeats several of these values in its assertions, so the two must change
    /// together.
    /// </summary>
    private const string Tracking =
        "app_origen=7&version_app=1&app_destino=12&id_ubicacion=Quorvel-Interstitial-720x1080px-1&id_recurso=ritmora-inter-1" +
        "&id_campanya=ritmora-drums-2026&idioma=es&pais=ES&plataforma=Android&id_dispositivo=dev-9";

    /// <summary>
    /// Takes the first existing file called chromium along PATH, split at colons as on Unix. The
    /// result is null when no folder has one, and the caller then skips its test.
    /// </summary>
    private static string? Chromium() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "chromium")).FirstOrDefault(File.Exists);

    [SkippableFact]
    public async Task A_page_opened_with_enviar_eventos_reports_its_impression_and_a_click_with_its_tracking_values()
    {
        var chromium = Chromium();
        Skip.If(chromium is null, "Chromium is not installed (apt-get install chromium)");
        await using var s = await TestServer.StartAsync();
        // A profile folder of its own keeps cookies, cache and settings of other runs out of the
        // test.
        var profile = Directory.CreateTempSubdirectory("quorvel-chromium-").FullName;
        var args = new List<string> { "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync" };
        // Chromium refuses to start as root while its sandbox is on, as happens in many
        // containers.
        if (Environment.UserName == "root") args.Add("--no-sandbox");
        await using var browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            UserDataDir = profile,
            Args = [.. args],
        });
        try
        {
            var page = await browser.NewPageAsync();
            // This first page is opened without enviar_eventos and should stay silent. An
            // impression from it would add a row to the list compared below.
            await page.GoToAsync($"{s.Server.Origin}/publi/htmls/defaultInterAndroid.html?{Tracking}", WaitUntilNavigation.Load);
            await page.GoToAsync($"{s.Server.Origin}/publi/creatives/ritmora/inter.html?enviar_eventos=true&{Tracking}", WaitUntilNavigation.Load);
            // The impression has to be stored before the click is made, because the rows are later
            // compared in id order.
            await WaitForEventsAsync(s, 1);
            // The button's own link opens the store in a new window; the page only reports the click.
            await page.ClickAsync("a.cta[data-click]");
            await WaitForEventsAsync(s, 2);

            var rows = await s.QueryAsync<(string Kind, string Campaign, string Creative, string Placement, string Device, string Origin)>(
                "SELECT kind, id_campanya, id_recurso, id_ubicacion, id_dispositivo, app_origen FROM page_events ORDER BY id");
            Assert.Equal(["impression", "click"], rows.Select(r => r.Kind));
            Assert.All(rows, r => Assert.Equal(("ritmora-drums-2026", "ritmora-inter-1", "Quorvel-Interstitial-720x1080px-1", "dev-9", "7"),
                (r.Campaign, r.Creative, r.Placement, r.Device, r.Origin)));
        }
        finally
        {
            // The browser goes first, since it keeps files open in the profile folder that is
            // deleted next.
            await browser.CloseAsync();
            Directory.Delete(profile, recursive: true);
        }
    }

    /// <summary>
    /// Polls every 50 ms for at most 15 seconds. Running out of time does not throw: the method
    /// just returns, and the caller's assertions on the rows report what is missing.
    /// </summary>
    private static async Task WaitForEventsAsync(TestServer s, long count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM page_events") < count && DateTime.UtcNow < deadline) await Task.Delay(50);
    }

    /// <summary>
    /// The first case has full tracking values but the kind "view", and its POST gets 400. The
    /// second has only a kind and an id_recurso, and that is enough for 204. GET gets 405 in both.
    /// </summary>
    [Theory]
    [InlineData("kind=view&" + Tracking)]
    [InlineData("kind=click&id_recurso=" + "x")]
    public async Task The_event_endpoint_takes_impressions_and_clicks_only_by_post(string query)
    {
        await using var s = await TestServer.StartAsync();
        using var get = await s.Http.GetAsync("/publi/event?" + query);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
        using var post = await s.Http.PostAsync("/publi/event?" + query, null);
        Assert.Equal(query.StartsWith("kind=click", StringComparison.Ordinal) ? HttpStatusCode.NoContent : HttpStatusCode.BadRequest, post.StatusCode);
    }
}
