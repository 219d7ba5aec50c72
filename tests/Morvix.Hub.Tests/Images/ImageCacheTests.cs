/*
 * Drives the picture cache through the game manager, from the address to the delivered sprite, the
 * file in the data folder and the metadata in the settings store. Setup starts the picture server,
 * points the data folder into the test hub's folder, runs the host to the login scene and adds a
 * caller on which the loads run. Start begins a load and returns at once, while Load also steps
 * the host until the callback has come. Several tests alter the file, the clock or the metadata
 * between two loads and read the server's request count to see whether the second one downloaded.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Platform;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;
using Morvix.Hub.App;

namespace Morvix.Hub.Tests.Images;

/// <summary>The picture cache against a real HTTP server on loopback, with real files and the real settings file.</summary>
public sealed class ImageCacheTests : IAsyncLifetime
{
    private readonly TestHub hub = new();
    private PictureServer server = null!;
    private TestHub.Caller caller = null!;

    // The served coin picture; an undecodable one would give the 16-pixel placeholder.
    private const int PictureWidth = 128;

    private string DataFolder => Path.Combine(hub.Folder, "data");

    public async Task InitializeAsync()
    {
        server = await PictureServer.StartAsync();
        // Registered before the host is run to the login scene, so the cache writes below the test
        // hub's own folder, where DataFolder lets the tests inspect and damage its files.
        hub.Host.Engine.Services.Add<IAppFolders>(new DesktopFolders(DataFolder, Path.Combine(hub.Folder, "cache"), ""));
        // Past the splash, whose objects the login scene replaces.
        Assert.True(hub.Host.RunUntil(() => hub.SceneName == GameManager.LoginSceneName));
        caller = hub.AddCaller();
    }

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// One object is shared by the callback and the test. Done is kept apart from Sprite because a
    /// failed load also calls back, with a null sprite.
    /// </summary>
    private sealed class Delivery
    {
        public bool Done;
        public Sprite? Sprite;
    }

    /// <summary>Starts a load on the caller; the delivery says whether it completed inside the start call.</summary>
    private Delivery Start(string url)
    {
        var delivery = new Delivery();
        caller.StartTask(hub.GameManager.DownloadOrLoadCachedSprite(url, s =>
        {
            delivery.Sprite = s;
            delivery.Done = true;
        }));
        return delivery;
    }

    private async Task<Delivery> Load(string url)
    {
        var delivery = Start(url);
        Assert.True(await hub.Host.RunUntilAsync(() => delivery.Done));
        return delivery;
    }

    [Fact]
    public async Task A_picture_is_downloaded_once_stored_under_its_hash_and_then_served_inside_the_start_call()
    {
        var url = server.BaseUrl + "avatars/7.png";

        var first = await Load(url);
        var second = Start(url);

        Assert.Equal(1, server.Hits("avatars/7.png"));
        Assert.True(second.Done);
        Assert.Equal(PictureWidth, first.Sprite!.Texture.Width);
        // Compared by pixels, so the check holds whether the second load hands out the same sprite
        // object or a new one.
        Assert.Equal(first.Sprite.Texture.Pixels, second.Sprite!.Texture.Pixels);
        Assert.Equal(server.Picture, File.ReadAllBytes(Path.Combine(DataFolder, GameManager.GetHash(url))));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.partial"));

        var stored = hub.Store.Get(GameManager.CacheMetaKey);
        // The clock is read after both loads, so the match needs the entry to be stamped within
        // the same second of the host's clock.
        var expected = hub.Host.Clock.GetUtcNow().ToUnixTimeSeconds();
        Assert.Equal("{\"urlToTimestamp\":{\"" + url + "\":" + expected + "}}", stored);
    }

    [Theory]
    [InlineData(604800, 1)]
    [InlineData(604801, 2)]
    public async Task An_entry_lives_604800_seconds(int ageSeconds, int downloads)
    {
        var url = server.BaseUrl + "age.png";
        await Load(url);
        hub.Host.Clock.Advance(TimeSpan.FromSeconds(ageSeconds));

        var again = Start(url);
        // Must be read before the host runs on, since afterwards Done is true for a cached answer
        // and a download alike.
        var servedFromCache = again.Done;
        Assert.True(await hub.Host.RunUntilAsync(() => again.Done));

        Assert.Equal(downloads, server.Hits("age.png"));
        Assert.Equal(downloads == 1, servedFromCache);
    }

    [Fact]
    public async Task After_the_settings_store_is_cleared_a_picture_whose_file_exists_is_downloaded_again()
    {
        var url = server.BaseUrl + "cleared.png";
        await Load(url);
        hub.GameManager.Settings.DeleteAll();
        // Clearing the store leaves the metadata already held in memory. Setting it to null as
        // well makes the next load look in the emptied store, where it finds no entry, so the file
        // alone does not count as a valid picture.
        hub.GameManager.cacheMeta = null;

        var again = Start(url);

        Assert.False(again.Done);
        Assert.True(await hub.Host.RunUntilAsync(() => again.Done));
        Assert.Equal(2, server.Hits("cleared.png"));
    }

    [Fact]
    public async Task Addresses_that_differ_only_in_case_are_separate_files_and_downloads()
    {
        await Load(server.BaseUrl + "Pic.png");
        await Load(server.BaseUrl + "pic.png");

        Assert.Equal(1, server.Hits("Pic.png"));
        Assert.Equal(1, server.Hits("pic.png"));
        Assert.NotEqual(GameManager.GetHash(server.BaseUrl + "Pic.png"), GameManager.GetHash(server.BaseUrl + "pic.png"));
        // Cache files are named by a SHA-256 hash in hexadecimal, 32 bytes as 64 characters, so
        // the length picks them out from whatever else the folder holds.
        Assert.Equal(2, Directory.GetFiles(DataFolder).Count(f => Path.GetFileName(f).Length == 64));
    }

    [Fact]
    public async Task A_failed_download_delivers_nothing_logs_the_address_and_stores_nothing()
    {
        var url = server.BaseUrl + "missing.png";

        var failed = await Load(url);

        Assert.Null(failed.Sprite);
        Assert.Contains(hub.Host.Logs.Messages(LogLevel.Error),
            m => m == "Image download failed: " + TransportErrorText.ForStatus(404) + " | " + url);
        Assert.False(File.Exists(Path.Combine(DataFolder, GameManager.GetHash(url))));
        Assert.False(hub.GameManager.IsCacheValid(url));
    }

    [Fact]
    public async Task A_damaged_cache_file_is_downloaded_again_after_a_warning()
    {
        var url = server.BaseUrl + "damaged.png";
        await Load(url);
        // The metadata entry stays valid, so the cache does try this file. Three bytes cannot be
        // decoded as a picture, which leads to the warning, a second request and a file written
        // anew.
        File.WriteAllBytes(Path.Combine(DataFolder, GameManager.GetHash(url)), [1, 2, 3]);

        var again = await Load(url);

        Assert.Equal(2, server.Hits("damaged.png"));
        Assert.Contains(hub.Host.Logs.Messages(LogLevel.Warning), m => m.StartsWith("Cache read failed, redownloading: ", StringComparison.Ordinal));
        Assert.Equal(PictureWidth, again.Sprite!.Texture.Width);
        Assert.Equal(server.Picture, File.ReadAllBytes(Path.Combine(DataFolder, GameManager.GetHash(url))));
    }

    [Fact]
    public async Task Stored_metadata_that_does_not_decode_counts_as_none()
    {
        var url = server.BaseUrl + "meta.png";
        await Load(url);
        // The picture file is still intact, so only the unreadable metadata can cause the second
        // download.
        hub.Store.Set(GameManager.CacheMetaKey, "{not json");
        hub.GameManager.cacheMeta = null;

        await Load(url);

        Assert.Equal(2, server.Hits("meta.png"));
    }

    [Fact]
    public async Task LoadAndApplyImage_puts_the_picture_into_the_image_or_warns()
    {
        var image = caller.Object.AddBehaviour<Image>();
        hub.GameManager.LoadAndApplyImage(server.BaseUrl + "apply.png", image);
        Assert.True(await hub.Host.RunUntilAsync(() => image.Sprite != null));

        // The image still holds the sprite from the first half, so waiting for a sprite would end
        // at once; the warning with this address is what shows the failure.
        var missing = server.BaseUrl + "missing-apply.png";
        hub.GameManager.LoadAndApplyImage(missing, image);
        Assert.True(await hub.Host.RunUntilAsync(() =>
            hub.Host.Logs.Contains(LogLevel.Warning, "Image load failed: " + missing)));
    }

    /// <summary>
    /// These pairs pin the file naming: a change in letter case or text encoding would leave
    /// pictures already stored under names no longer looked up.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    public void GetHash_is_lower_case_hexadecimal_SHA_256_of_UTF_8(string input, string hash) =>
        Assert.Equal(hash, GameManager.GetHash(input));
}
