/*
 * Exercises the image cache without the application object, through a client rig that supplies the
 * host, clock, settings and folders, and a loopback server that counts requests. A load is started
 * as a task on the rig's owner, and its callback fills variables the test reads later. The request
 * count then tells a download from a cached answer, and sprite identity tells a picture kept in
 * memory from one decoded again from its file. The budget tests build rigs of their own to set a
 * small memory limit.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Storage;
using Morvix.Engine.Platform;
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

    private (Func<bool> Done, Func<Sprite?> Sprite) Start(string url) => Start(rig, url);

    private static (Func<bool> Done, Func<Sprite?> Sprite) Start(ClientRig on, string url)
    {
        var done = false;
        Sprite? sprite = null;
        // The callback writes captured variables, and the returned functions read them at call
        // time. Done can thus be asked right after this call, which shows whether the load
        // finished without waiting, or later, after frames have run.
        on.Owner.StartTask(on.Images.DownloadOrLoadCachedSprite(url, s => (sprite, done) = (s, true)));
        return (() => done, () => sprite);
    }

    private static async Task<Sprite> Load(ClientRig on, string url)
    {
        var load = Start(on, url);
        await on.Until(load.Done);
        // A failed load delivers null, and the operator here only quiets the compiler, so this
        // helper is for addresses the server answers with the picture.
        return load.Sprite()!;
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

    /// <summary>
    /// The age limit is inclusive: at 604800 seconds, seven days, the entry is still used and the
    /// count stays at 1; one second more and the second load downloads again.
    /// </summary>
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

    [Fact]
    public async Task A_list_of_new_avatars_reaches_the_settings_file_from_the_writer()
    {
        var urls = Enumerable.Range(0, 12).Select(i => server.BaseUrl + "list/" + i + ".png").ToArray();

        var loads = urls.Select(Start).ToArray();
        await rig.Until(() => loads.All(l => l.Done()));
        var file = Path.Combine(rig.Folder, "settings.json");
        // The sprites arrive before the settings are sure to be on disk, so the file itself is
        // polled until the saved metadata names all twelve addresses. The existence check comes
        // first because the file may not have been written yet.
        await rig.Until(() => File.Exists(file) && StringMapFile.Read(file).GetValueOrDefault(ImageCache.CacheMetaKey) is { } saved
            && urls.All(saved.Contains));

        Assert.All(loads, l => Assert.NotNull(l.Sprite()));
        Assert.All(urls, u => Assert.True(File.Exists(Path.Combine(rig.DataFolder, ImageCache.GetHash(u)))));
        // How many pictures share a batch depends on when the downloads end, so any count from one
        // batch for all to one batch each is accepted.
        Assert.InRange(rig.Images.Writer.BatchesCommitted, 1, urls.Length);
    }

    [Fact]
    public async Task Pictures_within_the_budget_are_decoded_once_and_the_least_recently_used_make_room()
    {
        var probe = new Texture(2, 2);
        Assert.True(probe.LoadImage(rig.Host.Engine.Services.Get<IImageDecoder>(), server.Picture));
        var pictureBytes = (long)probe.Width * probe.Height * 4;
        // Four bytes per pixel is what a decoded picture is counted as, so this budget has room
        // for exactly two of them and the third must push one out.
        using var small = new ClientRig(server.BaseUrl, imageMemoryBudget: 2 * pictureBytes);
        string Url(string name) => server.BaseUrl + "budget/" + name + ".png";

        var a = await Load(small, Url("a"));
        var b = await Load(small, Url("b"));
        // This hit makes "a" more recent than "b". Without it "a" would be the oldest when "c"
        // arrives, and the checks below would find the wrong picture gone.
        var aAgain = Start(small, Url("a"));
        var c = await Load(small, Url("c"));
        var aAfterC = Start(small, Url("a"));
        var bAfterC = Start(small, Url("b"));

        // Served from memory: the very picture delivered before, inside the start call.
        Assert.Same(a, aAgain.Sprite());
        Assert.Same(a, aAfterC.Sprite());
        // "b" was the least recently used when "c" came: read from its file again, still inside the start call.
        Assert.True(bAfterC.Done());
        Assert.NotSame(b, bAfterC.Sprite());
        Assert.Equal(b.Texture.Pixels, bAfterC.Sprite()!.Texture.Pixels);
        Assert.NotNull(c);
        Assert.Equal([1, 1, 1], new[] { "a", "b", "c" }.Select(n => server.Hits("budget/" + n + ".png")));
        // Reading "b" back needed room as well, so three pictures were loaded but two are held.
        Assert.Equal(2, small.Images.Pictures.Count);
        Assert.InRange(small.Images.Pictures.BytesHeld, 0, small.Images.Pictures.BudgetBytes);
    }

    [Fact]
    public async Task A_picture_bigger_than_the_whole_budget_is_delivered_but_not_kept()
    {
        // The picture is 128 pixels wide, so one row takes 128 * 4 = 512 bytes and 1024 bytes
        // cover just two rows.
        using var tiny = new ClientRig(server.BaseUrl, imageMemoryBudget: 1024);
        var url = server.BaseUrl + "big.png";

        var first = await Load(tiny, url);
        var second = Start(tiny, url);

        Assert.True(second.Done());
        Assert.NotSame(first, second.Sprite());
        Assert.Equal(0, tiny.Images.Pictures.Count);
        Assert.Equal(1, server.Hits("big.png"));
    }
}
