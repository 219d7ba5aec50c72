using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Json;
using Morvix.Hub.App;

namespace Morvix.Hub.Images;

/// <summary>
/// Pictures by address: downloaded once, kept as files in the persistent data folder for seven days.
/// Files and the metadata are written by a worker (<see cref="CacheFileWriter"/>); decoded pictures are
/// kept in memory within a budget (<see cref="DecodedPictures"/>), so a cached one costs a file status call.
/// </summary>
public sealed class ImageCache
{
    /// <summary>Settings-store key of the metadata.</summary>
    public const string CacheMetaKey = "ImageCacheMetaMorvix";

    /// <summary>An entry is valid while its age in seconds is below this.</summary>
    public const long CacheLifetimeSeconds = 604801;

    /// <summary>The metadata, loaded on first use.</summary>
    public CacheMeta? cacheMeta;

    private readonly ImageCacheContext context;

    public ImageCache(ImageCacheContext context)
    {
        this.context = context;
        Pictures = new DecodedPictures(context.MemoryBudgetBytes);
        Writer = new CacheFileWriter(context.MainThread, context.Log, PutMetaInStore, () => Settings.Save());
    }

    /// <summary>The decoded pictures held in memory.</summary>
    public DecodedPictures Pictures { get; }

    public CacheFileWriter Writer { get; }

    private ILogger Log => context.Log;
    private HubSettings Settings => context.Settings;

    /// <summary>
    /// A picture for <paramref name="url"/>, as a task for the caller to start on its own object. A valid
    /// cached file is delivered before the start call returns; otherwise the picture is downloaded and stored.
    /// <paramref name="onComplete"/> gets null when the download failed.
    /// </summary>
    public IEnumerator<Wait> DownloadOrLoadCachedSprite(string url, Action<Sprite?> onComplete)
    {
        if (cacheMeta == null) LoadCacheMeta();
        var path = CacheFilePath(url);
        if (IsCacheValid(url) && CacheFileStamp.Of(path) is { } file)
        {
            if ((Pictures.Find(url, file) ?? TryReadCached(url, path, file)) is { } cached)
            {
                onComplete(cached);
                yield break;
            }
        }

        HttpTransportResponse? response = null;
        yield return Wait.For(context.Api.Send(new HttpTransportRequest("GET", url), r => response = r));
        if (!response!.IsSuccess)
        {
            Log.LogError("Image download failed: {Error} | {Url}", response.Error, url);
            onComplete(null);
            yield break;
        }
        var fetched = context.Clock.GetUtcNow().ToUnixTimeSeconds();
        var picture = Decode(response.Body, out var decoded);
        var written = false;
        // Recorded even when the caller is gone by then: the file is there, so is its entry.
        Writer.Write(path, response.Body, stored =>
        {
            written = true;
            if (stored is not { } file) return;
            if (cacheMeta?.urlToTimestamp is { } entries) entries[url] = fetched;
            if (decoded) Pictures.Keep(url, picture, file);
        });
        yield return Wait.Until(() => written);
        onComplete(picture);
    }

    /// <summary>Loads the picture of <paramref name="url"/> on the owning object and shows it in <paramref name="targetImage"/>.</summary>
    public void LoadAndApplyImage(string url, Image targetImage) =>
        context.StartTask(DownloadOrLoadCachedSprite(url, sprite =>
        {
            if (sprite != null) targetImage.Sprite = sprite;
            else Log.LogWarning("Image load failed: {Url}", url);
        }));

    /// <summary>Reads the metadata from the settings store; text that does not decode counts as none.</summary>
    public void LoadCacheMeta()
    {
        CacheMeta? loaded = null;
        if (Settings.HasKey(CacheMetaKey))
        {
            try { loaded = HubJson.Deserialize<CacheMeta>(Settings.GetString(CacheMetaKey)); }
            catch (JsonException) { }
        }
        cacheMeta = loaded ?? new CacheMeta();
        cacheMeta.urlToTimestamp ??= [];
    }

    /// <summary>Puts the metadata into the settings store and saves the store at once.</summary>
    public void SaveCacheMeta()
    {
        PutMetaInStore();
        Settings.Save();
    }

    // Once per written batch; the worker saves the store after it.
    private void PutMetaInStore() =>
        Settings.SetString(CacheMetaKey, HubJson.Serialize(cacheMeta ?? new CacheMeta { urlToTimestamp = [] }));

    /// <summary>True while the entry of <paramref name="url"/> is younger than the lifetime; a time in the future counts as valid.</summary>
    public bool IsCacheValid(string url) =>
        cacheMeta?.urlToTimestamp != null && cacheMeta.urlToTimestamp.TryGetValue(url, out var stored) &&
        context.Clock.GetUtcNow().ToUnixTimeSeconds() - stored < CacheLifetimeSeconds;

    /// <summary>A sprite over the whole texture (drawn centred on its rectangle).</summary>
    public static Sprite TextureToSprite(Texture texture) => Sprite.Whole(texture);

    /// <summary>SHA-256 of the UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string GetHash(string input) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(input)));

    private string CacheFilePath(string url) =>
        Path.Combine(context.Folder(), GetHash(url));

    private Sprite? TryReadCached(string url, string path, CacheFileStamp file)
    {
        try
        {
            var sprite = Decode(File.ReadAllBytes(path), out var decoded);
            if (decoded)
            {
                Pictures.Keep(url, sprite, file);
                return sprite;
            }
            Log.LogWarning("Cache read failed, redownloading: {Reason}", "the file is not a picture");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogWarning("Cache read failed, redownloading: {Reason}", e.Message);
        }
        return null;
    }

    private Sprite Decode(byte[] bytes, out bool decoded)
    {
        var texture = new Texture(2, 2);
        decoded = texture.LoadImage(context.Decoder, bytes);
        return TextureToSprite(texture);
    }
}
