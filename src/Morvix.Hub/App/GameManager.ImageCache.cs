using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;
using Morvix.Hub.Images;

namespace Morvix.Hub.App;

// The image cache (Images/ImageCache.cs does the work) in the persistent data folder.
public sealed partial class GameManager
{
    /// <summary>Settings-store key of the image cache metadata.</summary>
    public const string CacheMetaKey = ImageCache.CacheMetaKey;

    /// <summary>An entry is valid while its age in seconds is below this.</summary>
    public const long CacheLifetimeSeconds = ImageCache.CacheLifetimeSeconds;

    private ImageCache? imageCache;

    /// <summary>The image cache of this application object.</summary>
    public ImageCache Images => imageCache ??= new ImageCache(new ImageCacheContext
    {
        Api = Api,
        Settings = Settings,
        Log = Log,
        Clock = Host.Clock,
        Decoder = Host.Services.Get<IImageDecoder>(),
        Folder = () => Host.Services.Get<IAppFolders>().PersistentDataPath,
        StartTask = routine => StartTask(routine),
        MainThread = MainThreadQueue.For(Host),
    });

    /// <summary>Image cache metadata, loaded on first use.</summary>
    public CacheMeta? cacheMeta
    {
        get => Images.cacheMeta;
        set => Images.cacheMeta = value;
    }

    /// <inheritdoc cref="ImageCache.DownloadOrLoadCachedSprite"/>
    public IEnumerator<Wait> DownloadOrLoadCachedSprite(string url, Action<Sprite?> onComplete) =>
        Images.DownloadOrLoadCachedSprite(url, onComplete);

    /// <inheritdoc cref="ImageCache.LoadAndApplyImage"/>
    public void LoadAndApplyImage(string url, Image targetImage) => Images.LoadAndApplyImage(url, targetImage);

    public void LoadCacheMeta() => Images.LoadCacheMeta();

    public void SaveCacheMeta() => Images.SaveCacheMeta();

    public bool IsCacheValid(string url) => Images.IsCacheValid(url);

    public static Sprite TextureToSprite(Texture texture) => ImageCache.TextureToSprite(texture);

    public static string GetHash(string input) => ImageCache.GetHash(input);
}
