/*
 * Publishes two health endpoints and the database check behind the second. ServerHost registers
 * StoreCheck under ReadyTag, and the ready endpoint selects its checks by that tag.
 */
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Liyuan.Server.Routes;

/// <summary>"/health/live" answers while the process serves; "/health/ready" also needs the database to answer.</summary>
internal static class HealthRoutes
{
    /// <summary>
    /// Registration and the ready filter must share this tag: if they differed, the filter would
    /// match nothing and readiness would report healthy.
    /// </summary>
    public const string ReadyTag = "ready";

    public static void Map(IEndpointRouteBuilder root)
    {
        // Rejecting every check leaves an empty report, which counts as healthy, so a database
        // outage does not fail liveness.
        root.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false });
        root.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains(ReadyTag) });
    }

    /// <summary>The readiness check: one trivial query.</summary>
    internal sealed class StoreCheck(IGameStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                return await store.PingAsync(cancellationToken) ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("database did not answer");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Cancellation passes through, as it says nothing about the database.
                return HealthCheckResult.Unhealthy("database unreachable");
            }
        }
    }
}
