using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Dapper;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Endpoints;

/// <summary>
/// "/get_campanas_cliente": the active campaigns for the asking app's country and categories, never
/// its own, each with its creatives. A campaign without countries runs everywhere, one without
/// categories suits every app, and a request without categories takes every category.
/// </summary>
internal static class CampaignFeedEndpoint
{
    /// <summary>
    /// Lies under "/publi", one of the folders AdServerHost serves from disk. It starts and ends
    /// with a slash, so the base before it must have none at its end and the page name is simply
    /// appended.
    /// </summary>
    public const string CreativesPath = "/publi/creatives/";
    /// <summary>
    /// Bounds the number of SQL parameters one request can add.
    /// </summary>
    private const int MaxCategories = 32;

    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/get_campanas_cliente", Handle).CacheOutput(Policies.ShortCache);

    private static async Task<IResult> Handle(HttpContext context, Database db, ServerOptions options, CancellationToken ct)
    {
        var request = context.Request;
        if (!QueryText.TryGetInt(request, "id", out var appId)) return QueryText.Refuse("id must be the app's number");
        if (!QueryText.TryGet(request, "pais", 8, out var pais) || !QueryText.TryGet(request, "idioma", 8, out _)
            || !QueryText.TryGet(request, "plataforma", 32, out _) || !QueryText.TryGet(request, "version", 32, out _)
            || !QueryText.TryGet(request, "user", 64, out _))
            return QueryText.Refuse("a query value is too long");
        var categories = request.Query["categorias[]"].Select(v => v ?? "").Where(v => v.Length > 0).Distinct(StringComparer.Ordinal).ToList();
        if (categories.Count > MaxCategories || categories.Any(v => v.Length > 64)) return QueryText.Refuse("too many or too long categories");

        // One bound parameter per category: both databases take an IN list of parameters alike.
        var p = new DynamicParameters(new { appId, pais = pais.ToUpperInvariant(), anyCategory = categories.Count == 0 ? 1 : 0 });
        var names = new List<string> { "''" };
        for (int i = 0; i < categories.Count; i++)
        {
            p.Add("c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), categories[i]);
            names.Add("@c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var rows = await db.ReadAsync(c => c.QueryAsync<FeedRow>(
            $"""
            SELECT k.id AS CampaignId, k.app_id AS AppId, r.id AS CreativeId, r.tipo AS Tipo, r.plataforma AS Plataforma, r.page AS Page
            FROM campaigns k JOIN creatives r ON r.campaign_id = k.id
            WHERE k.active = 1 AND k.app_id <> @appId
              AND (NOT EXISTS (SELECT 1 FROM campaign_countries x WHERE x.campaign_id = k.id)
                   OR EXISTS (SELECT 1 FROM campaign_countries x WHERE x.campaign_id = k.id AND x.country = @pais))
              AND (@anyCategory = 1
                   OR NOT EXISTS (SELECT 1 FROM campaign_categories g WHERE g.campaign_id = k.id)
                   OR EXISTS (SELECT 1 FROM campaign_categories g WHERE g.campaign_id = k.id AND g.category IN ({string.Join(", ", names)})))
            ORDER BY k.position, r.position
            """, p), ct);
        return Results.Text(Write(rows, options.PublicUrl?.TrimEnd('/') ?? ListeningOrigin(context)), "application/json; charset=utf-8");
    }

    /// <summary>The address the request came in on, taken from the server's own listening addresses
    /// (the Host header is the client's to forge); a wildcard address gives the connection's local
    /// address. Creative pages are served from it too.</summary>
    internal static string ListeningOrigin(HttpContext context)
    {
        var c = context.Connection;
        var scheme = context.Request.Scheme;
        var addresses = context.RequestServices.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        foreach (var text in addresses)
        {
            var a = BindingAddress.Parse(text);
            if (a.Port != c.LocalPort || !string.Equals(a.Scheme, scheme, StringComparison.OrdinalIgnoreCase)) continue;
            if (!IsWildcard(a.Host)) return $"{scheme}://{a.Host}:{a.Port.ToString(CultureInfo.InvariantCulture)}";
        }
        var ip = c.LocalIpAddress is { IsIPv4MappedToIPv6: true } mapped ? mapped.MapToIPv4() : c.LocalIpAddress ?? IPAddress.Loopback;
        var host = ip.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{ip}]" : ip.ToString();
        return $"{scheme}://{host}:{c.LocalPort.ToString(CultureInfo.InvariantCulture)}";
    }

    private static bool IsWildcard(string host) =>
        host is "*" or "+" or "0.0.0.0" or "[::]" or "::" || host.Equals("localhost", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Groups rows in one pass, with the id of the campaign being written in "open". For rows A, A,
    /// B it opens A, adds two creatives, closes A when B arrives, and opens B.
    /// </summary>
    private static string Write(IEnumerable<FeedRow> rows, string baseAddress)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            string? open = null;
            foreach (var r in rows)
            {
                if (r.CampaignId != open)
                {
                    if (open is not null)
                    {
                        w.WriteEndArray();
                        w.WriteEndObject();
                    }
                    open = r.CampaignId;
                    w.WriteStartObject();
                    w.WriteString("_id", r.CampaignId);
                    w.WriteNumber("id_app", r.AppId);
                    w.WriteStartArray("recursos");
                }
                w.WriteStartObject();
                w.WriteString("id", r.CreativeId);
                w.WriteString("url", baseAddress + CreativesPath + r.Page);
                w.WriteString("tipo", r.Tipo);
                w.WriteString("plataforma", r.Plataforma);
                w.WriteEndObject();
            }
            // The last campaign has no following row to close it. With no rows at all, nothing was
            // opened and the result is [].
            if (open is not null)
            {
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// One creative together with its campaign's columns, which repeat on each row of the same
    /// campaign.
    /// </summary>
    private sealed class FeedRow
    {
        public string CampaignId { get; set; } = "";
        public long AppId { get; set; }
        public string CreativeId { get; set; } = "";
        public string Tipo { get; set; } = "";
        public string Plataforma { get; set; } = "";
        public string Page { get; set; } = "";
    }
}
