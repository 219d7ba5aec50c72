/*
 * Builds a working page viewer around a headless engine and records what it does: log lines in the
 * host, addresses sent to the system browser, and dialogs shown. Open starts the viewer's task on
 * a behaviour, and Until and UntilLogged then run the engine until a condition holds, since the
 * viewer makes progress in frames. Viewer and rig share the current view through the GetCurrent
 * and SetCurrent callbacks. Reset lets several tests use one rig in turn.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Platform;
using Morvix.Desktop.WebView;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Hub.WebView;
using Morvix.Testing;

namespace Morvix.Desktop.Tests.WebView;

/// <summary>A headless engine with the desktop web view and the hub's page viewer, as the application object wires them.</summary>
public sealed class ViewerRig : IDisposable
{
    private readonly Behaviour caller;
    private readonly HttpClientTransport http = new();

    public ViewerRig(Func<string, ChromiumWebViewOptions>? options = null, string? assetsUrl = null)
    {
        Folder = Directory.CreateTempSubdirectory("morvix-webview-").FullName;
        // Both folders exist before the options callback runs, because a test may write its
        // browser script into the cache from there.
        Directory.CreateDirectory(CacheFolder);
        Directory.CreateDirectory(AssetsFolder);
        var cache = CacheFolder;
        var factory = Factory = WebViewPlatform.Register(Host.Engine,
            options?.Invoke(cache) ?? new ChromiumWebViewOptions { CacheFolder = cache, Headless = true });
        Viewer = new WebPageViewer(Host.Engine, new WebViewerContext
        {
            Factory = factory,
            Browser = Browser,
            AllowedHost = "server.example",
            CacheFolder = CacheFolder,
            AssetsFolder = assetsUrl ?? AssetsFolder,
            GetCurrent = () => Current,
            SetCurrent = view => Current = view,
            ShowError = Dialogs.Add,
            Log = Host.Engine.LoggerFactory.CreateLogger("GameManager"),
            Http = http,
        });
        // The opening task belongs to this object, which outlives scene changes, so a test can
        // load another scene and still open pages afterwards.
        var owner = Host.Engine.CreateObject("Caller");
        Host.Engine.KeepAcrossScenes(owner);
        caller = owner.AddBehaviour(new Caller());
    }

    public HeadlessHost Host { get; } = new();
    public WebPageViewer Viewer { get; }
    public IWebViewFactory Factory { get; }
    public WebPageView? Current { get; private set; }
    public RecordingSystemBrowser Browser { get; } = new();
    public List<string> Dialogs { get; } = [];
    public string Folder { get; }
    public string CacheFolder => Path.Combine(Folder, "cache");
    public string AssetsFolder => Path.Combine(Folder, "assets");

    public void Open(string url, Action? onClose = null) => caller.StartTask(Viewer.OpenWebPage(url, onClose));

    public Task<bool> Until(Func<bool> condition, double seconds = 30) => Host.RunUntilAsync(condition, seconds);

    public Task<bool> UntilLogged(string message, double seconds = 30) => Until(() => Logged(message), seconds);

    public bool Logged(string message) => Host.Logs.Contains(LogLevel.Information, message);

    /// <summary>Back to no page and an empty record, keeping the browser warm.</summary>
    public void Reset()
    {
        // Closing comes first and two frames follow, so whatever the closing logs or shows is
        // swept away by the clearing below and isn't taken for the next test's output.
        Viewer.CloseViewer();
        Host.StepFrames(2);
        Host.Logs.Clear();
        Browser.Opened.Clear();
        Dialogs.Clear();
    }

    public void Dispose()
    {
        // The engine quits before the folder is deleted, as the browser keeps its files in there.
        Host.Engine.Quit();
        http.Dispose();
        Host.Dispose();
        // A file still in use must not fail a test that has already passed, so the folder may stay
        // behind in the temporary directory.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    private sealed class Caller : Behaviour;
}
