namespace Quorvel.AdServer.Tests;

/// <summary>The two storages every shared behaviour runs on; PostgreSQL only where the test command started one.</summary>
public static class Backends
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static TheoryData<string> Both => new() { Sqlite, Postgres };

    public static void SkipUnlessAvailable(string backend) =>
        Skip.If(backend == Postgres && PostgresTestDatabase.AdminConnectionString is null, PostgresTestDatabase.Missing);
}
