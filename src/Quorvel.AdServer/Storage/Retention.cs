using System.Data.Common;
using Dapper;

namespace Quorvel.AdServer.Storage;

/// <summary>The test exchange's records are for tests and demos: only the newest ones are kept, at
/// start and after every new one, so neither a flood nor the app's own runs grow the database.</summary>
public static class Retention
{
    public const int ExchangeRequestsKept = 10_000;

    /// <summary>After the record <paramref name="newestId"/>: drops the ones that fell out of the newest
    /// <see cref="ExchangeRequestsKept"/> (a step of the key's index, one row in the usual case).</summary>
    public static Task<int> TrimAsync(DbConnection c, long newestId) =>
        c.ExecuteAsync("DELETE FROM exchange_requests WHERE id <= @last", new { last = newestId - ExchangeRequestsKept });

    public static Task<int> PruneAsync(Database db, CancellationToken ct) =>
        db.WriteAsync(c => c.ExecuteAsync(
            "DELETE FROM exchange_requests WHERE id <= (SELECT COALESCE(MAX(id), 0) FROM exchange_requests) - @kept",
            new { kept = ExchangeRequestsKept }), ct);
}
