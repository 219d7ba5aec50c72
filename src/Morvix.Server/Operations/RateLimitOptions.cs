namespace Morvix.Server.Operations;

/// <summary>Sign-in attempts allowed per client address (section "RateLimits").</summary>
public sealed class RateLimitOptions
{
    public const string Section = "RateLimits";

    public int SignInPermits { get; set; } = 20;
    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(1);
}
