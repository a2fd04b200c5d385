using Dapper;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Endpoints;

/// <summary>"POST /publi/event": what a house-ad page opened with "enviar_eventos=true" reports: its
/// impression and its clicks, with the values of its tracking query.</summary>
internal static class PageEventEndpoint
{
    public const string Path = "/publi/event";
    private static readonly string[] Kinds = ["impression", "click"];

    /// <summary>The tracking query's keys, as the app appends them to a page's address.</summary>
    public static readonly string[] TrackingKeys =
        ["app_origen", "version_app", "app_destino", "id_ubicacion", "id_recurso", "id_campanya", "idioma", "pais", "plataforma", "id_dispositivo"];

    public static void Map(IEndpointRouteBuilder app) => app.MapPost(Path, Handle).RequireRateLimiting(Policies.PerClient);

    private static async Task<IResult> Handle(HttpRequest request, Database db, ServerOptions options, CancellationToken ct)
    {
        if (!QueryText.TryGet(request, "kind", 16, out var kind) || !Kinds.Contains(kind)) return QueryText.Refuse("kind must be impression or click");
        var p = new DynamicParameters();
        foreach (var key in TrackingKeys)
        {
            if (!QueryText.TryGet(request, key, 128, out var value)) return QueryText.Refuse(key + " is too long");
            p.Add(key, value);
        }
        p.Add("kind", kind);
        p.Add("at", options.Time.GetUtcNow().ToUnixTimeMilliseconds());
        await db.WriteAsync(c => c.ExecuteAsync(
            """
            INSERT INTO page_events (kind, app_origen, version_app, app_destino, id_ubicacion, id_recurso, id_campanya, idioma, pais, plataforma, id_dispositivo, at)
            VALUES (@kind, @app_origen, @version_app, @app_destino, @id_ubicacion, @id_recurso, @id_campanya, @idioma, @pais, @plataforma, @id_dispositivo, @at)
            """, p), ct);
        return Results.NoContent();
    }
}
