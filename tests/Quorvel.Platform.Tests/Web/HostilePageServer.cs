/*
 * Serves HTML strings over HTTP from a free loopback port, so a test's pages have a real web
 * origin. The constructor picks the port, starts the listener and launches the accept loop. Page
 * adds to the dictionary that the loop reads, under one lock since the two may run on different
 * threads. Dispose closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Platform.Tests.Web;

/// <summary>A page server of our own on 127.0.0.1 that serves the hostile pages of a test by name.</summary>
public sealed class HostilePageServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, string> _pages = new();

    public HostilePageServer()
    {
        // Port 0 lets the system choose a free port. The probe lets go of it before HttpListener
        // binds, because a prefix needs a definite number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Origin = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Origin + "/");
        _listener.Start();
        _ = ServeAsync();
    }

    public string Origin { get; }

    /// <summary>Serves <paramref name="html"/> at "/<paramref name="name"/>" and gives its address.</summary>
    public string Page(string name, string html)
    {
        // Registering a name again replaces its page.
        lock (_pages) _pages["/" + name] = html;
        return Origin + "/" + name;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            string? html;
            // The path alone is looked up, so a query string makes no difference.
            lock (_pages) _pages.TryGetValue(ctx.Request.Url!.AbsolutePath, out html);
            var body = Encoding.UTF8.GetBytes(html ?? "<html><body>not here</body></html>");
            ctx.Response.StatusCode = html is null ? 404 : 200;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            // A browser that drops its connection must not end the loop, or later pages would go
            // unanswered.
            try { await ctx.Response.OutputStream.WriteAsync(body).ConfigureAwait(false); ctx.Response.Close(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
        }
    }

    public void Dispose() => _listener.Close();
}
