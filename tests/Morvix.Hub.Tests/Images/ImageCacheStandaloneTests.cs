using Microsoft.Extensions.Logging;
using Morvix.Engine.Rendering;
using Morvix.Hub.Images;
using Morvix.Hub.Tests.Api;

namespace Morvix.Hub.Tests.Images;

/// <summary>
/// The image cache on its own: its folder, settings, clock and decoder come from its context, so it
/// runs beside the tests of the application object.
/// </summary>
[Collection(nameof(ImageCacheStandaloneTests))]
public sealed class ImageCacheStandaloneTests : IAsyncLifetime
{
    private PictureServer server = null!;
    private ClientRig rig = null!;

    public async Task InitializeAsync()
    {
        server = await PictureServer.StartAsync();
        rig = new ClientRig(server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        rig.Dispose();
        await server.DisposeAsync();
    }

    private (Func<bool> Done, Func<Sprite?> Sprite) Start(string url)
    {
        var done = false;
        Sprite? sprite = null;
        rig.Owner.StartTask(rig.Images.DownloadOrLoadCachedSprite(url, s => (sprite, done) = (s, true)));
        return (() => done, () => sprite);
    }

    [Fact]
    public async Task A_picture_is_stored_in_the_context_folder_stamped_with_the_context_clock_and_then_served_from_there()
    {
        var url = server.BaseUrl + "p/1.png";

        var first = Start(url);
        await rig.Until(first.Done);
        var second = Start(url);

        Assert.True(second.Done());
        Assert.Equal(1, server.Hits("p/1.png"));
        Assert.Equal(128, second.Sprite()!.Texture.Width);
        Assert.Equal(server.Picture, File.ReadAllBytes(Path.Combine(rig.DataFolder, ImageCache.GetHash(url))));
        var stamp = rig.Host.Clock.GetUtcNow().ToUnixTimeSeconds();
        Assert.Equal("{\"urlToTimestamp\":{\"" + url + "\":" + stamp + "}}", rig.Settings.GetString(ImageCache.CacheMetaKey));
    }

    [Theory]
    [InlineData(604800, 1)]
    [InlineData(604801, 2)]
    public async Task An_entry_ages_on_the_context_clock(int ageSeconds, int downloads)
    {
        var url = server.BaseUrl + "aging.png";
        await rig.Until(Start(url).Done);
        rig.Host.Clock.Advance(TimeSpan.FromSeconds(ageSeconds));

        await rig.Until(Start(url).Done);

        Assert.Equal(downloads, server.Hits("aging.png"));
    }

    [Fact]
    public async Task A_failed_download_delivers_null_and_leaves_no_file_or_entry()
    {
        var url = server.BaseUrl + "missing-one.png";

        var load = Start(url);
        await rig.Until(load.Done);

        Assert.Null(load.Sprite());
        Assert.Contains(rig.Host.Logs.Messages(LogLevel.Error),
            m => m.StartsWith("Image download failed: ", StringComparison.Ordinal) && m.EndsWith(" | " + url, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(rig.DataFolder, ImageCache.GetHash(url))));
        Assert.False(rig.Images.IsCacheValid(url));
    }
}
