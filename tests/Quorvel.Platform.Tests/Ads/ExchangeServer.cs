using System.Net.Http.Json;
using System.Text.Json;
using Quorvel.AdServer;

namespace Quorvel.Platform.Tests.Ads;

/// <summary>The makers' real ad server on 127.0.0.1 with a data folder of its own, and its exchange's knobs.</summary>
public sealed class ExchangeServer : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-exchange-" + Guid.NewGuid().ToString("N"));
    private EmbeddedServer? _server;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public Uri BaseAddress => _server!.BaseAddress;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _server = await EmbeddedServer.StartAsync(_dir);
        _http.DefaultRequestHeaders.Add("X-Quorvel-Key", _server.ReportKey);
    }

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.StopAsync();
        _http.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Sets one network's format: how often it fills and fails, and how long it takes.</summary>
    public async Task SetAsync(string network, string format, double fill, int latencyMs = 0, double failure = 0)
    {
        using var resp = await _http.PutAsJsonAsync(new Uri(BaseAddress, $"/exchange/settings/{network}/{format}"),
            new { fill_rate = fill, latency_ms = latencyMs, failure_rate = failure });
        resp.EnsureSuccessStatusCode();
    }

    /// <summary>Every network and format at once.</summary>
    public async Task SetAllAsync(double fill, int latencyMs = 0, double failure = 0)
    {
        foreach (var n in new[] { "Admob", "Facebook", "Unity" })
            foreach (var f in new[] { "banner", "interstitial", "rewarded", "video" })
                await SetAsync(n, f, fill, latencyMs, failure);
    }

    public sealed record Recorded(string Network, string Format, string Unit, Dictionary<string, string> Extras, string Outcome);

    /// <summary>The exchange's own listing of a network's recorded requests (JSON).</summary>
    public Task<string> RequestsJsonAsync(string network) => _http.GetStringAsync(new Uri(BaseAddress, "/exchange/requests?network=" + network));

    /// <summary>The requests the exchange recorded for a network, oldest first.</summary>
    public async Task<List<Recorded>> RequestsAsync(string network)
    {
        using var doc = JsonDocument.Parse(await RequestsJsonAsync(network));
        return doc.RootElement.EnumerateArray().Select(r => new Recorded(
            r.GetProperty("network").GetString()!, r.GetProperty("format").GetString()!, r.GetProperty("unit").GetString()!,
            r.GetProperty("extras").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? ""),
            r.GetProperty("outcome").GetString()!)).ToList();
    }
}
