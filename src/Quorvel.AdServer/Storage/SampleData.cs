/*
 * Reads three JSON files into private records and inserts them as rows through the connection and
 * transaction the caller passes in. The files are parsed in full before the first insert, then
 * parents go in ahead of the rows that refer to them. Places in the JSON arrays become position
 * columns, and lists are either joined into one text column or spread over a table of their own.
 * Nothing is committed here: that is left to the caller.
 */
using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dapper;

namespace Quorvel.AdServer.Storage;

/// <summary>Our fictional apps, campaigns and exchange settings, shipped as JSON and imported into an empty database.</summary>
public static class SampleData
{
    /// <summary>
    /// Keys must match the JsonPropertyName values exactly, including case; comments in the JSON
    /// are allowed.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = false, ReadCommentHandling = JsonCommentHandling.Skip };

    public static async Task ImportIfEmptyAsync(DbConnection c, DbTransaction tx, string sampleDir)
    {
        // The apps table stands for the whole database: a single row there skips campaigns and
        // exchange settings too, so later changes to the JSON do not reach a filled database.
        if (await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM apps", transaction: tx) > 0) return;
        var apps = Read<List<AppJson>>(sampleDir, "apps.json");
        var campaigns = Read<List<CampaignJson>>(sampleDir, "campaigns.json");
        var exchange = Read<List<ExchangeJson>>(sampleDir, "exchange.json");
        foreach (var a in apps)
        {
            // store_url is NOT NULL, so an app without one gets an empty text, while the two
            // joined lists may stay NULL.
            await c.ExecuteAsync(
                "INSERT INTO apps (id, nombre, tiempo_entre_inter, tiempos_entre_inters, categories, store_url) VALUES (@id, @nombre, @tei, @teis, @cats, @store)",
                new { id = a.Id, nombre = a.Nombre, tei = a.TiempoEntreInter, teis = JoinOrNull(a.TiemposEntreInters), cats = JoinOrNull(a.Categories), store = a.StoreUrl ?? "" }, tx);
            // The app's row must exist first, because placements.app_id refers to it. The index
            // restarts at 0 for each app and forms the primary key with the app's id.
            for (int i = 0; i < a.Ubicaciones.Count; i++)
            {
                var u = a.Ubicaciones[i];
                // Flags are stored as 1 or 0 because the column is an INTEGER, which PostgreSQL
                // does not fill from a boolean.
                await c.ExecuteAsync(
                    "INSERT INTO placements (app_id, position, id_ubicacion, nombre_ubicacion, resolucion, orden_redes, descripcion, ignorar_tiempos) VALUES (@app, @pos, @id, @kind, @res, @order, @desc, @ign)",
                    new { app = a.Id, pos = i, id = u.IdUbicacion, kind = u.NombreUbicacion, res = u.Resolucion, order = JoinOrNull(u.OrdenRedes), desc = u.Descripcion, ign = u.IgnorarTiempos ? 1 : 0 }, tx);
            }
        }
        // This position counts through the whole file, across apps. app_id has no foreign key
        // here, so a campaign may name an app that is not in apps.json.
        for (int i = 0; i < campaigns.Count; i++)
        {
            var k = campaigns[i];
            await c.ExecuteAsync("INSERT INTO campaigns (id, app_id, nombre, active, position) VALUES (@id, @app, @nombre, @active, @pos)",
                new { id = k.Id, app = k.IdApp, nombre = k.Nombre, active = k.Active ? 1 : 0, pos = i }, tx);
            // A country listed twice in one campaign breaks the primary key and fails the import;
            // the same goes for categories.
            foreach (var country in k.Countries)
                await c.ExecuteAsync("INSERT INTO campaign_countries (campaign_id, country) VALUES (@id, @country)", new { id = k.Id, country }, tx);
            foreach (var category in k.Categories)
                await c.ExecuteAsync("INSERT INTO campaign_categories (campaign_id, category) VALUES (@id, @category)", new { id = k.Id, category }, tx);
            // The position restarts in each campaign, but a creative's id is the primary key alone
            // and must be unique across all campaigns.
            for (int j = 0; j < k.Recursos.Count; j++)
            {
                var r = k.Recursos[j];
                await c.ExecuteAsync("INSERT INTO creatives (id, campaign_id, position, tipo, plataforma, page) VALUES (@id, @campaign, @pos, @tipo, @plat, @page)",
                    new { id = r.Id, campaign = k.Id, pos = j, tipo = r.Tipo, plat = r.Plataforma, page = r.Page }, tx);
            }
        }
        // One row for each pair of network and format; a repeated pair breaks the primary key.
        foreach (var e in exchange)
            await c.ExecuteAsync(
                "INSERT INTO exchange_settings (network, format, fill_rate, latency_ms, failure_rate) VALUES (@network, @format, @fill, @latency, @failure)",
                new { network = e.Network, format = e.Format, fill = e.FillRate, latency = e.LatencyMs, failure = e.FailureRate }, tx);
    }

    /// <summary>
    /// Deserialize returns null for a file holding just the JSON word null, which is turned into an
    /// exception; malformed JSON throws by itself.
    /// </summary>
    private static T Read<T>(string dir, string name) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(Path.Combine(dir, name)), Json)
        ?? throw new InvalidDataException($"{name} is empty");

