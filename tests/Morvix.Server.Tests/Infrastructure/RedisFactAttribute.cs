namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A test that starts its own redis-server; skipped with the reason when it is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (!RedisServer.IsInstalled)
        {
            Skip = RedisServer.MissingReason;
        }
    }
}
