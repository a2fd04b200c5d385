/*
 * Turns the exchange's JSON text into an AdAnswer, and colour strings into numbers. Parse first
 * demands an object with a boolean "fill": false becomes a no-fill answer with its reason, true a
 * creative whose missing or mistyped fields get defaults. Bad JSON or a bad "fill" gives a failed
 * answer instead.
 */
using System.Globalization;
using System.Text.Json;

namespace Quorvel.Platform.Ads.Exchange;

/// <summary>Reads the exchange's JSON answer; anything unreadable is a failed load, not a crash.</summary>
internal static class AdExchangeAnswerParser
{
    public static AdAnswer Parse(string body)
    {
        try
        {
            // Nesting beyond eight levels throws JsonException as well, so it ends as the same
            // failure.
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return AdAnswer.Failed("Unreadable answer");
            if (!r.TryGetProperty("fill", out var fill) || fill.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return AdAnswer.Failed("Unreadable answer");
            if (!fill.GetBoolean()) return AdAnswer.NoFill(Str(r, "reason", ""));
            // The duration is held to 1 to 120 seconds: 0.5 becomes 1, 300 becomes 120, and a
            // missing or non-numeric one becomes 15.
            return AdAnswer.Fill(new AdCreative(
                Str(r, "id", ""), Str(r, "network", ""), Str(r, "format", ""),
                Str(r, "title", "Test ad"), Str(r, "body", ""),
                Str(r, "color", "#3A1C71"), Str(r, "accent", "#FFC93C"),
                r.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number ? Math.Clamp(d.GetDouble(), 1, 120) : 15));
        }
        catch (JsonException) { return AdAnswer.Failed("Unreadable answer"); }
    }

    /// <summary>
    /// An empty string counts as present and is kept.
    /// </summary>
    private static string Str(JsonElement r, string name, string fallback) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    /// <summary>"#RRGGBB" to its number, or the fallback when it is not one.</summary>
    public static uint Rgb(string hex, uint fallback) =>
        hex.Length == 7 && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
