/*
 * Stands between a client and a real server so that a test can read afterwards which paths and
 * queries were asked for. The constructor finds a port, starts the listener and starts the Serve
 * loop, which notes each request before forwarding it to the target as a GET. The list is shared
 * with the test's thread, so both sides lock it.
 */
using System.Net;
using System.Net.Sockets;

namespace Quorvel.Integration.Tests.Ads;

/// <summary>
/// Passes every request on 127.0.0.1 to a real server and its answer back, keeping each request's
/// path and query: what that server received, as it received it.
/// </summary>
internal sealed class RecordingRelay : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly HttpClient _client = new();
    private readonly string _target;
    private readonly List<string> _requests = [];

    public RecordingRelay(string target)
    {
        // Without its final slash, the target joins a raw path such as "/a?b=1" with one slash,
        // not two.
        _target = target.TrimEnd('/');
        // Port 0 lets the system pick a free port; the probe must stop before the listener can
        // bind that number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        Origin = "http://127.0.0.1:" + ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        _listener.Prefixes.Add(Origin + "/");
        _listener.Start();
        _ = Serve();
    }

    public string Origin { get; }

    public string[] Requests
    {
        get { lock (_requests) return [.. _requests]; }
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            // Closing the listener makes the pending wait throw, which is how the loop ends.
            try { c = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            var path = c.Request.RawUrl ?? "/";
            lock (_requests) _requests.Add(path);
            using var answer = await _client.GetAsync(_target + path);
            var body = await answer.Content.ReadAsByteArrayAsync();
            c.Response.StatusCode = (int)answer.StatusCode;
            c.Response.ContentType = answer.Content.Headers.ContentType?.ToString();
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Close();
        _client.Dispose();
    }
}
