using System.Text.Json;
using System.Text.Json.Serialization;
using Dapper;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Endpoints;

/// <summary>
/// The test ad exchange behind the stand-in network SDKs: each request waits the configured latency,
/// then fails, fills or does not fill by the configured rates, and is recorded with its extras.
/// Settings and records live in the database, so every instance sees the same ones.
/// </summary>
internal static class ExchangeEndpoints
{
    /// <summary>
    /// These spellings are the ones stored in the database and returned in answers. Changing one
    /// would leave existing rows unmatched.
    /// </summary>
    public static readonly string[] Networks = ["Admob", "Facebook", "Unity"];
    public static readonly string[] Formats = ["banner", "interstitial", "rewarded", "video"];
    private const int MaxExtras = 16;
    /// <summary>
    /// Caps one listing at the newest 1,000 records.
    /// </summary>
    private const int MaxListed = 1000;
    /// <summary>
    /// Applied twice: PutSettings refuses larger values, and Ad clamps whatever the table holds
    /// before waiting.
    /// </summary>
    private const int MaxLatencyMs = 30_000;

    public static void Map(IEndpointRouteBuilder app)
    {
        // Anyone may ask and each answer is stored: it shares the writes' per-client limit.
        app.MapGet("/exchange/ad", Ad).RequireRateLimiting(Policies.PerClient);
        app.MapPut("/exchange/settings/{network}/{format}", PutSettings);
        app.MapGet("/exchange/settings", ListSettings);
        app.MapGet("/exchange/requests", ListRequests);
    }

