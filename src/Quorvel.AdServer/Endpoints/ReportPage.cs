using System.Net;
using System.Text;
using Dapper;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Endpoints;

/// <summary>"/report": the makers' figures, behind the report key (a browser gives it as the Basic password).</summary>
internal static class ReportPage
{
    public const string Path = "/report";

    public static void Map(IEndpointRouteBuilder app) => app.MapGet(Path, Handle);

    private static async Task<IResult> Handle(HttpContext context, Database db, ReportKey key, ServerOptions options, CancellationToken ct)
    {
        if (!key.IsIn(context.Request))
        {
            context.Response.Headers.WWWAuthenticate = "Basic realm=\"Quorvel report\", charset=\"UTF-8\"";
            return ExchangeEndpoints.Unauthorized();
        }
        var figures = await db.ReadAsync(async c => new Figures(
            (await c.QueryAsync<Row>("SELECT country AS A, language AS B, COUNT(*) AS N FROM installs GROUP BY country, language ORDER BY COUNT(*) DESC, country, language")).ToList(),
            (await c.QueryAsync<Row>(
                """
                SELECT id_campanya AS A, id_recurso AS B,
                       SUM(CASE WHEN kind = 'impression' THEN 1 ELSE 0 END) AS N,
                       SUM(CASE WHEN kind = 'click' THEN 1 ELSE 0 END) AS M
                FROM page_events GROUP BY id_campanya, id_recurso ORDER BY id_campanya, id_recurso
                """)).ToList(),
            (await c.QueryAsync<Row>(
                """
                SELECT network AS A, format AS B, COUNT(*) AS N,
                       SUM(CASE WHEN outcome = 'fill' THEN 1 ELSE 0 END) AS M,
                       SUM(CASE WHEN npa = 1 THEN 1 ELSE 0 END) AS K,
                       SUM(CASE WHEN outcome = 'failure' THEN 1 ELSE 0 END) AS F
                FROM exchange_requests GROUP BY network, format ORDER BY network, format
                """)).ToList()), ct);
        return Results.Text(Render(figures, options.Time.GetUtcNow()), "text/html; charset=utf-8");
    }

    private static string Render(Figures f, DateTimeOffset now)
    {
        var s = new StringBuilder();
        s.Append("""
            <!doctype html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Quorvel · report</title><link rel="stylesheet" href="/assets/site.css"></head>
            <body class="report"><main>
            <header class="report-head"><p class="eyebrow">Velmora · makers' report</p><h1>Quorvel ad servers</h1></header>
            """);
        Table(s, "Installations", Count(f.Installs.Sum(r => r.N), "device"), ["Country", "Language", "Devices"],
            f.Installs.Select(r => new[] { Or(r.A), Or(r.B), r.N.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        Table(s, "House ads", Count(f.Events.Sum(r => r.N), "impression") + ", " + Count(f.Events.Sum(r => r.M), "click"), ["Campaign", "Creative", "Impressions", "Clicks", "Click rate"],
            f.Events.Select(r => new[] { Or(r.A), Or(r.B), Num(r.N), Num(r.M), r.N == 0 ? "–" : $"{100.0 * r.M / r.N:0.0} %" }));
        Table(s, "Test exchange", Count(f.Exchange.Sum(r => r.N), "request"), ["Network", "Format", "Requests", "Filled", "Fill", "Failed", "Personalised", "Non-personalised"],
            f.Exchange.Select(r => new[] { r.A, r.B, Num(r.N), Num(r.M), r.N == 0 ? "–" : $"{100.0 * r.M / r.N:0} %", Num(r.F), Num(r.N - r.K), Num(r.K) }));
        s.Append("<footer class=\"report-foot\">Generated ").Append(WebUtility.HtmlEncode(now.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture)))
            .Append("</footer></main></body></html>\n");
        return s.ToString();
    }

    private static void Table(StringBuilder s, string title, string summary, string[] heads, IEnumerable<string[]> rows)
    {
        // Titles, heads and cells are all encoded here, so callers pass raw text. Cells need it
        // because countries, campaigns and the like come from clients' queries.
        s.Append("<section class=\"card\"><div class=\"card-head\"><h2>").Append(WebUtility.HtmlEncode(title)).Append("</h2><span class=\"pill\">")
            .Append(WebUtility.HtmlEncode(summary)).Append("</span></div><table><thead><tr>");
        foreach (var h in heads) s.Append("<th>").Append(WebUtility.HtmlEncode(h)).Append("</th>");
        s.Append("</tr></thead><tbody>");
        // Rows arrive as a lazy sequence, so they are counted while being written, not enumerated
        // twice; zero brings the placeholder row, which spans all columns.
        int n = 0;
        foreach (var row in rows)
        {
            n++;
            s.Append("<tr>");
            foreach (var cell in row) s.Append("<td>").Append(WebUtility.HtmlEncode(cell)).Append("</td>");
            s.Append("</tr>");
        }
        if (n == 0) s.Append("<tr><td class=\"empty\" colspan=\"").Append(heads.Length).Append("\">Nothing yet</td></tr>");
        s.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// Adds a plain s except for exactly one: 1 gives "1 click", 0 gives "0 clicks". Nouns with
    /// irregular plurals do not fit.
    /// </summary>
    private static string Count(long n, string noun) => Num(n) + " " + noun + (n == 1 ? "" : "s");

    /// <summary>
    /// Clients may leave values out, and they are stored as empty text; this keeps such a group
    /// visible in the table.
    /// </summary>
    private static string Or(string value) => value.Length == 0 ? "(none)" : value;

    /// <summary>
    /// Invariant grouping, so 1234 reads "1,234" whatever the server's locale.
    /// </summary>
    private static string Num(long n) => n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    private sealed record Figures(List<Row> Installs, List<Row> Events, List<Row> Exchange);

    /// <summary>
    /// One shape shared by the three queries: A and B hold the grouping columns, and a number that
    /// a query does not select stays 0.
    /// </summary>
    private sealed class Row
    {
        public string A { get; set; } = "";
        public string B { get; set; } = "";
        public long N { get; set; }
        public long M { get; set; }
        public long K { get; set; }
        public long F { get; set; }
    }
}
