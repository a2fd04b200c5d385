using Quorvel.Engine.Core;
using Quorvel.Engine.IO;

namespace Quorvel.Engine.Net;

/// <summary>HTTP GET (and file:// reads) on background threads, completed on the main thread.</summary>
public sealed class HttpService : IDisposable
{
    private readonly Game _game;
    private readonly HttpClient _client;
    private readonly HttpOptions _options;

    internal HttpService(Game game, HttpOptions options)
    {
        _game = game;
        _options = options;
        _client = options.Handler is null ? new HttpClient() : new HttpClient(options.Handler, disposeHandler: false);
        _client.Timeout = Timeout.InfiniteTimeSpan;
    }

    public int InFlight => _inFlight;
    private int _inFlight;

    /// <summary>Starts a GET of <paramref name="url"/>; a file:// address (<see cref="FileUri.FromPath"/>) reads a local file.</summary>
    /// <remarks>The request always completes on the main thread, with <see cref="WebRequest.Error"/> set when it failed.</remarks>
    public WebRequest Get(string url)
    {
        var req = new WebRequest(url);
        Interlocked.Increment(ref _inFlight);
        // Nothing of the request runs on the caller's thread: even opening a file can block.
        _ = Task.Run(() => RunAsync(req));
        return req;
    }

    private async Task RunAsync(WebRequest req)
    {
        byte[] bytes = Array.Empty<byte>();
        string? error = null;
        int status = 0;
        try
        {
            if (req.Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                bytes = RegularFile.ReadAllBytes(FileUri.ToPath(req.Url), _options.MaxBodyBytes);
                status = 200;
            }
            else
            {
                (bytes, status, error) = await GetAsync(req.Url).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { error = "Timed out"; }
        catch (FileNotFoundException e) { error = "File not found: " + e.FileName; }
        catch (Exception e)
        {
            // Whatever went wrong, the request completes: a routine waiting on it must go on.
            error = e is OutOfMemoryException ? "Out of memory" : e.Message;
            bytes = Array.Empty<byte>();
        }
        _game.MainThread.Post(() =>
        {
            Interlocked.Decrement(ref _inFlight);
            req.Bytes = bytes;
            req.StatusCode = status;
            req.Error = error;
            req.Complete();
        });
    }

    private async Task<(byte[] Bytes, int Status, string? Error)> GetAsync(string url)
    {
        using var cts = new CancellationTokenSource(_options.Timeout);
        using var resp = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        int status = (int)resp.StatusCode;
        if (resp.Content.Headers.ContentLength is long len && len > _options.MaxBodyBytes) return ([], status, "Body too large");
        await using var stream = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(buf, cts.Token).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > _options.MaxBodyBytes) return ([], status, "Body too large");
            ms.Write(buf, 0, n);
        }
        return (ms.ToArray(), status, resp.IsSuccessStatusCode ? null : $"HTTP {status}");
    }

    public void Dispose() => _client.Dispose();
}
