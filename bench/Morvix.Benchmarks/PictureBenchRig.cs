using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Desktop.Imaging;
using Morvix.Desktop.Platform;
using Morvix.Desktop.Storage;
using Morvix.Engine.Platform;
using Morvix.Hub.App;
using Morvix.Testing;

namespace Morvix.Benchmarks;

/// <summary>
/// A headless application object on the desktop's real storage and decoder in a temporary folder,
/// for the picture benchmarks. Nothing is sent: the transport is there because the server client
/// is built with the application object.
/// </summary>
internal sealed class PictureBenchRig : IDisposable
{
    private readonly string folder;
    private readonly FileSettingsStore store;
    private readonly HttpClientTransport http = new();

    public PictureBenchRig(string folderPrefix)
    {
        folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Host = new HeadlessHost();
        var engine = Host.Engine;
        Folders = new DesktopFolders(Path.Combine(folder, "data"), Path.Combine(folder, "cache"), folder);
        store = new FileSettingsStore(Path.Combine(folder, "settings.json"), Host.Clock, NullLogger.Instance);
        engine.Services.Add<IAppFolders>(Folders);
        engine.Services.Add<ISettingsStore>(store);
        engine.Services.Add<IProtectedStorage>(new FileProtectedStorage(Path.Combine(folder, "credentials.json"), NullLogger.Instance));
        engine.Services.Add<IImageDecoder>(new StbImageDecoder(NullLogger.Instance));
        engine.Services.Add<IHttpTransport>(http);
        Game = engine.CreateObject("GameManager").AddBehaviour<GameManager>();
        Host.StepFrames();
    }

    public HeadlessHost Host { get; }

    public IAppFolders Folders { get; }

    public GameManager Game { get; }

    public void Dispose()
    {
        store.Dispose();
        http.Dispose();
        Host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
