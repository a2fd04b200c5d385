namespace Quorvel.Engine.Net;

public sealed class HttpOptions
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest body accepted; a longer one fails the request.</summary>
    public long MaxBodyBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Answers requests instead of the network (tests).</summary>
    public HttpMessageHandler? Handler { get; init; }
}
