using System.Threading.RateLimiting;

namespace Morvix.Server.Operations;

/// <summary>
/// Renewals per sign-in (token family) rather than per address: many players behind one address
/// renew often, and each honest hub renews about once per access-token lifetime.
/// </summary>
public sealed class RenewalLimiter(RateLimitOptions options) : IDisposable
{
    private readonly PartitionedRateLimiter<Guid> limiter = PartitionedRateLimiter.Create<Guid, Guid>(family =>
        RateLimitPartition.GetFixedWindowLimiter(family, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = options.RenewalPermits,
            Window = options.RenewalWindow,
            QueueLimit = 0,
        }));

    public bool TryTake(Guid familyId)
    {
        using var lease = limiter.AttemptAcquire(familyId);
        return lease.IsAcquired;
    }

    public void Dispose() => limiter.Dispose();
}
