using System.Net;
using Npgsql;

namespace Quorvel.AdServer.Tests;

/// <summary>Live says the process answers; ready says the database does too.</summary>
public sealed class HealthTests
{
    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task A_server_with_its_database_is_live_and_ready(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend);
        foreach (var path in new[] { "/health", "/health/live", "/health/ready" })
        {
            using var r = await s.Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
    }

    [SkippableFact]
    public async Task Without_its_PostgreSQL_database_a_server_stays_live_but_is_not_ready_until_it_is_back()
    {
        Backends.SkipUnlessAvailable(Backends.Postgres);
        await using var s = await TestServer.StartAsync(Backends.Postgres);
        var name = new NpgsqlConnectionStringBuilder(s.Options.PostgresConnectionString).Database;
        await using (var admin = new NpgsqlConnection(PostgresTestDatabase.AdminConnectionString))
        {
            await admin.OpenAsync();
            await using (var drop = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", admin)) await drop.ExecuteNonQueryAsync();
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.Http.GetAsync("/health/ready")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/health/live")).StatusCode);
            await using (var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin)) await create.ExecuteNonQueryAsync();
        }
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/health/ready")).StatusCode);
    }
}
