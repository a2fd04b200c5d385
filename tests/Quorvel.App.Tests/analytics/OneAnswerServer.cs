/*
 * Stands in for the analytics server: the constructor binds an HttpListener to a free loopback
 * port and starts the Serve loop, which records each address and replies until Dispose closes the
 * listener. The loop fills Requests while tests read it, so readers must lock the list as the loop
 * does.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.App.Tests.Analytics;

/// <summary>An HTTP server on 127.0.0.1 that gives every request the same answer and keeps their addresses.</summary>
internal sealed class OneAnswerServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _body;
    private readonly int _status;

    public OneAnswerServer(string body, int status = 200)
    {
        _body = body;
        _status = status;
        Origin = "http://127.0.0.1:" + FreePort();
        _listener.Prefixes.Add(Origin + "/");
        _listener.Start();
        // Not awaited: the loop runs in the background for the life of the listener and ends
        // through Dispose.
        _ = Serve();
    }

    public string Origin { get; }
    public List<string> Requests { get; } = [];

    /// <summary>A port nothing listens on (the server-down case).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system pick a free port, which LocalEndpoint reports only after Start.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            // Closing the listener makes the pending wait throw one of these two, which is the
            // normal way out of the loop.
            try { c = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            // Recorded before the reply is written, so a client that has its answer is already in
            // the list. RawUrl keeps the percent-encoding that tests compare.
            lock (Requests) Requests.Add(c.Request.RawUrl ?? "");
            var bytes = Encoding.UTF8.GetBytes(_body);
            c.Response.StatusCode = _status;
            c.Response.ContentType = "text/plain; charset=utf-8";
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
