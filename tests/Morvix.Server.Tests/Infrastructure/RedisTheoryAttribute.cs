namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A theory that starts its own redis-server; skipped with the reason when it is not installed.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (!RedisServer.IsInstalled)
        {
            Skip = RedisServer.MissingReason;
        }
    }
}
