using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Endpoints;

/// <summary>"/analytic-recieve": one row per app and device; a repeat only moves last-seen on.</summary>
internal static class InstallEndpoint
{
    public const string Acknowledgement = "recibido";

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet("/analytic-recieve", Handle).RequireRateLimiting(Policies.PerClient);

    private static async Task<IResult> Handle(HttpRequest request, Database db, ServerOptions options, CancellationToken ct)
    {
        if (!QueryText.TryGetInt(request, "i", out var appId)) return QueryText.Refuse("i must be the app's number");
        if (!QueryText.TryGet(request, "d", 128, out var device) || device.Length == 0) return QueryText.Refuse("d must name the device");
        if (!QueryText.TryGet(request, "n", 128, out var name) || !QueryText.TryGet(request, "p", 32, out var platform)
            || !QueryText.TryGet(request, "c", 8, out var country) || !QueryText.TryGet(request, "l", 8, out var language)
            || !QueryText.TryGet(request, "v", 32, out var version))
            return QueryText.Refuse("a query value is too long");
        var install = new InstallRegistration(appId, device, name, platform, country, language, version, options.Time.GetUtcNow().ToUnixTimeMilliseconds());
        if (!await db.RegisterInstallAsync(install, ct))
            return QueryText.Plain($"no app with id {appId}", StatusCodes.Status404NotFound);
        return Results.Text(Acknowledgement, "text/plain; charset=utf-8");
    }
}