    /// <summary>
    /// Keeps "not given" apart from "given but empty": null stays NULL, an empty list becomes an
    /// empty text, and [30, 60] becomes "30,60". Items are not escaped, so one containing a comma
    /// could not be told from two.
    /// </summary>
    private static string? JoinOrNull<T>(IEnumerable<T>? items) => items is null ? null : string.Join(',', items);

    /// <summary>
    /// The key tiempo_entre_inters fills the column tiempos_entre_inters. The ubicaciones list has
    /// to be present, as an empty array if need be, since the import reads its Count.
    /// </summary>
    private sealed record AppJson(
        [property: JsonPropertyName("id")] int Id,
        [property: JsonPropertyName("nombre")] string Nombre,
        [property: JsonPropertyName("tiempo_entre_inter")] int TiempoEntreInter,
        [property: JsonPropertyName("tiempo_entre_inters")] List<int>? TiemposEntreInters,
        [property: JsonPropertyName("categories")] List<string>? Categories,
        [property: JsonPropertyName("store_url")] string? StoreUrl,
        [property: JsonPropertyName("ubicaciones")] List<PlacementJson> Ubicaciones);

    /// <summary>
    /// A missing ignorarTiempos reads as false. A missing text reads as null, which the NOT NULL
    /// columns refuse.
    /// </summary>
    private sealed record PlacementJson(
        [property: JsonPropertyName("id_ubicacion")] string IdUbicacion,
        [property: JsonPropertyName("nombre_ubicacion")] string NombreUbicacion,
        [property: JsonPropertyName("resolucion_ubicacion")] string Resolucion,
        [property: JsonPropertyName("orden_redes")] List<string>? OrdenRedes,
        [property: JsonPropertyName("descripcion")] string Descripcion,
        [property: JsonPropertyName("ignorarTiempos")] bool IgnorarTiempos);

    /// <summary>
    /// A missing active reads as false, so the campaign is stored as inactive; the three lists must
    /// be present, even if empty.
    /// </summary>
    private sealed record CampaignJson(
        [property: JsonPropertyName("_id")] string Id,
        [property: JsonPropertyName("id_app")] int IdApp,
        [property: JsonPropertyName("nombre")] string Nombre,
        [property: JsonPropertyName("active")] bool Active,
        [property: JsonPropertyName("countries")] List<string> Countries,
        [property: JsonPropertyName("categories")] List<string> Categories,
        [property: JsonPropertyName("recursos")] List<CreativeJson> Recursos);

    private sealed record CreativeJson(
        [property: JsonPropertyName("id")] string Id,
        [property: JsonPropertyName("tipo")] string Tipo,
        [property: JsonPropertyName("plataforma")] string Plataforma,
        [property: JsonPropertyName("page")] string Page);

    /// <summary>
    /// A number left out of the file is stored as 0; no range is checked here.
    /// </summary>
    private sealed record ExchangeJson(
        [property: JsonPropertyName("network")] string Network,
        [property: JsonPropertyName("format")] string Format,
        [property: JsonPropertyName("fill_rate")] double FillRate,
        [property: JsonPropertyName("latency_ms")] int LatencyMs,
        [property: JsonPropertyName("failure_rate")] double FailureRate);
}
