namespace Morvix.Server.Ludo;

/// <summary>Section "Redis": what several server instances share. Empty: one instance keeps its matches in memory.</summary>
public sealed class RedisSettings
{
    public const string Section = "Redis";

    /// <summary>A StackExchange.Redis configuration string, e.g. "localhost:6379"; empty for a single instance.</summary>
    public string Configuration { get; set; } = "";

    /// <summary>Put in front of every key and channel, so several deployments can share one Redis.</summary>
    public string Prefix { get; set; } = "morvix:";

    public bool IsSet => !string.IsNullOrWhiteSpace(Configuration);
}
