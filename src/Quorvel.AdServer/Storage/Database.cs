using System.Data.Common;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Runtime.CompilerServices;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvel.AdServer.Storage;

/// <summary>
/// Connections to the server's one database. SQLite takes one writer at a time, so writes queue
/// here in the process (<see cref="SqliteWriter"/>) rather than spinning in SQLite's busy handler;
/// PostgreSQL writes run freely and several instances may share it; its install registrations, the
/// bulk of the writes, go through a queue of their own (<see cref="PostgresInstallWriter"/>).
/// </summary>
public sealed class Database : IAsyncDisposable
{
    public const string SqliteFileName = "quorvel-adserver.db";
    private readonly string? _sqlite;
    // Typed by its base so that a server on SQLite never loads the PostgreSQL driver.
    private readonly DbDataSource? _postgres;
    private readonly SqliteWriter? _writer;
    private readonly PostgresInstallWriter? _installs;

    private Database(string sqlite)
    {
        _sqlite = sqlite;
        Dialect = Dialect.Sqlite;
        Metrics = new StorageMetrics(QueueDepths);
        _writer = new SqliteWriter(ct => OpenSqliteAsync(forWriting: true, ct), Metrics);
    }

    private Database(NpgsqlDataSource postgres)
    {
        _postgres = postgres;
        Dialect = Dialect.Postgres;
        Metrics = new StorageMetrics(QueueDepths);
        _installs = new PostgresInstallWriter(postgres, Metrics);
    }

    public StorageMetrics Metrics { get; }

    public Dialect Dialect { get; }

    public static Database Open(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.PostgresConnectionString)) return OpenPostgres(options.PostgresConnectionString);
        DataFolder.Create(options.DataDir);
        var file = Path.Combine(options.DataDir, SqliteFileName);
        DataFolder.EnsurePrivateFile(file);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = file,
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
        return new Database(cs);
    }

    // Apart (and never inlined) so that compiling Open does not load the driver.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Database OpenPostgres(string connectionString)
    {
        // The same few statements run all day: let the driver prepare them once per connection.
        var pg = new NpgsqlConnectionStringBuilder(connectionString);
        if (pg.MaxAutoPrepare == 0) pg.MaxAutoPrepare = 32;
        // The name labels the driver's figures at /metrics instead of the connection string.
        return new Database(new NpgsqlDataSourceBuilder(pg.ConnectionString) { Name = "quorvel" }.Build());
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

    /// <summary>Runs a write; on SQLite in the writer's queue, answered once it is committed.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken ct = default)
    {
        if (_writer is not null) return await _writer.WriteAsync(write, ct);
        long started = Stopwatch.GetTimestamp();
        try
        {
            await using var c = await OpenAsync(ct);
            return await write(c);
        }
        finally
        {
            Metrics.DatabaseTime("write", started);
        }
    }

    /// <summary>Stores a registration (a new row, or a repeat moving last-seen on); false when there is no such app.</summary>
    public async Task<bool> RegisterInstallAsync(InstallRegistration install, CancellationToken ct = default)
    {
        bool stored = _installs is not null
            ? await _installs.RegisterAsync(install, ct)
            : await WriteAsync(c => c.ExecuteAsync(InstallRegistration.UpsertOne, install), ct) > 0;
        if (stored) Metrics.RegistrationWritten();
        return stored;
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken ct = default)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await using DbConnection c = _postgres is not null ? await _postgres.OpenConnectionAsync(ct) : await OpenSqliteAsync(forWriting: false, ct);
            return await read(c);
        }
        finally
        {
            Metrics.DatabaseTime("read", started);
        }
    }

    private IEnumerable<Measurement<int>> QueueDepths()
    {
        if (_writer is not null) yield return new(_writer.Waiting, new KeyValuePair<string, object?>("writer", "sqlite"));
        if (_installs is not null) yield return new(_installs.Waiting, new KeyValuePair<string, object?>("writer", "postgres_registrations"));
    }

    public async ValueTask DisposeAsync()
    {
        if (_installs is not null) await _installs.DisposeAsync();
        if (_postgres is not null) await _postgres.DisposeAsync();
        if (_writer is not null) await _writer.DisposeAsync();
        Metrics.Dispose();
    }
}
