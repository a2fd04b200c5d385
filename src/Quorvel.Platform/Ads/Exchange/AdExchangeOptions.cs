namespace Quorvel.Platform.Ads.Exchange;

/// <summary>Where the test ad exchange is and how long a load may take before it counts as failed.</summary>
public sealed record AdExchangeOptions
{
    /// <summary>The ad server's base address, asked at each load (an embedded server may start late); null fails the load.</summary>
    public Func<Uri?> Server { get; init; } = static () => null;

    public static AdExchangeOptions At(Uri? server) => new() { Server = () => server };

    /// <summary>The whole request, the exchange's own latency included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(8);

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Larger answers are refused: a creative is a few hundred bytes.</summary>
    public int MaxAnswerBytes { get; init; } = 64 * 1024;
}
