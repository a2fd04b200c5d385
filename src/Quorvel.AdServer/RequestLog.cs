using Microsoft.AspNetCore.Routing;

namespace Quorvel.AdServer;

/// <summary>
/// One Information line per request: method, route, status, time and the client's address (the real
/// one behind a known proxy), never the query, headers or body, which may hold keys and device ids.
/// Refusals of load and size are not logged one by one: a flood would flood the log too, so they are
/// counted (<see cref="RefusalCounts"/>).
/// </summary>
internal sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> log, RefusalCounts refusals, ServerOptions options)
{
    private const int MaxRouteLength = 120;

    public async Task InvokeAsync(HttpContext context)
    {
        long start = options.Time.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            int status = context.Response.StatusCode;
            if (RefusalCounts.IsCounted(status)) refusals.Add(status);
            else if (log.IsEnabled(LogLevel.Information))
                Served(log, context.Request.Method, Route(context), status, options.Time.GetElapsedTime(start).TotalMilliseconds,
                    context.Connection.RemoteIpAddress?.ToString() ?? "-");
        }
    }

    /// <summary>The endpoint's pattern; for pages and unknown paths the path, cut short and without control characters.</summary>
    private static string Route(HttpContext context)
    {
        if (context.GetEndpoint() is RouteEndpoint { RoutePattern.RawText: { } pattern }) return pattern;
        var path = context.Request.Path.Value ?? "/";
        if (path.Length > MaxRouteLength) path = path[..MaxRouteLength] + "…";
        return string.Create(path.Length, path, (span, p) =>
        {
            for (int i = 0; i < p.Length; i++) span[i] = char.IsControl(p[i]) ? '?' : p[i];
        });
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Route} {Status} {ElapsedMs:0.0} ms {Client}")]
    private static partial void Served(ILogger logger, string method, string route, int status, double elapsedMs, string client);
}
