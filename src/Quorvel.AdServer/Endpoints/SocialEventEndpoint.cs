using System.Globalization;
using Dapper;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Endpoints;

/// <summary>"/social/event": an app activation or app event that the app's social SDK stand-in logged.</summary>
internal static class SocialEventEndpoint
{
    public const string Path = "/social/event";

    public static void Map(IEndpointRouteBuilder app) => app.MapGet(Path, Handle).RequireRateLimiting(Policies.PerClient);

    private static async Task<IResult> Handle(HttpRequest request, Database db, ServerOptions options, CancellationToken ct)
    {
        if (!QueryText.TryGet(request, "app", 64, out var appName) || appName.Length == 0) return QueryText.Refuse("app must name the app");
        if (!QueryText.TryGet(request, "event", 64, out var name) || name.Length == 0) return QueryText.Refuse("event must name the event");
        if (!QueryText.TryGet(request, "value", 32, out var text)
            || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            return QueryText.Refuse("value must be a number");
        await db.WriteAsync(c => c.ExecuteAsync(
            "INSERT INTO social_events (app, event, value, at) VALUES (@appName, @name, @value, @at)",
            new { appName, name, value, at = options.Time.GetUtcNow().ToUnixTimeMilliseconds() }), ct);
        return Results.NoContent();
    }
}
