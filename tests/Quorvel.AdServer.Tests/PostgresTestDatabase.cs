/*
 * Gives a test a PostgreSQL database of its own and removes it on disposal. CreateAsync uses the
 * admin connection string from the environment to create the database, then returns an instance
 * whose connection string differs only in the database name. DisposeAsync goes back through the
 * admin connection, because PostgreSQL will not drop the database a session is connected to.
 */
using Npgsql;

namespace Quorvel.AdServer.Tests;

/// <summary>A new, empty database on the PostgreSQL that test.sh started (QUORVEL_TEST_POSTGRES), dropped afterwards.</summary>
internal sealed class PostgresTestDatabase : IAsyncDisposable
{
    public const string Missing =
        "PostgreSQL is not running for the tests: test.sh starts Debian's postgresql (apt-get install postgresql) and sets QUORVEL_TEST_POSTGRES.";

    private readonly string _name;

    private PostgresTestDatabase(string name, string connectionString)
    {
        _name = name;
        ConnectionString = connectionString;
    }

    public static string? AdminConnectionString =>
        Environment.GetEnvironmentVariable("QUORVEL_TEST_POSTGRES") is { Length: > 0 } cs ? cs : null;

    public string ConnectionString { get; }

    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        var admin = AdminConnectionString ?? throw new InvalidOperationException(Missing);
        // The name is put straight into the SQL, as a database name cannot be a parameter. Twelve
        // hex digits after the prefix need no quoting.
        var name = "quorvel_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var cs = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
        return new PostgresTestDatabase(name, cs);
    }

    public async ValueTask DisposeAsync()
    {
        // Closes this process's idle pooled connections; FORCE then ends any session still open on
        // the database.
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(AdminConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
