using System.Net;
using Quorvel.Engine.Core;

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

    public WebRequest Get(string url)
    {
        var req = new WebRequest(url);
        Interlocked.Increment(ref _inFlight);
        _ = RunAsync(req);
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
                var path = Uri.UnescapeDataString(req.Url["file://".Length..]);
                var info = new FileInfo(path);
                if (!info.Exists) { error = "File not found: " + path; }
                else if (info.Length > _options.MaxBodyBytes) { error = "File too large: " + path; }
                else { bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false); status = 200; }
            }
            else
            {
                using var cts = new CancellationTokenSource(_options.Timeout);
                using var resp = await _client.GetAsync(req.Url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                status = (int)resp.StatusCode;
                if (resp.Content.Headers.ContentLength is long len && len > _options.MaxBodyBytes)
                    error = "Body too large";
                else
                {
                    await using var stream = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                    using var ms = new MemoryStream();
                    var buf = new byte[81920];
                    int n;
                    while ((n = await stream.ReadAsync(buf, cts.Token).ConfigureAwait(false)) > 0)
                    {
                        if (ms.Length + n > _options.MaxBodyBytes) { error = "Body too large"; break; }
                        ms.Write(buf, 0, n);
                    }
                    if (error is null)
                    {
                        bytes = ms.ToArray();
                        if (resp.StatusCode != HttpStatusCode.OK && !resp.IsSuccessStatusCode) error = $"HTTP {status}";
                    }
                }
            }
        }
        catch (OperationCanceledException) { error = "Timed out"; }
        catch (HttpRequestException e) { error = e.Message; }
        catch (IOException e) { error = e.Message; }
        catch (UnauthorizedAccessException e) { error = e.Message; }
        catch (InvalidOperationException e) { error = e.Message; }
        catch (UriFormatException e) { error = e.Message; }
        catch (NotSupportedException e) { error = e.Message; }
        _game.MainThread.Post(() =>
        {
            Interlocked.Decrement(ref _inFlight);
            req.Bytes = bytes;
            req.StatusCode = status;
            req.Error = error;
            req.Complete();
        });
    }

    public void Dispose() => _client.Dispose();
}
