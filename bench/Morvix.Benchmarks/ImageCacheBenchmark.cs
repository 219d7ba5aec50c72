using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Desktop.Imaging;
using Morvix.Desktop.Platform;
using Morvix.Desktop.Rendering;
using Morvix.Desktop.Storage;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;
using Morvix.Hub.App;
using Morvix.Testing;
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

    private string folder = "";
    private HeadlessHost host = null!;
    private FileSettingsStore store = null!;
    private GameManager game = null!;
    private readonly HttpClientTransport http = new();
    private bool window;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("morvix-bench-cache-").FullName;
        host = new HeadlessHost();
        var engine = host.Engine;
        var folders = new DesktopFolders(Path.Combine(folder, "data"), Path.Combine(folder, "cache"), folder);
        store = new FileSettingsStore(Path.Combine(folder, "settings.json"), host.Clock, NullLogger.Instance);
        engine.Services.Add<IAppFolders>(folders);
        engine.Services.Add<ISettingsStore>(store);
        engine.Services.Add<IProtectedStorage>(new FileProtectedStorage(Path.Combine(folder, "credentials.json"), NullLogger.Instance));
        engine.Services.Add<IImageDecoder>(new StbImageDecoder(NullLogger.Instance));
        // The application object builds its server client on creation; nothing is sent here.
        engine.Services.Add<IHttpTransport>(http);
        game = engine.CreateObject("GameManager").AddBehaviour<GameManager>();
        host.StepFrames();

        File.WriteAllBytes(Path.Combine(folders.PersistentDataPath, GameManager.GetHash(Url)), SamplePictures.Jpeg(Size));
        game.LoadCacheMeta();
        game.cacheMeta!.urlToTimestamp![Url] = host.Clock.GetUtcNow().ToUnixTimeSeconds();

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
        game.StartTask(game.DownloadOrLoadCachedSprite(Url, s => sprite = s));
        if (sprite == null) throw new InvalidOperationException("The cached path did not complete inside the start call.");
        if (window)
        {
            using var gpu = new TextureCache();
            gpu.Get(sprite.Texture);
        }
        // Clears the finished task from the object's work.
        host.Engine.Step();
        return sprite;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (window) Raylib.CloseWindow();
        store.Dispose();
        http.Dispose();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
