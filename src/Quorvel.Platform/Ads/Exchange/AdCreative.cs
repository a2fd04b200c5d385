namespace Quorvel.Platform.Ads.Exchange;

/// <summary>One test creative the exchange filled a request with.</summary>
public sealed record AdCreative(
    string Id,
    string Network,
    string Format,
    string Title,
    string Body,
    string Color,
    string Accent,
    double DurationSeconds);
