using Dapper;

namespace Quorvel.AdServer.Storage;

/// <summary>The test exchange's records are for tests and demos: a start keeps only the newest ones,
/// so the app's own database does not grow with every run.</summary>
public static class Retention
{
    public const int ExchangeRequestsKept = 10_000;

    public static Task<int> PruneAsync(Database db, CancellationToken ct) =>
        db.WriteAsync(c => c.ExecuteAsync(
            "DELETE FROM exchange_requests WHERE id <= (SELECT COALESCE(MAX(id), 0) FROM exchange_requests) - @kept",
            new { kept = ExchangeRequestsKept }), ct);
}
