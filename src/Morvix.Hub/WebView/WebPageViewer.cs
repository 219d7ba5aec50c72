using Microsoft.Extensions.Logging;
using Morvix.Engine;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;

namespace Morvix.Hub.WebView;

/// <summary>
/// Shows one web page over the whole hub window and closes it when the page says goodbye
/// ("thankyou-quit"), leaves the allowed pages, or the player closes its window.
/// </summary>
public sealed class WebPageViewer(EngineHost host, WebViewerContext context)
{
    public const string FarewellMarker = "thankyou-quit";
    public const string NoBrowserMessage = "No web browser could be started on this computer, so the page cannot be shown.";
    public const string UnreachablePageMessage = "This page cannot be shown: the Morvix server cannot be reached. Check your connection and try again.";

    // A navigation replaced by another one (a redirect, a newer page) ends with this; it is no failure.
    private const string Superseded = "net::ERR_ABORTED";

    private static readonly string[] PackageExtensions = [".jpg", ".js", ".html"];

    private static readonly WebViewOptions Options = new()
    {
        Transparent = false,
        ZoomAllowed = true,
        UserAgent = null,
        CornerRadius = 0,
        DarkModeFollowsSystem = true,
    };

    private static readonly string UserAgentScript = $"window.{IWebView.PageFunction}('ua=' + navigator.userAgent)";

    private ILogger Log => context.Log;

    /// <summary>
    /// Opens <paramref name="Url"/> (an http(s) address, or the name of an HTML page of the app package).
    /// Start the returned task on an object of the caller's own.
    /// </summary>
    public IEnumerator<Wait> OpenWebPage(string Url, Action? onClose = null)
    {
        // A page opened over another replaces it; the earlier page's close action is for the player's
        // return from it, which does not happen here.
        CloseViewer();

        var view = context.Factory.Create();
        var page = host.CreateObject("WebView").AddBehaviour(new WebPageView(view));
        page.Removed += () => { if (ReferenceEquals(context.GetCurrent(), page)) context.SetCurrent(null); };
        context.SetCurrent(page);

        view.MessageFromPage += text => Log.LogInformation("CallFromJS[{Text}]", text);
        view.Error += text => OnLoadError(text, onClose);
        view.HttpError += text => Log.LogInformation("CallOnHttpError[{Text}]", LoggedAddress.Of(text));
        view.PageLoaded += url => OnPageLoaded(view, url, onClose);
        view.PageStarted += url => OnPageStarted(url, onClose);
        view.Hooked += text => Log.LogInformation("CallOnHooked[{Text}]", text);
        view.Cookies += text => Log.LogInformation("CallOnCookies[{Text}]", text);
        view.Closed += () => Leave(onClose);
        view.Initialize(Options);

        yield return Wait.Until(() => view.IsInitialized || view.FailureReason != null || !page.Exists());
        if (!page.Exists()) yield break;
        if (!view.IsInitialized)
        {
            Log.LogWarning("The web view could not be started: {Reason}", view.FailureReason);
            context.ShowError(NoBrowserMessage);
            Leave(onClose);
            yield break;
        }

        view.SetMargins(0, 0, 0, 0);
        view.SetTextZoom(100);
        view.SetVisibility(true);

        if (Url.StartsWith("http", StringComparison.Ordinal))
        {
            view.LoadUrl(Url.Replace(" ", "%20"));
            yield break;
        }
        yield return Wait.For(LoadPackagePage(Url, page, onClose));
    }

    private IEnumerator<Wait> LoadPackagePage(string Url, WebPageView page, Action? onClose)
    {
        foreach (var extension in PackageExtensions)
        {
            var name = Url.Replace(".html", extension);
            var source = Path.Combine(context.AssetsFolder, name);
            var target = Path.Combine(context.CacheFolder, name);
            byte[]? bytes = null;
            if (source.Contains("://", StringComparison.Ordinal))
            {
                var read = context.Http.SendAsync(new HttpTransportRequest("GET", source));
                yield return Wait.For(read);
                var response = read.GetAwaiter().GetResult();
                if (response.IsSuccess) bytes = response.Body;
                else Log.LogWarning("Package file {Path} cannot be read: {Reason}", source, response.Error);
            }
            else bytes = ReadFile(source);
            if (!page.Exists()) yield break;

            var isPage = extension == ".html";
            if (bytes == null || !WriteFile(target, bytes))
            {
                if (!isPage) continue;
                Log.LogError("The package page {Name} cannot be shown", name);
                Leave(onClose);
                yield break;
            }
            if (isPage) page.View.LoadUrl("file://" + target.Replace(" ", "%20"));
        }
    }

    private byte[]? ReadFile(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogWarning("Package file {Path} cannot be read: {Reason}", path, e.Message);
            return null;
        }
    }

    private bool WriteFile(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogWarning("Package file {Path} cannot be written: {Reason}", path, e.Message);
            return false;
        }
    }

    private void OnPageStarted(string url, Action? onClose)
    {
        Log.LogInformation("CallOnStarted[{Url}]", LoggedAddress.Of(url));
        if (AllowedPages.IsInside(url, context.AllowedHost, context.CacheFolder)) return;
        Log.LogInformation("URL is Outside of logic");
        if (!context.Browser.Open(url)) context.ShowError(NoBrowserMessage);
        Leave(onClose);
    }

    // The browser's own error page is no place for a player: the hub says what happened and the viewer closes.
    private void OnLoadError(string text, Action? onClose)
    {
        Log.LogInformation("CallOnError[{Text}]", LoggedAddress.Of(text));
        if (text.StartsWith(Superseded, StringComparison.Ordinal)) return;
        context.ShowError(UnreachablePageMessage);
        Leave(onClose);
    }

    private void OnPageLoaded(IWebView view, string url, Action? onClose)
    {
        Log.LogInformation("CallOnLoaded[{Url}]", LoggedAddress.Of(url));
        view.EvaluateScript(UserAgentScript);
        Log.LogInformation("WebView loaded: {Url}", LoggedAddress.Of(url));
        if (url.Contains(FarewellMarker, StringComparison.Ordinal)) Leave(onClose);
    }

    private void Leave(Action? onClose)
    {
        onClose?.Invoke();
        CloseViewer();
    }

    /// <summary>Closes whichever web view is current, whichever view reported the event.</summary>
    public void CloseViewer()
    {
        var current = context.GetCurrent();
        if (!current.Exists()) return;
        current.View.SetVisibility(false);
        current.Object.Destroy();
        context.SetCurrent(null);
    }
}
