using System.Net;

namespace Quorvel.AdServer;

/// <summary>With known proxies the server may listen for plain HTTP off loopback (TLS ends at the
/// proxy); such a request is then taken from loopback and the known proxies only, by the address of
/// the connection itself (before any forwarded header is read).</summary>
internal sealed class PlainHttpGuard(RequestDelegate next, ServerOptions options)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (context.Request.IsHttps || IsAllowed(context.Connection.RemoteIpAddress, options.KnownProxies)) return next(context);
        context.Response.StatusCode = StatusCodes.Status403Forbidden;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync("plain HTTP is taken from the known proxies only; use https://\n");
    }

    public static bool IsAllowed(IPAddress? remote, IReadOnlyList<IPNetwork> proxies)
    {
        if (remote is null) return false;
        if (remote.IsIPv4MappedToIPv6) remote = remote.MapToIPv4();
        return IPAddress.IsLoopback(remote) || proxies.Any(p => p.Contains(remote));
    }
}
