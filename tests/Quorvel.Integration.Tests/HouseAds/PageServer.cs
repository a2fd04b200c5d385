/*
 * Serves a fixed set of pages by exact path, with a 404 for other paths, from a background loop
 * that the constructor starts and Dispose ends by closing the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Integration.Tests.HouseAds;

/// <summary>A web host on 127.0.0.1 serving a few fixed pages, standing in for the makers' web host.</summary>
internal sealed class PageServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, string> _pages;

    public PageServer(Dictionary<string, string> pages)
    {
        _pages = pages;
        // HttpListener needs a port number in its prefix, so a socket bound to port 0 first gets a
        // free one from the system. It must be stopped before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // Kept without a final slash so that callers can append a path; the prefix has to have
        // one.
        Origin = "http://127.0.0.1:" + port;
        _listener.Prefixes.Add(Origin + "/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Origin { get; }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending call throw, which is the normal way out of
            // this loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // AbsolutePath leaves out the query, so a page is found whatever parameters follow its
            // path.
            var found = _pages.TryGetValue(ctx.Request.Url!.AbsolutePath, out var html);
            var body = Encoding.UTF8.GetBytes(found ? html! : "not here");
            ctx.Response.StatusCode = found ? 200 : 404;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
