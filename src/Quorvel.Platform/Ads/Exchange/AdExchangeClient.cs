/*
 * Fetches one creative per load over HTTP and reports the outcome on the main thread. Load starts
 * RunAsync without waiting and returns a handle; RunAsync awaits AskAsync, which turns refusals,
 * time-outs and network errors into failed answers, then posts the callback to the main-thread
 * queue. Cancelling the handle only silences the callback; the request itself runs on. One
 * HttpClient serves the loads until Dispose.
 */
using System.Net.Http;
using System.Text;
using System.Text.Json;
using Quorvel.Engine.Core;

namespace Quorvel.Platform.Ads.Exchange;

/// <summary>
/// Asks the test ad exchange for creatives over HTTP. Every answer, failures and time-outs included,
/// is handed to the main thread exactly once per load; a cancelled load hands over nothing.
/// </summary>
public sealed class AdExchangeClient : IDisposable
{
    private readonly MainThreadQueue _mainThread;
    private readonly AdExchangeOptions _options;
    private readonly HttpClient _http;

    public AdExchangeClient(MainThreadQueue mainThread, AdExchangeOptions options)
    {
        _mainThread = mainThread;
        _options = options;
        _http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = options.ConnectTimeout, UseProxy = false })
        {
            // The client's own limit is off because AskAsync sets a deadline per request, which
            // also covers reading the body.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>Loads in the background; <paramref name="answered"/> runs on the main thread.</summary>
    public PendingAdLoad Load(AdRequestKey key, Action<AdAnswer> answered)
    {
        var pending = new PendingAdLoad(key);
        _ = RunAsync(pending, answered);
        return pending;
    }

    private async Task RunAsync(PendingAdLoad pending, Action<AdAnswer> answered)
    {
        var answer = await AskAsync(pending.Key).ConfigureAwait(false);
        _mainThread.Post(() =>
        {
            // Set for a cancelled load too. Cancellation is checked here, on the main thread, so a
            // Cancel made there before this runs still drops the answer.
            pending.IsDone = true;
            if (!pending.IsCancelled) answered(answer);
        });
    }

    private async Task<AdAnswer> AskAsync(AdRequestKey key)
    {
        if (_options.Server() is not { } root) return AdAnswer.Failed("No ad server is set up");
        var url = new Uri(root, "/exchange/ad?" + key.Query());
        try
        {
            using var cts = new CancellationTokenSource(_options.Timeout);
            // Returns once the headers are in, so the body is read under the size cap rather than
            // buffered whole first.
            using var resp = await _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var body = await ReadCappedAsync(resp, cts.Token).ConfigureAwait(false);
            if (body is null) return AdAnswer.Failed("Answer too large");
            if (!resp.IsSuccessStatusCode)
                return AdAnswer.Failed($"Server error {(int)resp.StatusCode}" + (body.Length > 0 ? ": " + Shorten(body) : ""));
            return AdExchangeAnswerParser.Parse(body);
        }
        catch (OperationCanceledException) { return AdAnswer.Failed("Timed out"); }
        catch (HttpRequestException e) { return AdAnswer.Failed("Network error: " + e.Message); }
        catch (IOException e) { return AdAnswer.Failed("Network error: " + e.Message); }
    }

    private async Task<string?> ReadCappedAsync(HttpResponseMessage resp, CancellationToken ct)
    {
        // A missing length compares as false, so such a body is judged by the bytes counted below.
        if (resp.Content.Headers.ContentLength > _options.MaxAnswerBytes) return null;
        await using var stream = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        // One byte of room past the limit tells a full answer from an oversized one: with a limit
        // of 65536, 65536 bytes pass and 65537 are refused.
        var buffer = new byte[_options.MaxAnswerBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total), ct).ConfigureAwait(false)) > 0) total += n;
        return total > _options.MaxAnswerBytes ? null : Encoding.UTF8.GetString(buffer, 0, total);
    }

    private static string Shorten(string text)
    {
        var t = text.Trim().ReplaceLineEndings(" ");
        return t.Length <= 120 ? t : t[..120] + "…";
    }

    public void Dispose() => _http.Dispose();
}
