using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Tasks;
using Morvix.Hub.Api;
using Morvix.Hub.App;

namespace Morvix.Hub.Images;

/// <summary>What the image cache works with; the application object supplies its own.</summary>
public sealed class ImageCacheContext
{
    /// <summary>Downloads go through the server client's transport.</summary>
    public required ApiClient Api { get; init; }
    public required HubSettings Settings { get; init; }
    public required ILogger Log { get; init; }
    public required TimeProvider Clock { get; init; }
    public required IImageDecoder Decoder { get; init; }

    /// <summary>The folder that holds the cached files, asked for when a file is first touched.</summary>
    public required Func<string> Folder { get; init; }

    /// <summary>Starts a picture load on the object that owns the cache.</summary>
    public required Action<IEnumerator<Wait>> StartTask { get; init; }

    /// <summary>Where the file writer hands its results back to the frame loop.</summary>
    public required MainThreadQueue MainThread { get; init; }

    /// <summary>Pixels of decoded pictures kept in memory: 64 MiB holds 256 avatars of 256 × 256.</summary>
    public long MemoryBudgetBytes { get; init; } = DefaultMemoryBudgetBytes;

    public const long DefaultMemoryBudgetBytes = 64L << 20;
}
