using System.Data.Common;
using Dapper;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer;

/// <summary>
/// "/health/live": the process answers. "/health/ready": the database answers a query within a second,
/// 503 otherwise, so a load balancer sends no traffic to an instance whose writes would fail.
/// "/health" stays the live check it always was.
/// </summary>
internal static class ServerHealth
{
    private const string Ready = "ready";
    private static readonly TimeSpan ReadyWithin = TimeSpan.FromSeconds(1);

    public static void AddServerHealth(this WebApplicationBuilder builder) =>
        builder.Services.AddHealthChecks().AddCheck<DatabaseCheck>("database", tags: [Ready], timeout: ReadyWithin);

    public static void MapServerHealth(this WebApplication app)
    {
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false }).DisableRateLimiting();
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains(Ready) }).DisableRateLimiting();
    }

    private sealed class DatabaseCheck(Database db) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
        {
            try
            {
                // The deadline holds even when the driver is slow to give up on a server that stopped answering
                // (it holds its connections open but says nothing).
                await db.ReadAsync(c => c.ExecuteScalarAsync<int>(new CommandDefinition("SELECT 1", cancellationToken: ct)), ct).WaitAsync(ReadyWithin, ct);
                return HealthCheckResult.Healthy();
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or OperationCanceledException or IOException)
            {
                return HealthCheckResult.Unhealthy("the database does not answer");
            }
        }
    }
}
