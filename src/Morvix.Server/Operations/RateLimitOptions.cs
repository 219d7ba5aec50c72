namespace Morvix.Server.Operations;

/// <summary>Sign-in attempts allowed per client address, renewals per sign-in (section "RateLimits").</summary>
public sealed class RateLimitOptions
{
    public const string Section = "RateLimits";

    public int SignInPermits { get; set; } = 20;
    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>A hub renews about once per access-token lifetime; retries and parallel renewals stay far below this.</summary>
    public int RenewalPermits { get; set; } = 30;
    public TimeSpan RenewalWindow { get; set; } = TimeSpan.FromMinutes(15);
}
