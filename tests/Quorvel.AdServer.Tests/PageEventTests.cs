using System.Diagnostics;
using System.Net;

namespace Quorvel.AdServer.Tests;

/// <summary>Pages report their impression themselves, in a real browser, only when asked to.</summary>
public sealed class PageEventTests
{
    private const string Tracking =
        "app_origen=7&version_app=1&app_destino=12&id_ubicacion=Quorvel-Interstitial-720x1080px-1&id_recurso=ritmora-inter-1" +
        "&id_campanya=ritmora-drums-2026&idioma=es&pais=ES&plataforma=Android&id_dispositivo=dev-9";

    private static string? Chromium() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "chromium")).FirstOrDefault(File.Exists);

    /// <summary>Loads the page in headless Chromium and lets its scripts run.</summary>
    private static async Task OpenInChromiumAsync(string chromium, string url)
    {
        var profile = Directory.CreateTempSubdirectory("quorvel-chromium-").FullName;
        var args = new List<string>
        {
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile, "--virtual-time-budget=3000", "--dump-dom", url,
        };
        if (Environment.UserName == "root") args.Insert(0, "--no-sandbox");
        var start = new ProcessStartInfo(chromium) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var drain = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            await drain;
            Directory.Delete(profile, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_page_opened_with_enviar_eventos_reports_one_impression_with_its_tracking_values()
    {
        var chromium = Chromium();
        Skip.If(chromium is null, "Chromium is not installed (apt-get install chromium)");
        await using var s = await TestServer.StartAsync();

        await OpenInChromiumAsync(chromium, $"{s.Server.Origin}/publi/creatives/ritmora/inter.html?enviar_eventos=true&{Tracking}");
        await OpenInChromiumAsync(chromium, $"{s.Server.Origin}/publi/htmls/defaultInterAndroid.html?{Tracking}");

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM page_events") == 0 && DateTime.UtcNow < deadline) await Task.Delay(100);
        var row = Assert.Single(await s.QueryAsync<(string Kind, string Campaign, string Creative, string Placement, string Device, string Origin)>(
            "SELECT kind, id_campanya, id_recurso, id_ubicacion, id_dispositivo, app_origen FROM page_events"));
        Assert.Equal(("impression", "ritmora-drums-2026", "ritmora-inter-1", "Quorvel-Interstitial-720x1080px-1", "dev-9", "7"), row);
    }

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
