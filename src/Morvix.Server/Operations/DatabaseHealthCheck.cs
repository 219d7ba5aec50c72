/*
 * Turns one connection attempt through the database context into a healthy or unhealthy result.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Morvix.Server.Data;

namespace Morvix.Server.Operations;

/// <summary>Ready means the database answers.</summary>
public sealed class DatabaseHealthCheck(MorvixDbContext db) : IHealthCheck
{
    /// <summary>
    /// CanConnectAsync answers false on a failed connection instead of throwing, so an outage takes
    /// the unhealthy branch.
    /// </summary>
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        await db.Database.CanConnectAsync(cancellationToken)
            ? HealthCheckResult.Healthy()
            : HealthCheckResult.Unhealthy("The database does not answer.");
}
