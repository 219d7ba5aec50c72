using BenchmarkDotNet.Attributes;
using Morvix.Desktop.Rendering;
using Morvix.Engine.Rendering;
using Morvix.Hub.App;
using Raylib_cs;

namespace Morvix.Benchmarks;

/// <summary>
/// The cached avatar path: a 256 × 256 JPEG asked of the image cache again (read from the cache file and
/// decoded on its first use, then kept in memory) and, when a display is there, uploaded to the GPU as the
/// window does when it draws.
/// </summary>
[MedianColumn]
public class ImageCacheBenchmark
{
    private const int Size = 256;
    private const string Url = "http://127.0.0.1:5080/avatars/42.png";

    private PictureBenchRig rig = null!;
    private bool window;

    [GlobalSetup]
    public void Setup()
    {
        rig = new PictureBenchRig("morvix-bench-cache-");

        File.WriteAllBytes(Path.Combine(rig.Folders.PersistentDataPath, GameManager.GetHash(Url)), SamplePictures.Jpeg(Size));
        rig.Game.LoadCacheMeta();
        rig.Game.cacheMeta!.urlToTimestamp![Url] = rig.Host.Clock.GetUtcNow().ToUnixTimeSeconds();

        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "Morvix benchmark");
            window = Raylib.IsWindowReady();
        }
        Console.WriteLine(window ? "// GPU upload included" : "// no display: GPU upload not included");
    }

    [Benchmark]
    public Sprite CachedAvatar()
    {
        Sprite? sprite = null;
        rig.Game.StartTask(rig.Game.DownloadOrLoadCachedSprite(Url, s => sprite = s));
        if (sprite == null) throw new InvalidOperationException("The cached path did not complete inside the start call.");
        if (window)
        {
            using var gpu = new TextureCache();
            gpu.Get(sprite.Texture);
        }
        // Clears the finished task from the object's work.
        rig.Host.Engine.Step();
        return sprite;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (window) Raylib.CloseWindow();
        rig.Dispose();
    }
}
