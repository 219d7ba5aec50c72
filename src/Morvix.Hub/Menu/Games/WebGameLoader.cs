using System.Globalization;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;
using Morvix.Hub.UiServices;
using Morvix.Hub.WebView;

namespace Morvix.Hub.Menu.Games;

/// <summary>
/// What the Ludo and math loaders share: ask the server for a match key, download the game files
/// that are missing, make sure the game's local server serves its folder, and open the game page
/// in the web viewer, with the progress on the loading overlay. The subclasses name the endpoint,
/// the settings and the page, and the points where the two games differ.
/// </summary>
public abstract class WebGameLoader : Behaviour
{
    public const string ProgressFormat = "Opening...({0}%)";
    public const string NotStartedMessage = "The game could not be started. Please try again.";
    public const string LocalAddressStart = "http://localhost:";

    private const int ProgressStep = 10;
    private const int ProgressCeiling = 80;

    /// <summary>The game's local port; another one is used when a program already holds it, any free one for 0.</summary>
    public int port;

    /// <summary>The game's folder under the data folder, set on each start.</summary>
    public string localRoot = "";

    public IStaticFileServer? server;
    public bool isServerRunning;
    public string UserToken = "";

    /// <summary>The percentage shown in "Opening...(N%)".</summary>
    public int downloaed;

    protected WebGameLoader(int port) => this.port = port;

    protected static GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No application object.");

    protected static GetGameDetailsData Settings => Game.gameSettings ?? new GetGameDetailsData();

    protected abstract string KeyPath { get; }
    protected abstract string TokenType { get; }
    protected abstract string? FolderName { get; }
    protected abstract string? FileNames { get; }
    protected abstract string? DownloadBase { get; }

    /// <summary>Ludo raises the percentage before each entry, math after each download attempt.</summary>
    protected abstract bool CountsBeforeEntry { get; }

    /// <summary>The page address for the port in use; query values already escaped.</summary>
    protected abstract string GameAddress(int servedPort);

    /// <summary>What happens when the player leaves the game page.</summary>
    protected abstract void OnPageClosed();

    protected virtual void OnKeyReceived() { }

    /// <summary>Before the game's folder is created (the math loader removes its earlier folder here).</summary>
    protected virtual void BeforeFolderCreated() { }

    /// <summary>Once the game's folder exists (the math loader records its name here).</summary>
    protected virtual void AfterFolderCreated() { }

    private static UIManager? UI => GameManager.Instance?.uiManager;

    private string DataFolder => Host.Services.Get<IAppFolders>().PersistentDataPath;

    /// <summary>Starts a match: key, files, server, page.</summary>
    protected void StartGame()
    {
        // Checked before the key is bought: a folder the hub refuses could never be played.
        if (!GameFiles.IsPlainFolderName(FolderName))
        {
            Log.LogError("The game folder name {Name} is not a plain folder name; the game is not opened", FolderName);
            UI?.ShowToast(NotStartedMessage);
            return;
        }
        UI?.ShowGameLoading(true);
        ShowProgress(2);
        StartTask(Game.SendApiRequest<LudoGameKeyData>(
            new OrderedDictionary<string, object?> { ["token_type"] = TokenType },
            StaticStrings.BASE_URL + KeyPath,
            key =>
            {
                UserToken = key?.Key ?? "";
                OnKeyReceived();
                StartTask(SetupAndRunWebGL());
            },
            error =>
            {
                Log.LogError("{Error}", error);
                UI?.ShowGameLoading(false);
                UI?.ShowToast(string.IsNullOrEmpty(error) ? NotStartedMessage : error);
            }));
    }

    public IEnumerator<Wait> SetupAndRunWebGL()
    {
        var files = GameFiles.SplitFileList(FileNames);
        localRoot = Path.Combine(DataFolder, FolderName!);
        BeforeFolderCreated();
        try { Directory.CreateDirectory(localRoot); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogError("The game folder {Folder} cannot be created: {Reason}", localRoot, e.Message);
            Fail();
            yield break;
        }
        AfterFolderCreated();
        yield return Wait.For(DownloadMissingFiles(files, DownloadBase ?? ""));

        ShowProgress(85);
        yield return Wait.For(StartLocalServer());
        if (server == null)
        {
            Fail();
            yield break;
        }
        ShowProgress(95);
        var address = GameAddress(server.Port);
        Log.LogInformation("Loading WebView: {Address}", LoggedAddress.Of(address));
        ShowProgress(98);
        UI?.ShowGameLoading(false);
        StartTask(OpenWebURL(address));
    }