    private static async Task<IResult> Ad(HttpRequest request, Database db, ServerOptions options, CancellationToken ct)
    {
        if (!QueryText.TryGet(request, "network", 16, out var networkText) || Canonical(Networks, networkText) is not { } network)
            return QueryText.Refuse("network must be one of " + string.Join(", ", Networks));
        if (!QueryText.TryGet(request, "format", 16, out var formatText) || Canonical(Formats, formatText) is not { } format)
            return QueryText.Refuse("format must be one of " + string.Join(", ", Formats));
        if (!QueryText.TryGet(request, "unit", 128, out var unit)) return QueryText.Refuse("unit is too long");
        var extras = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, values) in request.Query)
        {
            if (key is "network" or "format" or "unit") continue;
            if (extras.Count >= MaxExtras || key.Length > 32 || values.ToString().Length > 256) return QueryText.Refuse("too many or too long extras");
            extras[key] = values.ToString();
        }

        var settings = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<SettingsRow>(
            "SELECT network AS Network, format AS Format, fill_rate AS FillRate, latency_ms AS LatencyMs, failure_rate AS FailureRate FROM exchange_settings WHERE network = @network AND format = @format",
            new { network, format }), ct) ?? new SettingsRow { Network = network, Format = format };
        if (settings.LatencyMs > 0) await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(settings.LatencyMs, MaxLatencyMs)), options.Time, ct);

        string outcome = Random.Shared.NextDouble() < settings.FailureRate ? "failure"
            : Random.Shared.NextDouble() < settings.FillRate ? "fill" : "nofill";
        var creativeId = outcome == "fill" ? $"test-{network.ToLowerInvariant()}-{format}-{Guid.NewGuid():N}"[..40] : "";
        var npa = extras.TryGetValue("npa", out var npaText) && npaText == "1" ? 1 : 0;
        await db.WriteAsync(async c =>
        {
            var id = await c.ExecuteScalarAsync<long>(
                "INSERT INTO exchange_requests (network, format, unit, extras, npa, outcome, creative_id, at) VALUES (@network, @format, @unit, @extras, @npa, @outcome, @creativeId, @at) RETURNING id",
                new { network, format, unit, extras = JsonSerializer.Serialize(extras), npa, outcome, creativeId, at = options.Time.GetUtcNow().ToUnixTimeMilliseconds() });
            return await Retention.TrimAsync(c, id);
        }, ct);

        return outcome switch
        {
            "failure" => QueryText.Plain("test exchange failure", StatusCodes.Status503ServiceUnavailable),
            "nofill" => Results.Json(new { fill = false, reason = "no fill" }),
            _ => Results.Json(TestCreatives.For(network, format, creativeId, npa == 1)),
        };
    }

    private static async Task<IResult> PutSettings(string network, string format, HttpRequest request, Database db, ReportKey key, CancellationToken ct)
    {
        // The key is tested before the names and the body, so a caller without it gets 401
        // whatever else was sent.
        if (!key.IsIn(request)) return Unauthorized();
        if (Canonical(Networks, network) is not { } n || Canonical(Formats, format) is not { } f) return Results.NotFound();
        SettingsBody? body;
        try
        {
            // Only malformed JSON is caught here. A body over the server's size limit raises a
            // different exception, which the handler in AdServerHost answers.
            body = await JsonSerializer.DeserializeAsync<SettingsBody>(request.Body, cancellationToken: ct);
        }
        catch (JsonException)
        {
            return QueryText.Refuse("the body must be {\"fill_rate\":0..1,\"latency_ms\":0..30000,\"failure_rate\":0..1}");
        }
        // A missing field is null, which fails its range pattern, so all three must be sent; there
        // is no partial update. Both ends of each range are allowed.
        if (body is null || body.FillRate is not (>= 0 and <= 1) || body.FailureRate is not (>= 0 and <= 1) || body.LatencyMs is not (>= 0 and <= MaxLatencyMs))
            return QueryText.Refuse("the body must be {\"fill_rate\":0..1,\"latency_ms\":0..30000,\"failure_rate\":0..1}");
        // Inserts the pair or overwrites its row in one statement; "excluded" is the row that was
        // to be inserted. This needs a unique key on network and format.
        await db.WriteAsync(c => c.ExecuteAsync(
            """
            INSERT INTO exchange_settings (network, format, fill_rate, latency_ms, failure_rate) VALUES (@n, @f, @fill, @latency, @failure)
            ON CONFLICT (network, format) DO UPDATE SET fill_rate = excluded.fill_rate, latency_ms = excluded.latency_ms, failure_rate = excluded.failure_rate
            """,
            new { n, f, fill = body.FillRate.Value, latency = body.LatencyMs.Value, failure = body.FailureRate.Value }), ct);
        return Results.Json(new { network = n, format = f, fill_rate = body.FillRate, latency_ms = body.LatencyMs, failure_rate = body.FailureRate });
    }

    /// <summary>
    /// Lists stored rows, so a pair still running on the defaults doesn't appear.
    /// </summary>
    private static async Task<IResult> ListSettings(HttpRequest request, Database db, ReportKey key, CancellationToken ct)
    {
        if (!key.IsIn(request)) return Unauthorized();
        var rows = await db.ReadAsync(c => c.QueryAsync<SettingsRow>(
            "SELECT network AS Network, format AS Format, fill_rate AS FillRate, latency_ms AS LatencyMs, failure_rate AS FailureRate FROM exchange_settings ORDER BY network, format"), ct);
        return Results.Json(rows.Select(r => new { network = r.Network, format = r.Format, fill_rate = r.FillRate, latency_ms = r.LatencyMs, failure_rate = r.FailureRate }));
    }

    private static async Task<IResult> ListRequests(HttpRequest request, Database db, ReportKey key, CancellationToken ct)
    {
        if (!key.IsIn(request)) return Unauthorized();
        if (!QueryText.TryGet(request, "network", 16, out var networkText)) return QueryText.Refuse("network is too long");
        string? network = null;
        // An empty network means no filter; other text must name a known network, or it is refused
        // instead of giving an empty list.
        if (networkText.Length > 0 && (network = Canonical(Networks, networkText)) is null)
            return QueryText.Refuse("network must be one of " + string.Join(", ", Networks));
        if (!QueryText.TryGet(request, "unit", 128, out var unit)) return QueryText.Refuse("unit is too long");
        // Sorting by descending id makes the limit keep the newest records. With ids 1 to 1,500 it
        // returns 1,500 down to 501, and the Reverse below lists them from 501 upwards.
        var rows = await db.ReadAsync(c => c.QueryAsync<RequestRow>(
            """
            SELECT id AS Id, network AS Network, format AS Format, unit AS Unit, extras AS Extras, outcome AS Outcome, creative_id AS CreativeId, at AS At
            FROM exchange_requests
            WHERE (@network = '' OR network = @network) AND (@unit = '' OR unit = @unit)
            ORDER BY id DESC LIMIT @limit
            """,
            new { network = network ?? "", unit, limit = MaxListed }), ct);
        return Results.Json(rows.Reverse().Select(r => new
        {
            id = r.Id,
            network = r.Network,
            format = r.Format,
            unit = r.Unit,
            extras = JsonSerializer.Deserialize<Dictionary<string, string>>(r.Extras),
            outcome = r.Outcome,
            creative_id = r.CreativeId,
            at = r.At,
        }));
    }

    internal static IResult Unauthorized() =>
        QueryText.Plain("the report key is missing or wrong", StatusCodes.Status401Unauthorized);

    /// <summary>
    /// Ignores case and returns the listed spelling, so "ADMOB" gives "Admob"; null means no match.
    /// </summary>
    private static string? Canonical(string[] names, string value) =>
        names.FirstOrDefault(n => string.Equals(n, value, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Also serves as the fallback in Ad, so the zero defaults here are the behaviour of an
    /// unconfigured pair.
    /// </summary>
    private sealed class SettingsRow
    {
        public string Network { get; set; } = "";
        public string Format { get; set; } = "";
        public double FillRate { get; set; }
        public long LatencyMs { get; set; }
        public double FailureRate { get; set; }
    }

    /// <summary>
    /// Extras holds the JSON text written by Ad; ListRequests parses it again so that it appears as
    /// an object, not as a quoted string.
    /// </summary>
    private sealed class RequestRow
    {
        public long Id { get; set; }
        public string Network { get; set; } = "";
        public string Format { get; set; } = "";
        public string Unit { get; set; } = "";
        public string Extras { get; set; } = "{}";
        public string Outcome { get; set; } = "";
        public string CreativeId { get; set; } = "";
        public long At { get; set; }
    }

    /// <summary>
    /// The numbers are nullable so that a field left out can be told from a real 0, which is a
    /// valid setting.
    /// </summary>
    private sealed record SettingsBody(
        [property: JsonPropertyName("fill_rate")] double? FillRate,
        [property: JsonPropertyName("latency_ms")] int? LatencyMs,
        [property: JsonPropertyName("failure_rate")] double? FailureRate);
}
