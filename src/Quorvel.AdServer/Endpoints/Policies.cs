namespace Quorvel.AdServer.Endpoints;

/// <summary>Names of the guards the endpoints ask for; the host sets each one up.</summary>
internal static class Policies
{
    /// <summary>The per-client rate limit of the writes a client makes.</summary>
    public const string PerClient = "per-client";

    /// <summary>Answers kept for two seconds, the same for everyone asking the same thing.</summary>
    public const string ShortCache = "short";
}
