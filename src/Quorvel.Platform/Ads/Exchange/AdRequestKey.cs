namespace Quorvel.Platform.Ads.Exchange;

/// <summary>What one load asks the exchange for: network, format, unit and the request's extras.</summary>
public sealed record AdRequestKey(string Network, string Format, string Unit, IReadOnlyList<KeyValuePair<string, string>> Extras)
{
    /// <summary>The exchange's query, every value URL-encoded.</summary>
    public string Query()
    {
        var parts = new List<string>
        {
            "network=" + Uri.EscapeDataString(Network),
            "format=" + Uri.EscapeDataString(Format),
            "unit=" + Uri.EscapeDataString(Unit),
        };
        foreach (var (k, v) in Extras)
        {
            // The three names above belong to the exchange; an extra must not override them.
            if (k is "network" or "format" or "unit" || k.Length == 0) continue;
            parts.Add(Uri.EscapeDataString(k) + "=" + Uri.EscapeDataString(v));
        }
        return string.Join('&', parts);
    }
}
