using Dapper;
using Microsoft.Data.Sqlite;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer.Tests;

/// <summary>Writes that share one SQLite commit: each succeeds or fails on its own.</summary>
public sealed class SqliteWriterTests
{
    [Fact]
    public async Task A_failing_write_in_a_burst_fails_alone_and_the_others_are_committed()
    {
        var options = new ServerOptions { DataDir = Directory.CreateTempSubdirectory("quorvel-writer-").FullName };
        await using (var db = Database.Open(options))
        {
            await db.WriteAsync(c => c.ExecuteAsync("CREATE TABLE t (k INTEGER PRIMARY KEY, v TEXT NOT NULL)"));
            var writes = Enumerable.Range(0, 40).Select(i => db.WriteAsync(c => c.ExecuteAsync(
                // The 13th inserts a key the 12th also takes, so exactly one of the two fails.
                "INSERT INTO t (k, v) VALUES (@k, @v)", new { k = i == 13 ? 12 : i, v = "w" + i }))).ToList();
            var outcomes = await Task.WhenAll(writes.Select(async w =>
            {
                try { await w; return true; }
                catch (SqliteException) { return false; }
            }));

            Assert.Equal(39, outcomes.Count(ok => ok));
            Assert.Equal(39L, await db.ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM t")));
            Assert.Equal("w39", await db.ReadAsync(c => c.ExecuteScalarAsync<string>("SELECT v FROM t WHERE k = 39")));
        }
        Directory.Delete(options.DataDir, recursive: true);
    }
}