    public IEnumerator<Wait> DownloadMissingFiles(List<string> files, string baseUrl)
    {
        var http = Host.Services.Get<IHttpTransport>();
        foreach (var entry in files)
        {
            if (CountsBeforeEntry)
            {
                Log.LogInformation("Downloading2: {Entry}", entry);
                RaiseProgress();
            }
            if (entry.Length == 0) continue;
            if (GameFiles.LocalPath(localRoot, entry) is not { } localPath)
            {
                Log.LogWarning("The game file entry {Entry} is not a file inside the game folder; it is skipped", entry);
                continue;
            }
            if (!EnsureParentFolder(localPath)) continue;
            if (File.Exists(localPath))
            {
                Log.LogInformation("File already exists: {Path}", localPath);
                continue;
            }

            var remote = GameFiles.RemoteAddress(baseUrl, entry);
            Log.LogInformation("Downloading: {Url}", remote);
            var progress = new DownloadProgress();
            var download = http.SendAsync(new HttpTransportRequest("GET", remote) { BodyProgress = progress.Report });
            while (!download.IsCompleted)
            {
                ShowBarBetweenSteps(progress.Fraction);
                yield return Wait.NextFrame;
            }
            var response = download.GetAwaiter().GetResult();
            if (response.IsSuccess)
            {
                var write = Task.Run(() => GameFiles.WriteInPlace(localPath, response.Body));
                yield return Wait.For(write);
                if (write.IsCompletedSuccessfully) Log.LogInformation("Saved: {Path}", localPath);
                else Log.LogError("The game file {Path} cannot be saved: {Reason}", localPath, write.Exception?.InnerException?.Message);
            }
            else Log.LogError("Download failed: {Url} => {Error}", remote, response.Error);

            if (!CountsBeforeEntry) RaiseProgress();
        }
        Log.LogInformation("Done Downloading files");
    }

    public IEnumerator<Wait> StartLocalServer()
    {
        if (!isServerRunning && Game.GameServers.For(GetType().Name) is { } kept)
        {
            // A server this run already started for the game, from an earlier menu scene.
            server = kept;
            isServerRunning = true;
        }
        if (isServerRunning)
        {
            // The folder may have changed since (a new math version): serve the current one.
            server!.Root = localRoot;
            yield break;
        }
        var start = Game.GameServers.Start(port, localRoot);
        yield return Wait.For(start);
        if (!start.IsCompletedSuccessfully)
        {
            Log.LogError("The local game server cannot be started: {Reason}", start.Exception?.InnerException?.Message);
            yield break;
        }
        server = start.GetAwaiter().GetResult();
        Game.GameServers.Keep(GetType().Name, server);
        isServerRunning = true;
        if (port != 0 && server.Port != port)
            Log.LogWarning("Port {Port} is used by another program; the game is served on port {Actual} instead", port, server.Port);
        yield return Wait.NextFrame;
        Log.LogInformation("✅ Local server running at http://localhost:{Port}/ serving {Folder}", server.Port, localRoot);
    }

    public IEnumerator<Wait> OpenWebURL(string url)
    {
        yield return Wait.NextFrame;
        StartTask(Game.OpenWebPage(url, OnPageClosed));
    }

    /// <summary>Escapes a value for the page's query, so it cannot end the value or add parameters.</summary>
    protected static string QueryValue(string? value) => Uri.EscapeDataString(value ?? "");

    protected static string Format(string format, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, format, values);

    private bool EnsureParentFolder(string localPath)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(localPath)!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogError("The folder of {Path} cannot be created: {Reason}", localPath, e.Message);
            return false;
        }
    }

    private void RaiseProgress()
    {
        if (downloaed < ProgressCeiling) ShowProgress(downloaed + ProgressStep);
    }

    // The text keeps its steps; only the bar follows the bytes, up to where the next step would show.
    private void ShowBarBetweenSteps(float fraction)
    {
        var next = downloaed < ProgressCeiling ? downloaed + ProgressStep : downloaed;
        UI?.loadingDialogue?.ShowProgress(downloaed + (next - downloaed) * fraction);
    }

    private void ShowProgress(int percent)
    {
        downloaed = percent;
        if (UI?.loadingDialogue is not { } view || !view.Exists()) return;
        view.ShowLoadingText(Format(ProgressFormat, percent));
        view.ShowProgress(percent);
    }

    private void Fail()
    {
        UI?.ShowGameLoading(false);
        UI?.ShowToast(NotStartedMessage);
    }
}
