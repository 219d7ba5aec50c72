namespace Morvix.Hub.Images;

/// <summary>The image cache's metadata, kept as JSON in the settings store.</summary>
public sealed class CacheMeta
{
    /// <summary>Picture address to download time, in whole seconds since 1970-01-01 UTC.</summary>
    public Dictionary<string, long>? urlToTimestamp { get; set; }
}
