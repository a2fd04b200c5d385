using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvel.AdServer.Storage;

/// <summary>
/// Connections to the server's one database. SQLite takes one writer at a time, so writes queue
/// here in the process rather than spinning in SQLite's busy handler; PostgreSQL writes run freely
/// and several instances may share it.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    public const string SqliteFileName = "quorvel-adserver.db";
    private readonly string? _sqlite;
    private readonly NpgsqlDataSource? _postgres;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private SqliteConnection? _writerConnection;

    private Database(string? sqlite, NpgsqlDataSource? postgres)
    {
        _sqlite = sqlite;
        _postgres = postgres;
        Dialect = postgres is null ? Dialect.Sqlite : Dialect.Postgres;
    }

    public Dialect Dialect { get; }

    public static Database Open(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.PostgresConnectionString))
            return new Database(null, NpgsqlDataSource.Create(options.PostgresConnectionString));
        Directory.CreateDirectory(options.DataDir);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(options.DataDir, SqliteFileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using (var c = new SqliteConnection(cs))
        {
            c.Open();
            using var wal = c.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        return new Database(cs, null);
    }

    /// <summary>A connection of the caller's own (it disposes it); on SQLite set up for writing too.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(ct);
        return await OpenSqliteAsync(forWriting: true, ct);
    }

    private async Task<SqliteConnection> OpenSqliteAsync(bool forWriting, CancellationToken ct)
    {
        var c = new SqliteConnection(_sqlite);
        await c.OpenAsync(ct);
        if (!forWriting) return c;
        using var pragmas = c.CreateCommand();
        // WAL with NORMAL sync stays consistent after a crash and spares an fsync per commit.
        pragmas.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
        await pragmas.ExecuteNonQueryAsync(ct);
        return c;
    }

    /// <summary>Runs a write; on SQLite one at a time, on the one writer connection kept open.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken ct = default)
    {
        if (Dialect == Dialect.Postgres)
        {
            await using var pc = await OpenAsync(ct);
            return await write(pc);
        }
        await _writer.WaitAsync(ct);
        try
        {
            _writerConnection ??= await OpenSqliteAsync(forWriting: true, ct);
            return await write(_writerConnection);
        }
        finally
        {
            _writer.Release();
        }
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken ct = default)
    {
        await using DbConnection c = _postgres is not null ? await _postgres.OpenConnectionAsync(ct) : await OpenSqliteAsync(forWriting: false, ct);
        return await read(c);
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null) await _postgres.DisposeAsync();
        await _writer.WaitAsync();
        if (_writerConnection is not null)
        {
            SqliteConnection.ClearPool(_writerConnection);
            await _writerConnection.DisposeAsync();
            _writerConnection = null;
        }
        _writer.Dispose();
    }
}
