/*
 * Checks the answer of /get_app_cliente against the way the app takes it in: the outer brackets
 * are cut off by position and the rest is parsed as a single object. One test reads a full
 * configuration on each storage, the others cover ids that have none and an app without a gap
 * schedule. Each test starts its own server, so none depends on another's data.
 */
using System.Net;
using Quorvel.Platform.Json;

namespace Quorvel.AdServer.Tests;

/// <summary>The configuration as the app reads it: drop the first and last character, parse one object.</summary>
public sealed class AppConfigTests
{
    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task The_apps_configuration_reads_as_the_app_reads_it(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend);
        var body = await s.Http.GetStringAsync("/get_app_cliente?id=7&version=1&user=admin");

        Assert.StartsWith("[", body, StringComparison.Ordinal);
        Assert.EndsWith("]", body, StringComparison.Ordinal);
        var config = JsonReader.Parse(body[1..^1]);
        Assert.Equal(JsonKind.Object, config.Kind);
        // The fallback 0 differs from the expected value, so a missing field fails here too.
        Assert.Equal(60, config.Get("tiempo_entre_inter", 0));
        Assert.Equal([60, 90, 120], config["tiempo_entre_inters"].Elements.Select(e => e.AsInt));
        Assert.Contains("baile", config["categories"].Elements.Select(e => e.AsString));

        // Takes each placement apart as the app does. The index is the number after the last dash
        // of the id, less one, so an id ending in "-1" gives index 0; a resolution of "720x1080px"
        // becomes "720" and "1080".
        var placements = config["ubicaciones"].Elements.Select(u => (
            Id: u.Get("id_ubicacion", ""),
            Kind: u.Get("nombre_ubicacion", "")!.ToLowerInvariant(),
            Index: int.Parse(u.Get("id_ubicacion", "")!.Split('-')[^1], System.Globalization.CultureInfo.InvariantCulture) - 1,
            Resolution: u.Get("resolucion_ubicacion", "0x0px")!.Replace("px", "", StringComparison.Ordinal).Split('x'),
            Order: u["orden_redes"].Elements.Select(e => e.AsString).ToList(),
            Ignore: u.Get("ignorarTiempos", false))).ToList();
        // The order counts as well as the content, and the two interstitials are told apart only
        // by their index.
        Assert.Equal(
            [("banner", 0), ("interstitial", 0), ("interstitial", 1), ("incentivado", 0)],
            placements.Select(p => (p.Kind, p.Index)));
        Assert.All(placements, p => Assert.True(p.Resolution.Length == 2 && p.Resolution.All(x => int.TryParse(x, out _))));
        Assert.Equal(["Admob", "Facebook", "Unity", "Nuestra"], placements[0].Order);
        Assert.Equal(["Nuestra"], placements[2].Order);
        Assert.True(placements[2].Ignore);
        Assert.All(placements.SelectMany(p => p.Order), key => Assert.Contains(key, new[] { "Admob", "Facebook", "Unity", "Nuestra" }));
    }

    /// <summary>
    /// An unknown id gets 404 and a malformed one 400. The 404 text is put through the same
    /// trimming and parsing as a configuration and must not yield any placements.
    /// </summary>
    [Fact]
    public async Task An_unknown_or_malformed_app_id_gets_a_clear_error_the_app_cannot_read_as_a_configuration()
    {
        await using var s = await TestServer.StartAsync();
        using var unknown = await s.Http.GetAsync("/get_app_cliente?id=99&version=1&user=admin");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        var text = await unknown.Content.ReadAsStringAsync();
        Assert.Contains("99", text, StringComparison.Ordinal);
        Assert.True(JsonReader.Parse(text[1..^1])["ubicaciones"].IsMissing);

        // An empty id, letters, a trailing quote, an SQL condition and a number beyond the 32-bit
        // range.
        foreach (var bad in new[] { "", "abc", "7'", "7%20OR%201=1", "99999999999" })
        {
            using var r = await s.Http.GetAsync($"/get_app_cliente?id={bad}&version=1&user=admin");
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        }
    }

    [Fact]
    public async Task Apps_without_a_gap_schedule_send_null_which_the_app_reads_as_none()
    {
        await using var s = await TestServer.StartAsync();
        var body = await s.Http.GetStringAsync("/get_app_cliente?id=3&version=1&user=admin");
        var config = JsonReader.Parse(body[1..^1]);
        // Has is checked apart from the kind, since the key must be present with a null value, not
        // left out.
        Assert.True(config.Has("tiempo_entre_inters"));
        Assert.Equal(JsonKind.Null, config["tiempo_entre_inters"].Kind);
    }
}
