/*
 * Answers a GET for one app's configuration by reading its row and its placements from the
 * database and writing them out as JSON by hand. The request's query values are checked first, so
 * a bad one is refused before the database is touched. Handle then loads both row types inside one
 * read, and Write turns the pair into text, with WriteList expanding the columns that hold comma
 * lists. Answers go through the short output cache, which keeps a separate entry for each
 * combination of query values, so a changed row can take about two seconds to show.
 */
using System.Text;
using System.Text.Json;
using Dapper;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Endpoints;

/// <summary>"/get_app_cliente": the app's ad configuration, as one object inside one pair of square brackets.</summary>
internal static class AppConfigEndpoint
{
    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/get_app_cliente", Handle).CacheOutput(Policies.ShortCache);

    private static async Task<IResult> Handle(HttpRequest request, Database db, CancellationToken ct)
    {
        if (!QueryText.TryGetInt(request, "id", out var id)) return QueryText.Refuse("id must be the app's number");
        // Both values are checked for length only and then discarded; neither changes the answer.
        if (!QueryText.TryGet(request, "version", 32, out _) || !QueryText.TryGet(request, "user", 64, out _))
            return QueryText.Refuse("version or user is too long");
        var found = await db.ReadAsync(async c =>
        {
            // The aliases must match the property names of AppRow, since Dapper maps columns by
            // name and leaves an unmatched property at its default without an error.
            var a = await c.QuerySingleOrDefaultAsync<AppRow>(
                "SELECT id AS Id, nombre AS Nombre, tiempo_entre_inter AS TiempoEntreInter, tiempos_entre_inters AS Tiempos, categories AS Categories FROM apps WHERE id = @id",
                new { id });
            // Null leaves the read early, skipping the placements query, and becomes the 404
            // below.
            if (a is null) return null;
            // The position column sets the order of the "ubicaciones" array; an app without
            // placements gets an empty one.
            var placements = await c.QueryAsync<PlacementRow>(
                "SELECT id_ubicacion AS Id, nombre_ubicacion AS Kind, resolucion AS Resolution, orden_redes AS Orden, descripcion AS Descripcion, ignorar_tiempos AS Ignorar FROM placements WHERE app_id = @id ORDER BY position",
                new { id });
            return new AppConfig(a, placements.ToList());
        }, ct);
        if (found is null)
            return QueryText.Plain($"no app with id {id}", StatusCodes.Status404NotFound);
        return Results.Text(Write(found), "application/json; charset=utf-8");
    }

    private static string Write(AppConfig config)
    {
        using var buffer = new MemoryStream();
        // This inner block has to close before the buffer is read: disposing the writer flushes
        // its last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            w.WriteStartObject();
            w.WriteNumber("id", config.App.Id);
            w.WriteString("nombre", config.App.Nombre);
            w.WriteNumber("tiempo_entre_inter", config.App.TiempoEntreInter);
            w.WritePropertyName("tiempo_entre_inters");
            WriteList(w, config.App.Tiempos, numbers: true);
            w.WritePropertyName("categories");
            WriteList(w, config.App.Categories, numbers: false);
            w.WriteStartArray("ubicaciones");
            foreach (var p in config.Placements)
            {
                w.WriteStartObject();
                w.WriteString("id_ubicacion", p.Id);
                w.WriteString("nombre_ubicacion", p.Kind);
                w.WriteString("resolucion_ubicacion", p.Resolution);
                w.WritePropertyName("orden_redes");
                WriteList(w, p.Orden, numbers: false);
                w.WriteString("descripcion", p.Descripcion);
                w.WriteBoolean("ignorarTiempos", p.Ignorar != 0);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A stored comma list as a JSON array; no list is JSON null, which the app reads as "none".</summary>
    private static void WriteList(Utf8JsonWriter w, string? joined, bool numbers)
    {
        if (joined is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        // "10,,20" gives [10,20] and an empty string gives [], unlike null. Text items keep any
        // spaces around them, and with numbers set an item that is not a whole number throws,
        // failing the request.
        foreach (var item in joined.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (numbers) w.WriteNumberValue(long.Parse(item, System.Globalization.CultureInfo.InvariantCulture));
            else w.WriteStringValue(item);
        }
        w.WriteEndArray();
    }

    private sealed record AppConfig(AppRow App, List<PlacementRow> Placements);

    private sealed class AppRow
    {
        public long Id { get; set; }
        public string Nombre { get; set; } = "";
        public long TiempoEntreInter { get; set; }
        public string? Tiempos { get; set; }
        public string? Categories { get; set; }
    }

    private sealed class PlacementRow
    {
        public string Id { get; set; } = "";
        public string Kind { get; set; } = "";
        public string Resolution { get; set; } = "";
        public string? Orden { get; set; }
        public string Descripcion { get; set; } = "";
        /// <summary>
        /// A number used as a flag: zero is written as false, anything else as true.
        /// </summary>
        public long Ignorar { get; set; }
    }
}
