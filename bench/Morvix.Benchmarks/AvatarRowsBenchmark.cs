using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Images;

namespace Morvix.Benchmarks;

/// <summary>
/// One frame that builds a list of 100 rows, each with a cached 256 × 256 JPEG avatar and a label:
/// the rows are made, every avatar is asked of the image cache (all cached, so each arrives inside its
/// start call), then layout and the draw list run. <see cref="FirstTime"/> uses a cache that keeps no
/// decoded pictures, so every avatar is read and decoded from its file, as on its first use in a run;
/// <see cref="Again"/> is the list opened again, the pictures held in memory.
/// </summary>
[MedianColumn]
public class AvatarRowsBenchmark
{
    private const int Rows = 100;

    private PictureBenchRig rig = null!;
    private ImageCache remembering = null!;
    private ImageCache forgetting = null!;
    private SceneObject list = null!;
    private readonly DrawList drawn = new();
    private string[] urls = [];

    [GlobalSetup]
    public void Setup()
    {
        rig = new PictureBenchRig("morvix-bench-rows-");
        var (host, game, folders, engine) = (rig.Host, rig.Game, rig.Folders, rig.Host.Engine);

        remembering = game.Images;
        forgetting = new ImageCache(new ImageCacheContext
        {
            Api = game.Api,
            Settings = game.Settings,
            Log = NullLogger.Instance,
            Clock = host.Clock,
            Decoder = engine.Services.Get<IImageDecoder>(),
            Folder = () => folders.PersistentDataPath,
            StartTask = routine => game.StartTask(routine),
            MainThread = MainThreadQueue.For(engine),
            MemoryBudgetBytes = 0,
        });
        urls = Enumerable.Range(0, Rows).Select(i => $"http://127.0.0.1:5080/avatars/{i}.jpg").ToArray();
        remembering.LoadCacheMeta();
        forgetting.LoadCacheMeta();
        var stamp = host.Clock.GetUtcNow().ToUnixTimeSeconds();
        for (var i = 0; i < Rows; i++)
        {
            File.WriteAllBytes(Path.Combine(folders.PersistentDataPath, ImageCache.GetHash(urls[i])), SamplePictures.Jpeg(256, i));
            remembering.cacheMeta!.urlToTimestamp![urls[i]] = stamp;
            forgetting.cacheMeta!.urlToTimestamp![urls[i]] = stamp;
        }

        var canvas = Canvas.Create(engine.CurrentScene).Object;
        UIBuild.ScrollList(canvas, "List", 450, 800, out list, 4).Rect.StretchOverParent();
        rig.Host.Engine.UI.Update();
        BuildRows(remembering);
    }

    [Benchmark(Baseline = true)]
    public int FirstTime() => BuildRows(forgetting);

    [Benchmark]
    public int Again() => BuildRows(remembering);

    private int BuildRows(ImageCache cache)
    {
        foreach (var row in list.Children.ToArray()) row.Destroy();
        var missing = 0;
        for (var i = 0; i < Rows; i++)
        {
            var row = UIBuild.Panel(list, "Row" + i, Color.White, 0, 64);
            var avatar = UIBuild.Panel(row.Object, "Avatar", Color.White, 56, 56);
            avatar.Rect.Place(new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(4, 0), new System.Numerics.Vector2(56, 56));
            UIBuild.Label(row.Object, "Name", "Player " + i, 18).Rect.StretchOverParent(64);
            rig.Game.StartTask(cache.DownloadOrLoadCachedSprite(urls[i], s => avatar.Sprite = s));
            if (avatar.Sprite == null) missing++;
        }
        if (missing > 0) throw new InvalidOperationException($"{missing} avatars did not arrive inside the start call.");
        rig.Host.Engine.Step();
        rig.Host.Engine.UI.Update();
        rig.Host.Engine.UI.BuildDrawList(drawn);
        return drawn.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rig.Dispose();
    }
}
